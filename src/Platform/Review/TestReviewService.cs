/*
 * Plays the store's review flow inside the game window. RequestReviewFlow returns an operation
 * that OnFrame completes after a short delay; LaunchReviewFlow then shows the dialog, and its
 * operation stays open until Close. All clients share the service's answer queue and its single
 * dialog, and _showing holds the launch being answered. While it is set the service claims input,
 * and Take turns a click or Escape into Close. Callers watch IsDone on the operations, so delayed
 * answers need OnFrame to keep running.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Review;

/// <summary>
/// The store's in-app review on a desktop: a flow request answers after a short delay, and the
/// launch shows a test review dialog drawn in the window, which has every pointer and key until
/// Submit, Not now or Escape closes it (nothing is sent anywhere). The request and the launch can be
/// made to fail by the settings, so that the game's store-page fallback runs.
/// </summary>
public sealed class TestReviewService : IReviewService, IFrameSystem, IInputTaker
{
    /// <summary>Where Submit and Not now lie, in the scripts' reference units (1080 x 1920, origin top left).</summary>
    public static readonly Vector2 SubmitAt = new(540f, 1130f), NotNowAt = new(540f, 1290f);
    const double AnswerSeconds = 0.3;

    readonly WindowOverlay _overlay;
    readonly Func<double> _now;
    readonly ServiceSettings _settings;
    readonly List<(double Due, Action Answer)> _answers = new();
    /// <summary>
    /// Built on the first launch, then hidden and shown again rather than rebuilt.
    /// </summary>
    GameObject? _view;
    Image? _submit, _notNow;
    /// <summary>
    /// Both the open launch operation and the sign that the dialog is up; IsShowing and TakesInput
    /// follow from it.
    /// </summary>
    ReviewOperation? _showing;
    readonly OverlayClicks _clicks = new();
    /// <summary>
    /// Zero is left free to mean that neither button was hit.
    /// </summary>
    const int Submit = 1, NotNow = 2;
    readonly Func<Vector2, int> _under;

    public TestReviewService(WindowOverlay overlay, ServiceSettings settings, Func<double> now)
    {
        _overlay = overlay;
        _settings = settings;
        _now = now;
        _under = Under;
        overlay.AddTaker(this);
    }

    public bool IsShowing => _showing != null;
    public bool TakesInput => IsShowing;

    public IReviewClient CreateClient() => new Client(this);

    sealed class Client(TestReviewService service) : IReviewClient
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            // Read when the flow is requested, so a settings change during the delay does not
            // affect this answer.
            bool fails = service._settings.ReviewRequestFails;
            service.Later(() =>
            {
                if (fails) { Log.Info("Test review: the flow request failed"); op.Complete(ReviewErrorCode.ErrorRequestingFlow); }
                else op.Complete(new ReviewInfo());
            });
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info)
        {
            var op = new ReviewOperation();
            // The failure setting is checked first, so a launch meant to fail never shows the
            // dialog.
            if (service._settings.ReviewLaunchFails)
                service.Later(() => { Log.Info("Test review: the launch failed"); op.Complete(ReviewErrorCode.ErrorLaunchingFlow); });
            else if (!service.Show(op)) service.Later(() => op.Complete(ReviewErrorCode.NoError));
            return op;
        }
    }

    /// <summary>
    /// Asked at 12.0 seconds, the answer falls due at 12.3 and runs in the first frame at or after
    /// that.
    /// </summary>
    void Later(Action answer) => _answers.Add((_now() + AnswerSeconds, answer));

    public void OnFrame()
    {
        if (_answers.Count == 0) return;
        double now = _now();
        for (int i = 0; i < _answers.Count; i++)
        {
            if (now < _answers[i].Due) continue;
            var answer = _answers[i].Answer;
            // Taken out before it runs, so the queue is already settled if an answer adds to it.
            // The step back makes the loop visit the entry that moved into this place.
            _answers.RemoveAt(i--);
            answer();
        }
    }

    // One dialog at a time; a second launch while it is up completes as the store's would, silently.
    bool Show(ReviewOperation op)
    {
        if (_showing != null) return false;
        // Built before _showing is set, so if building throws, the service does not go on claiming
        // input for a dialog that isn't there.
        Build();
        _showing = op;
        _clicks.Reset();
        _view!.SetActive(true);
        Log.Info("Test review dialog shown");
        return true;
    }

    /// <summary>Closes the dialog, as Submit and Not now do.</summary>
    public void Close(bool submitted)
    {
        var op = _showing;
        if (op == null) return;
        // Cleared before the operation completes, so a second Close returns early and each launch
        // is completed once.
        _showing = null;
        // The view may have been destroyed in the meantime; the operation must still complete, or
        // its caller would wait forever.
        if (_view != null && _view.IsAlive) _view.SetActive(false);
        Log.Info(submitted ? "Test review dialog closed: submitted (nothing is sent)" : "Test review dialog closed: not now");
        // Submit, Not now and Escape all end with NoError, so the game cannot tell from the
        // operation whether a review was submitted.
        op.Complete(ReviewErrorCode.NoError);
    }

    public void Observe(InputState input) => _clicks.Observe(input);

    public void Take(in OverlayPointer pointer, InputState input)
    {
        int clicked = _clicks.Clicked(pointer, _under);
        // A click wins over Escape in the same call, and the return keeps the dialog from being
        // closed twice.
        if (clicked != 0) { Close(clicked == Submit); return; }
        if (_clicks.Escape) Close(false);
    }

    int Under(Vector2 p)
    {
        if (_submit != null && _submit.Contains(p)) return Submit;
        if (_notNow != null && _notNow.Contains(p)) return NotNow;
        return 0;
    }

    static readonly Color Plum = new(0.294f, 0.165f, 0.341f, 1f);

    void Build()
    {
        // Builds again only if there is no view yet or the old one was destroyed; the button
        // fields are then replaced along with it.
        if (_view != null && _view.IsAlive) return;
        var root = WindowOverlay.Fill("TestReview", _overlay.Layer(OverlayLayer.FullScreen));
        WindowOverlay.Picture(root, null, new Color(0.2f, 0.12f, 0.26f, 0.7f), blocks: true);
        var card = WindowOverlay.Node("Card", root, WindowOverlay.Centre, new Vector2(0f, 40f), new Vector2(900f, 900f));
        WindowOverlay.Picture(card, _overlay.Art("ui/ad_card.svg"), Color.white, keepAspect: false);
        var badge = WindowOverlay.Node("Badge", card, WindowOverlay.TopMiddle, new Vector2(0f, -90f), new Vector2(620f, 100f));
        WindowOverlay.Picture(badge, _overlay.Art("ui/button.svg"), Color.white, keepAspect: false);
        WindowOverlay.Label(WindowOverlay.Fill("Text", badge), "TEST STORE REVIEW", 42f, Color.white);
        var title = WindowOverlay.Node("Title", card, WindowOverlay.Centre, new Vector2(0f, 220f), new Vector2(840f, 80f));
        WindowOverlay.Label(title, "Enjoying Fizzwell?", 62f, Plum);
        var body = WindowOverlay.Node("Body", card, WindowOverlay.Centre, new Vector2(0f, 120f), new Vector2(840f, 110f));
        WindowOverlay.Lines(body, 36f, Plum, "The store's review dialog, drawn by the game:", "no store, nothing is sent.");
        for (int i = 0; i < 5; i++)
        {
            // Five stars 130 apart and centred on the card: x runs -260, -130, 0, 130, 260.
            var star = WindowOverlay.Node("Star" + i, card, WindowOverlay.Centre, new Vector2((i - 2) * 130f, -10f), new Vector2(110f, 110f));
            WindowOverlay.Picture(star, _overlay.Art("ui/icon_star.svg"), Color.white);
        }
        // Turns a distance from the top of the 1920-high screen into an offset from the card's
        // centre, which lies 40 above the screen's. For Submit, 960 - 1130 - 40 = -210; for Not
        // now, 960 - 1290 - 40 = -370. If the card moves, the 40 must change too, or the buttons
        // leave the published SubmitAt and NotNowAt.
        _submit = Button(card, "Submit", new Vector2(0f, 1920f * 0.5f - SubmitAt.Y - 40f), "Submit");
        _notNow = Button(card, "NotNow", new Vector2(0f, 1920f * 0.5f - NotNowAt.Y - 40f), "Not now");
        _view = root.gameObject;
        // Stays hidden until Show activates it.
        _view.SetActive(false);
    }

    /// <summary>
    /// Returns the button's picture because Under tests clicks against it; the button has no click
    /// handler of its own.
    /// </summary>
    Image Button(RectTransform card, string name, Vector2 at, string text)
    {
        var rt = WindowOverlay.Node(name, card, WindowOverlay.Centre, at, new Vector2(520f, 130f));
        var img = WindowOverlay.Picture(rt, _overlay.Art("ui/button.svg"), Color.white, blocks: true, keepAspect: false);
        WindowOverlay.Label(WindowOverlay.Fill("Text", rt), text, 50f, Color.white);
        return img;
    }
}
