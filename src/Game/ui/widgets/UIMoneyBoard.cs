using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>The coin balance: shown from the first frame, and every change pulses the coin and counts up (or down) to it.</summary>
public class UIMoneyBoard : Behaviour
{
    public const float PulseScale = 1.15f, PulseTime = 0.15f, CountTime = 1f;

    [SerializeField] internal Text? _tmp;
    [SerializeField] internal Transform? _coinObject;
    [SerializeField] internal VoidEventChannelSO? _onChangeCoin;
    internal int _oldCoin;
    Tween? _count;

    protected override void OnEnable()
    {
        if (_onChangeCoin != null) _onChangeCoin.OnEventRaised += OnUpdateCoin;
    }

    protected override void OnDisable()
    {
        if (_onChangeCoin != null) _onChangeCoin.OnEventRaised -= OnUpdateCoin;
    }

    protected override void Start() => UpdateText(false);

    public void OnUpdateCoin() => UpdateText(true);

    public void UpdateText(bool isAnim)
    {
        long coin = GamePlayManager.I?.COIN ?? 0;
        if (isAnim)
        {
            if (_coinObject != null)
                _coinObject.TweenScale(Vector3.One * PulseScale, PulseTime).SetLoops(2, LoopType.Yoyo);
            // The count runs on 32 bits, from the last target; a count still running stops, so two never fight over the label.
            _count?.Kill();
            int from = _oldCoin, to = unchecked((int)coin);
            float value = from;
            _count = Tweens.To(() => value, v =>
            {
                value = v;
                if (_tmp != null) _tmp.text = ((int)MathF.Round(v)).ToString();
            }, to, CountTime).SetTarget(this);
            _count.OnComplete(() => { if (_tmp != null) _tmp.text = to.ToString(); });
        }
        else if (_tmp != null) _tmp.text = coin.ToString();
        _oldCoin = unchecked((int)coin);
    }

    public void CheatCoin()
    {
        var manager = GamePlayManager.I;
        if (manager != null) manager.COIN = manager.COIN + 10000;
    }
}
