using System.Collections;
using Fizzwell.Engine;
using Fizzwell.Engine.Tasks;
using Fizzwell.Platform.RemoteConfig;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// Starts the analytics and remote-configuration SDK: asks it to check and fix its dependencies once
/// a second of game time, up to 60 times, and on each answer that they are available starts the
/// remote configuration.
/// </summary>
public class AnalyticsSdkManager : Behaviour
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isInitialized;
    public float callRate = 1f;
    public float maxTime = 60f;
    public float time;
    public static AnalyticsSdkManager? instance;

    protected override void Awake()
    {
        if (!OwnInstance.Register(ref instance, this)) return;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        if (instance != this) return;
        StartCoroutine(CheckDependencies());
    }

    IEnumerator CheckDependencies()
    {
        // A new check each pass, whether or not the last one has answered.
        while (!isInitialized && time < maxTime)
        {
            time += 1;
            PlatformServices.RemoteConfig.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(OnDependencyAnswer);
            yield return new WaitForSeconds(callRate);
        }
    }

    void OnDependencyAnswer(Task<DependencyStatus> task)
    {
        if (!task.IsCompletedSuccessfully)
        {
            Log.Error($"Could not resolve all SDK dependencies: the check failed ({task.Exception?.GetBaseException().Message ?? "cancelled"})");
            return;
        }
        dependencyStatus = task.Result;
        if (dependencyStatus != DependencyStatus.Available)
        {
            Log.Info("Could not resolve all SDK dependencies: " + dependencyStatus);
            return;
        }
        Log.Info("Analytics and remote configuration SDK is ready");
        isInitialized = true;
        _ = PlatformServices.RemoteConfig.GetDefaultApp();
        var holder = RemoteConfigControl.Holder;
        holder?.InitializeRemoteConfig();
    }
}
