using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Social;

/// <summary>
/// The social SDK on a desktop. Its initialisation succeeds (the callback comes in the next frame).
/// <see cref="CoverKey"/> raises its cover over the game, as the SDK does when it shows its own
/// screens, and tells the game it is hidden; the key again lowers it and tells the game it is shown.
/// While the cover is up it has every pointer and key.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk, IFrameSystem, IInputTaker
{
    public const KeyCode CoverKey = KeyCode.F9;

    readonly WindowOverlay _overlay;
    Action? _initDone;
    Action<bool>? _onHide;
    GameObject? _cover;
    bool _keyNow, _keyBefore;

    public DesktopSocialSdk(WindowOverlay overlay)
    {
        _overlay = overlay;
        overlay.AddTaker(this);
    }

    public bool IsInitialized { get; private set; }
    public bool IsCovering => _cover != null && _cover.IsAlive && _cover.activeSelf;
    public bool TakesInput => IsCovering;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        _onHide = onHideUnity;
        IsInitialized = true;
        _initDone = onInitComplete;
    }

    public void ActivateApp() => Log.Debug("Social SDK: app activation reported");

    public void OnFrame()
    {
        var done = _initDone;
        _initDone = null;
        done?.Invoke();
    }

    public void Observe(InputState input)
    {
        _keyBefore = _keyNow;
        _keyNow = input.GetKey((int)CoverKey);
        if (!_keyNow || _keyBefore || !IsInitialized) return;
        SetCover(!IsCovering);
    }

    public void Take(in OverlayPointer pointer, InputState input) { }

    /// <summary>Raises or lowers the cover, as the key does.</summary>
    public void SetCover(bool up)
    {
        if (up == IsCovering) return;
        if (up && (_cover == null || !_cover.IsAlive)) Build();
        _cover!.SetActive(up);
        Log.Info(up ? "Social SDK: its cover is up; the game is hidden" : "Social SDK: its cover is down; the game is shown");
        _onHide?.Invoke(!up);
    }

    void Build()
    {
        var root = WindowOverlay.Fill("SocialCover", _overlay.Layer(OverlayLayer.Cover));
        WindowOverlay.Picture(root, null, new Color(0.23f, 0.35f, 0.6f, 0.96f), blocks: true);
        var text = WindowOverlay.Node("Text", root, WindowOverlay.Centre, Vector2.Zero, new Vector2(960f, 300f));
        WindowOverlay.Lines(text, 52f, Color.white, "Social SDK (test)", "The game is hidden and its time stopped.", $"Press {CoverKey} to go back.");
        _cover = root.gameObject;
        _cover.SetActive(false);
    }
}
