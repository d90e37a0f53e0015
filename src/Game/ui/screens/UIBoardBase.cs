using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>What the three picker boards share: opening and closing by sliding, the idle close and the time of the last interaction.</summary>
public abstract class UIBoardBase : Behaviour
{
    public const float IdleCloseSeconds = 5f;

    [SerializeField] internal UIMove? _uiMove;
    internal bool _isShow;
    // Kept in double: a float clock a few hours in cannot tell 5 s from the next frame.
    internal double _timeInteract;

    public bool IsShow => _isShow;

    protected override void Update()
    {
        if (_isShow && Time.timeAsDouble - _timeInteract > IdleCloseSeconds) ToogleShowHide();
    }

    public void ToogleShowHide()
    {
        Interact();
        bool wasOpen = _isShow;
        _isShow = !_isShow;
        if (_uiMove == null) { Log.Error($"{name}: {GetType().Name}._uiMove is not set; the board does not slide."); return; }
        if (wasOpen) _uiMove.Hide(); else _uiMove.Show();
    }

    public void Hide() { if (_isShow) ToogleShowHide(); }

    /// <summary>A scroll of the board keeps it open.</summary>
    public void OnScroll() => Interact();

    protected void Interact() => _timeInteract = Time.timeAsDouble;

    /// <summary>Switches slot i on with types[i], the spare slots off; types beyond the slots get none.</summary>
    protected static void Fill<TItem, TType>(TItem[] items, TType[] types, Action<TItem, TType> init) where TItem : Behaviour
    {
        types ??= Array.Empty<TType>();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item == null || !item.IsAlive) continue;
            bool used = i < types.Length;
            if (used) init(item, types[i]);
            item.gameObject.SetActive(used);
        }
    }
}
