using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The registry of the panels under the UI root, keyed by the name of each panel's kind.</summary>
public class UIManager : Singleton<UIManager>, IUIManager
{
    internal PanelBase[] _panelBases = Array.Empty<PanelBase>();
    internal Dictionary<string, PanelBase> _mapper = new();

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    void Init()
    {
        var found = new List<PanelBase>();
        gameObject.GetComponentsInChildren(found, includeInactive: true);
        _panelBases = found.ToArray();
        _mapper = new Dictionary<string, PanelBase>();
        foreach (var panel in _panelBases)
        {
            string key = panel.GetType().Name;
            if (_mapper.ContainsKey(key))
            {
                Log.Warning(key + "has been register !");
                continue;
            }
            _mapper.Add(key, panel);
        }
    }

    /// <summary>The registered panel of kind T; a kind that is not registered ends the calling operation.</summary>
    public T Get<T>() where T : PanelBase
    {
        if (_mapper.TryGetValue(typeof(T).Name, out var panel) && panel is T typed) return typed;
        throw new KeyNotFoundException($"No panel of kind {typeof(T).Name} is registered with {nameof(UIManager)} on {name}");
    }

    /// <summary>The registered panel of kind T, if there is one.</summary>
    public bool TryGet<T>(out T panel) where T : PanelBase
    {
        if (_mapper.TryGetValue(typeof(T).Name, out var p) && p is T typed) { panel = typed; return true; }
        panel = null!;
        return false;
    }

    public virtual void Show<T>(Action? callBack = null) where T : PanelBase
    {
        if (!_mapper.TryGetValue(typeof(T).Name, out var panel))
        {
            Log.Warning(typeof(T).Name + " not register");
            return;
        }
        panel.ActiveMe(callBack);
    }

    public virtual void Hide<T>(Action? callBack = null) where T : PanelBase
    {
        if (!_mapper.TryGetValue(typeof(T).Name, out var panel))
        {
            Log.Warning(typeof(T).Name + "not register");
            return;
        }
        panel.DeActiveMe(callBack);
    }
}
