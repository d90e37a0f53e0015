using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The single advertising service.</summary>
public class AdsManager : Behaviour
{
    public static AdsManager? instance;

    /// <summary>False while an interstitial or rewarded request is under way.</summary>
    public bool canShowAppOpenAds;

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
