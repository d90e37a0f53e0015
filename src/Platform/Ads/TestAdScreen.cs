using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Ads;

/// <summary>
/// The full-screen test ad both desktop ad SDKs show: a card in the game's art style over the dimmed
/// game, clearly labelled as a test ad, with a close button at its top right and a button that
/// counts as a click on the ad. A rewarded video counts down in real time and grants its reward at
/// the end; it can be closed before that, without the reward. While it is up it has every pointer
/// and key: Escape closes it, as the phone's back gesture would. One ad at a time.
/// </summary>
public sealed class TestAdScreen : IInputTaker
{
    public enum Format { Interstitial, Rewarded, AppOpen }

    /// <summary>What the SDK that showed the ad hears from it.</summary>
    public interface IListener
    {
        void OnAdClicked();
        void OnAdRewarded();
        void OnAdClosed();
    }

    /// <summary>Where the close button's centre and the click button's centre lie, in the scripts' reference units (1080 x 1920, origin top left).</summary>
    public static readonly Vector2 CloseAt = new(905f, 275f), ClickAt = new(540f, 1640f);

    static readonly Color Plum = new(0.294f, 0.165f, 0.341f, 1f);

    readonly WindowOverlay _overlay;
    readonly Func<double> _now;
    readonly double _rewardSeconds;
    readonly string[] _countdown;
    GameObject? _view;
    Text? _badge, _countdownLabel;
    Text[]? _body;
    GameObject? _rewardParts;
    Image? _bar, _closeButton, _clickButton;
    IListener? _listener;
    Format _format;
    double _shownAt;
    bool _rewarded;
    int _shownSecond = -1;
    const int CloseButton = 1, ClickButton = 2;
    readonly Func<Vector2, int> _under;
    readonly OverlayClicks _clicks = new();

    /// <param name="rewardSeconds">how long a rewarded video runs before its reward</param>
    public TestAdScreen(WindowOverlay overlay, Func<double> now, double rewardSeconds)
    {
        _overlay = overlay;
        _now = now;
        _rewardSeconds = Math.Max(0, rewardSeconds);
        int whole = (int)Math.Ceiling(_rewardSeconds);
        _countdown = new string[whole + 1];
        for (int i = 0; i <= whole; i++) _countdown[i] = $"Reward in {i} s";
        _under = Under;
        overlay.AddTaker(this);
    }

    public bool IsShowing => _listener != null;
    /// <summary>The format on screen; meaningful while <see cref="IsShowing"/>.</summary>
    public Format Showing => _format;
    /// <summary>Whether the rewarded video on screen has granted its reward.</summary>
    public bool Rewarded => _rewarded;
    public bool TakesInput => IsShowing;

    /// <summary>Shows a test ad; false when one is already up.</summary>
    public bool Show(Format format, IListener listener)
    {
        if (IsShowing) return false;
        Build();
        _format = format;
        _listener = listener;
        _shownAt = _now();
        _rewarded = false;
        _shownSecond = -1;
        _clicks.Reset();
        _badge!.text = format switch
        {
            Format.Rewarded => "TEST AD - REWARDED",
            Format.AppOpen => "TEST AD - APP OPEN",
            _ => "TEST AD - INTERSTITIAL",
        };
        bool appOpen = format == Format.AppOpen;
        _body![0].text = appOpen ? "Shown as the game comes to the front." : "Drawn by the game itself: no ad network,";
        _body[1].text = appOpen ? "Drawn by the game itself: no ad network." : "nothing is tracked, nothing is paid.";
        _rewardParts!.SetActive(format == Format.Rewarded);
        _view!.SetActive(true);
        Log.Info($"Test ad shown: {format}");
        Tick();
        return true;
    }

    /// <summary>Advances the rewarded countdown; called every frame by the SDK that showed the ad.</summary>
    public void Tick()
    {
        if (!IsShowing || _format != Format.Rewarded || _rewarded) return;
        double left = _rewardSeconds - (_now() - _shownAt);
        if (left <= 0)
        {
            _rewarded = true;
            _bar!.fillAmount = 1f;
            _countdownLabel!.text = "Reward earned: close the ad";
            _listener!.OnAdRewarded();
            return;
        }
        _bar!.fillAmount = (float)(1 - left / Math.Max(1e-6, _rewardSeconds));
        int second = Math.Min(_countdown.Length - 1, (int)Math.Ceiling(left));
        if (second == _shownSecond) return;
        _shownSecond = second;
        _countdownLabel!.text = _countdown[second];
    }

    public void Observe(InputState input) => _clicks.Observe(input);

    public void Take(in OverlayPointer pointer, InputState input)
    {
        int clicked = _clicks.Clicked(pointer, _under);
        if (clicked == CloseButton) { Close(); return; }
        if (clicked == ClickButton) _listener?.OnAdClicked();
        if (_clicks.Escape) Close();
    }

    int Under(Vector2 canvasPoint)
    {
        if (_closeButton != null && _closeButton.Contains(canvasPoint)) return CloseButton;
        if (_clickButton != null && _clickButton.Contains(canvasPoint)) return ClickButton;
        return 0;
    }

    /// <summary>Closes the ad on screen, as its close button does.</summary>
    public void Close()
    {
        var listener = _listener;
        if (listener == null) return;
        _listener = null;
        if (_view != null && _view.IsAlive) _view.SetActive(false);
        Log.Info($"Test ad closed: {_format}" + (_format == Format.Rewarded ? (_rewarded ? " (rewarded)" : " (before its reward)") : ""));
        listener.OnAdClosed();
    }

    void Build()
    {
        if (_view != null && _view.IsAlive) return;
        var layer = _overlay.Layer(OverlayLayer.FullScreen);
        var root = WindowOverlay.Fill("TestAd", layer);
        WindowOverlay.Picture(root, null, new Color(0.2f, 0.12f, 0.26f, 0.86f), blocks: true);

        var card = WindowOverlay.Node("Card", root, WindowOverlay.Centre, Vector2.Zero, new Vector2(920f, 1560f));
        WindowOverlay.Picture(card, _overlay.Art("ui/ad_card.svg"), Color.white, keepAspect: false);

        var badge = WindowOverlay.Node("Badge", card, WindowOverlay.TopMiddle, new Vector2(-110f, -100f), new Vector2(560f, 110f));
        WindowOverlay.Picture(badge, _overlay.Art("ui/button.svg"), Color.white, keepAspect: false);
        _badge = WindowOverlay.Label(WindowOverlay.Fill("Text", badge), "TEST AD", 42f, Color.white);

        var creative = WindowOverlay.Node("Creative", card, WindowOverlay.Centre, new Vector2(0f, 170f), new Vector2(640f, 640f));
        WindowOverlay.Picture(creative, _overlay.Art("ui/test_ad.svg"), Color.white);
        var title = WindowOverlay.Node("Title", card, WindowOverlay.Centre, new Vector2(0f, -230f), new Vector2(840f, 80f));
        WindowOverlay.Label(title, "Fizzwell Test Ad", 64f, Plum);
        var body = WindowOverlay.Node("Body", card, WindowOverlay.Centre, new Vector2(0f, -330f), new Vector2(840f, 120f));
        _body = WindowOverlay.Lines(body, 38f, Plum, "", "");

        var reward = WindowOverlay.Node("Reward", card, WindowOverlay.Centre, Vector2.Zero, new Vector2(920f, 1560f));
        _rewardParts = reward.gameObject;
        var count = WindowOverlay.Node("Countdown", reward, WindowOverlay.Centre, new Vector2(0f, -440f), new Vector2(840f, 60f));
        _countdownLabel = WindowOverlay.Label(count, "", 46f, Plum);
        var barRoot = WindowOverlay.Node("Bar", reward, WindowOverlay.Centre, new Vector2(0f, -505f), new Vector2(700f, 44f));
        WindowOverlay.Picture(barRoot, _overlay.Art("ui/bar_bg.svg"), new Color(0.94f, 0.86f, 0.9f, 1f), keepAspect: false);
        _bar = WindowOverlay.Picture(WindowOverlay.Fill("Fill", barRoot), _overlay.Art("ui/bar_fill.svg"), new Color(1f, 0.42f, 0.55f, 1f), keepAspect: false);
        _bar.type = ImageType.Filled;
        _bar.fillMethod = FillMethod.Horizontal;
        var hint = WindowOverlay.Node("Hint", reward, WindowOverlay.Centre, new Vector2(0f, -560f), new Vector2(840f, 50f));
        WindowOverlay.Label(hint, "Closing before the end earns no reward", 32f, new Color(0.294f, 0.165f, 0.341f, 0.75f));

        var click = WindowOverlay.Node("Click", card, WindowOverlay.Centre, new Vector2(0f, -680f), new Vector2(560f, 130f));
        _clickButton = WindowOverlay.Picture(click, _overlay.Art("ui/button.svg"), Color.white, blocks: true, keepAspect: false);
        WindowOverlay.Label(WindowOverlay.Fill("Text", click), "Make a drink!", 50f, Color.white);

        var close = WindowOverlay.Node("Close", card, WindowOverlay.Centre, new Vector2(365f, 685f), new Vector2(150f, 150f));
        _closeButton = WindowOverlay.Picture(close, _overlay.Art("ui/button_round.svg"), Color.white, blocks: true);
        WindowOverlay.Picture(WindowOverlay.Node("Icon", close, WindowOverlay.Centre, Vector2.Zero, new Vector2(78f, 78f)), _overlay.Art("ui/icon_close.svg"), Color.white);

        _view = root.gameObject;
        _view.SetActive(false);
    }
}
