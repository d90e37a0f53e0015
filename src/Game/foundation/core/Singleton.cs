using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// Base of every manager: one registered instance per type, registered by itself when created or
/// found lazily through <see cref="I"/>; optionally kept across scene loads.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    /// <summary>Set on the scene object: the instance outlives scene loads once it registers itself.</summary>
    public bool _isPersistent;

    static T? m_Instance;

    public static T? I
    {
        get
        {
            if (m_Instance != null && !m_Instance.IsAlive) m_Instance = null;
            if (m_Instance == null) m_Instance = FindFirstObjectByType<T>();
            return m_Instance;
        }
    }

    protected override void Awake()
    {
        if (m_Instance != null && !m_Instance.IsAlive) m_Instance = null;
        if (m_Instance == null)
        {
            m_Instance = this as T;
            if (_isPersistent) DontDestroyOnLoad(gameObject);
            OnRegisterInstance();
        }
        else if (!ReferenceEquals(m_Instance, this))
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }

    protected virtual void OnRegisterInstance() { }

    /// <summary>False on a duplicate that has just destroyed itself: it should set nothing up.</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(m_Instance, this);
}
