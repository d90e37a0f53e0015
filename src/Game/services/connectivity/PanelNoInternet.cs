/*
 * Polls the network's reachability each update and switches a cover on or off when it changes.
 * isShow remembers the current state, so OnShow and OnHide run once per change and not on each
 * update. OnHide also asks AdsManager to start again, and the button leads to the system's
 * settings.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// Covers the game while the phone has no network and uncovers it when a connection returns; each
/// return restarts advertising. Its OK button opens the Wi-Fi settings.
/// </summary>
public class PanelNoInternet : Behaviour
{
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    [SerializeField] internal GameObject? _content;
    [SerializeField] internal Button? btnOk;
    /// <summary>
    /// Follows the panel's logical state even when _content is missing, so advertising still
    /// restarts on reconnection.
    /// </summary>
    internal bool isShow;

    protected override void Awake()
    {
        if (btnOk != null) btnOk.onClick.AddListener(OnBtnOkClicked);
        else Log.Error($"{name}: PanelNoInternet.{nameof(btnOk)} is not set; the Wi-Fi settings cannot be opened from it.");
        if (_content == null) Log.Error($"{name}: PanelNoInternet.{nameof(_content)} is not set; nothing covers the game while it is offline.");
    }

    protected override void Update()
    {
        var reach = PlatformServices.Network.internetReachability;
        if (isShow)
        {
            // Carrier data or a local network counts as online; any other value leaves the panel
            // up.
            if (reach is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork) OnHide();
        }
        else if (reach == NetworkReachability.NotReachable) OnShow();
    }

    public void OnShow()
    {
        _content?.SetActive(true);
        isShow = true;
        Log.Info("Offline: the no-internet panel covers the game");
    }

    public void OnHide()
    {
        isShow = false;
        _content?.SetActive(false);
        Log.Info("Online again: the no-internet panel is hidden and advertising restarts");
        var ads = AdsManager.instance;
        // The panel is already hidden by now, so a missing ads manager costs only the restart.
        if (ads == null)
        {
            Log.Warning("PanelNoInternet: no AdsManager; advertising is not restarted");
            return;
        }
        ads.TryInitAndRequestAd();
    }

    public void OnBtnOkClicked()
    {
        // A failure to open the settings is logged and the panel stays as it is.
        try { PlatformServices.Links.StartActivity(WifiSettingsAction); }
        catch (Exception e) { Log.Exception(e); }
    }
}
