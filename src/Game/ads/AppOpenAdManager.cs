using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// App-open ads: from the second launch on, one 6 s after the first scene load and one on every
/// return to the app, at most once per <c>open_ad_capping_time</c> seconds of game time, never while
/// an interstitial or rewarded request is under way. A plain object made on first use.
/// </summary>
public class AppOpenAdManager
{
    static AppOpenAdManager? instance;

    IAppOpenAd? ad;
    bool isShowingAd;
    float _timeShowPrevious = -99999f;
    static Action? actionFullAds;
    // The engine run it belongs to: a new run (a test's) starts with a new manager.
    readonly Runtime? _runtime = Runtime.HasCurrent ? Runtime.Current : null;

    public static AppOpenAdManager Instance
    {
        get
        {
            if (instance == null || (Runtime.HasCurrent && !ReferenceEquals(instance._runtime, Runtime.Current)))
            {
                instance = new AppOpenAdManager();
                actionFullAds = null;
            }
            return instance;
        }
    }

    public bool IsAdAvailable => ad != null;
    internal bool IsShowingAd => isShowingAd;

    public string GetADUnit() => RemoteConfigControl.OpenAdUnitId;

    /// <summary>Loads an app-open ad unless one is held.</summary>
    public void LoadAd()
    {
        if (ad != null) return;
        PlatformServices.MobileAds.LoadAppOpenAd(RemoteConfigControl.OpenAdUnitId, ScreenOrientation.Portrait, new AdRequest(), (loaded, error) =>
        {
            if (error != null || loaded == null)
            {
                Log.Info(string.Format("Failed to load the ad. (reason: {0})", error?.Message ?? "no ad"));
                return;
            }
            Log.Info("App open ad is loaded.");
            ad = loaded;
        });
    }

    /// <summary>Shows the held ad when every gate passes; otherwise <paramref name="actionDone"/> runs at once.</summary>
    public void ShowAdIfAvailable(Action? actionDone)
    {
        actionDone ??= static () => { };
        var config = RemoteConfigControl.Holder;
        if (!(config?.open_ad_on_off ?? true))
        {
            config!.isStart = false;
            actionDone();
            return;
        }
        if (ad == null || isShowingAd || AdsManager.IsNoAds()
            || Time.time < _timeShowPrevious + RemoteConfigControl.OpenAdCappingTime || AdsManager.CountOpenApp <= 1)
        {
            actionDone();
            return;
        }
        _timeShowPrevious = Time.time;
        var shown = ad;
        shown.OnAdFullScreenContentClosed += () =>
        {
            ad = null;
            isShowingAd = false;
            RunPending();
            LoadAd();
        };
        shown.OnAdFullScreenContentFailed += error =>
        {
            ad = null;
            RunPending();
            LoadAd();
        };
        shown.OnAdFullScreenContentOpened += () =>
        {
            Log.Info("Displayed app open ad");
            isShowingAd = true;
        };
        shown.OnAdImpressionRecorded += () => Log.Info("Recorded ad impression");
        shown.OnAdPaid += value =>
        {
            RunPending();
            Log.Info(string.Format("Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));
        };
        actionFullAds = actionDone;
        shown.Show();
    }

    // Whichever of paid, closed and failed comes first runs the action; the others find it gone.
    static void RunPending()
    {
        var action = actionFullAds;
        actionFullAds = null;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
