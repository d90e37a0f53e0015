using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>A settings toggle whose knob slides: at its on position while on, <see cref="_deltaScroll"/> to the left while off.</summary>
public class ToogleSoundHapticSide : ToogleSoundHaptic
{
    [SerializeField] internal RectTransform? _scrollRect;
    [SerializeField] internal float _deltaScroll = 1f;
    [SerializeField] internal float _timeScroll = 0.5f;
    [SerializeField] internal Vector3 _initPos;

    protected override void UpdateUI()
    {
        var knob = _scrollRect;
        if (knob == null) return;
        float x = _isOn ? _initPos.X : _initPos.X - _deltaScroll;
        Tweens.To(() => knob.anchoredPosition.X, v => knob.anchoredPosition = new Vector2(v, knob.anchoredPosition.Y), x, _timeScroll).SetTarget(knob);
    }
}
