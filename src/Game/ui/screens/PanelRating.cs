using System.Collections;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.Storage;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>
/// Asks the player to rate the game after a finished drink, until Rate or Never has been pressed
/// once ("IS_SHOW_RATE"). Five stars, the top one chosen at first; Rate with the top star starts the
/// store's in-app review, and any Rate closes the panel after a short pause.
/// </summary>
public class PanelRating : PanelBase
{
    public const string PrefIsShowRate = "IS_SHOW_RATE";
    public const float StarStep = 0.1f, RatePause = 0.5f;

    [SerializeField] internal Button?[] _btnArray = Array.Empty<Button?>();
    [SerializeField] internal Sprite? _goldStar;
    [SerializeField] internal Sprite? _silverStar;
    public Button? _btnRate;
    public Button? _btnLater;
    public Button? _btnNever;
    internal int _rateCount;
    bool _wired;

    public int RateCount => _rateCount;

    /// <summary>The registered rating prompt, or none with one error for the caller.</summary>
    public static PanelRating? Find(ref bool warned)
    {
        var ui = UIManager.I;
        if (ui != null && ui.TryGet<PanelRating>(out var panel)) return panel;
        if (!warned) Log.Error("No rating prompt is registered with a UIManager in the loaded scenes; the player is not asked to rate.");
        warned = true;
        return null;
    }

    /// <summary>Shows the prompt unless the player has rated or declined it for good; whether it showed.</summary>
    public bool CheckShow()
    {
        if (Prefs.GetInt(PrefIsShowRate, 0) != 0) return false;
        var ui = UIManager.I;
        if (ui == null) return false;
        ui.Show<PanelRating>();
        return true;
    }

    public override void ActiveMe(Action? callBack = null)
    {
        base.ActiveMe(callBack);
        if (_wired) return;
        _wired = true;
        Wire();
    }

    // The first showing wires the buttons and sets the default choice: the top star, all gold.
    void Wire()
    {
        var stars = _btnArray ?? Array.Empty<Button?>();
        for (int i = 0; i < stars.Length; i++)
        {
            int star = i;
            stars[i]?.onClick.AddListener(() => OnChooseStar(star));
        }
        _btnRate?.onClick.AddListener(() =>
        {
            StartCoroutine(Rate(_rateCount));
            Prefs.SetInt(PrefIsShowRate, 1);
            Prefs.Save();
            Log.Info($"Rating prompt: rated {_rateCount + 1} stars");
        });
        _btnLater?.onClick.AddListener(() =>
        {
            Log.Info("Rating prompt: later");
            Hide();
        });
        _btnNever?.onClick.AddListener(() =>
        {
            Prefs.SetInt(PrefIsShowRate, 1);
            Prefs.Save();
            Log.Info("Rating prompt: never");
            Hide();
        });
        _rateCount = 4;
        foreach (var b in stars) SetStar(b, _goldStar);
        if (_btnRate != null) _btnRate.interactable = true;
    }

    public void Hide() => UIManager.I?.Hide<PanelRating>();

    public void RateForUs(int rateCount)
    {
        _rateCount = rateCount;
        StartCoroutine(Rate(rateCount));
    }

    void OnChooseStar(int star)
    {
        _rateCount = star;
        StartCoroutine(FillStars(star));
    }

    IEnumerator FillStars(int n)
    {
        var stars = _btnArray ?? Array.Empty<Button?>();
        foreach (var b in stars) SetStar(b, _silverStar);
        for (int i = 0; i <= n && i < stars.Length; i++)
        {
            SetStar(stars[i], _goldStar);
            yield return new WaitForSeconds(StarStep);
        }
    }

    IEnumerator Rate(int n)
    {
        if (n > 3)
        {
            var review = InAppReview.I;
            if (review != null) review.StartRequestReview();
            else Log.Error("Rating prompt: there is no InAppReview; the store's review is not asked for.");
        }
        yield return new WaitForSeconds(RatePause + n * StarStep);
        Hide();
    }

    static void SetStar(Button? star, Sprite? sprite)
    {
        if (star == null) return;
        var image = star.targetGraphic as Image ?? star.GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }
}
