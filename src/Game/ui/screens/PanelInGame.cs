/*
 * Button handlers either toggle a board or pop-up held here, or read the play controller and call
 * its next, reset, reload or back step. The methods that take a mode or a flag switch child
 * objects on and off through one helper, which tolerates an unset reference and logs it once per
 * field. Only the HUD's hidden flag and the set of fields already reported are remembered between
 * calls. InitMode puts the toolbar, Next buttons, tutorial and boards into the starting state for
 * a mode, so later switches build on it.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>
/// The screen of a drink in progress: the toolbar, the two Next buttons of Buffet mode, the liquid
/// carousel, the tutorial overlay and the HUD that can be hidden. It owns no game state; it switches
/// its children and forwards presses to the play controller.
/// </summary>
public class PanelInGame : PanelBase
{
    [SerializeField] internal UIWaterContain? _uiWaterContain;
    [SerializeField] internal GameObject? _uiTittleSelectToping;
    [SerializeField] internal GameObject? _btnGlass;
    [SerializeField] internal GameObject? _btnTopping;
    [SerializeField] internal GameObject? _btnStraws;
    [SerializeField] internal GameObject?[] _btnNexts = new GameObject?[2];
    [SerializeField] internal UIToppingBoard? _uiToppingBoard;
    [SerializeField] internal UIGlassBoard? _uIGlassBoard;
    [SerializeField] internal UIStrawsBoard? _uiStrawsBoard;
    [SerializeField] internal UIToast? _uiToast;
    [SerializeField] internal GameObject? _hideUI;
    [SerializeField] internal CanvasGroup? _fadeUI;
    [SerializeField] internal UICameraPopUp? _uICameraPopUp;
    [SerializeField] internal GameObject? _uiTutorial;
    // The tutorial's words and pointing hand, dressed for each mode: only DIY and Buffet pour by hand.
    [SerializeField] internal Text? _tutorialText;
    [SerializeField] internal GameObject? _tutorialHand;
    [SerializeField] internal string? _tutorialDrink;
    [SerializeField] internal string? _tutorialDIY;
    [SerializeField] internal string? _tutorialBuffet;
    internal bool _isHideUI;
    /// <summary>
    /// Field names already logged as unset; created on the first miss, so a fully wired panel never
    /// allocates it.
    /// </summary>
    HashSet<string>? _reported;

    public UIToppingBoard? UIToppingBoard => _uiToppingBoard;
    public UIGlassBoard? UIGlassBoard => _uIGlassBoard;
    public UIStrawsBoard? UIStrawsBoard => _uiStrawsBoard;
    public UIToast? UIToast => _uiToast;

    /// <summary>The registered in-game panel, or none with one error per caller.</summary>
    public static PanelInGame? Find(ref bool warned)
    {
        // The registry also collects inactive panels, so this finds the panel while it is hidden.
        // The caller keeps the flag, and a successful lookup does not clear it.
        var ui = UIManager.I;
        if (ui != null && ui.TryGet<PanelInGame>(out var panel)) return panel;
        if (!warned) Log.Error("No in-game panel is registered with a UIManager in the loaded scenes; its toolbar and Next buttons do not change.");
        warned = true;
        return null;
    }

    public void InitMode(TypeMode typeMode)
    {
        // Straws and toppings exclude each other at the start: Buffet gets the straws button, the
        // other modes the topping button.
        bool buffet = typeMode == TypeMode.Buffet;
        SetActive(_btnStraws, buffet, nameof(_btnStraws));
        SetActive(_btnTopping, !buffet, nameof(_btnTopping));
        SetActiveBtnNext(false, 0);
        SetActiveBtnNext(false, 1);
        SetActiveTittleSelectTopping(false);
        DressTutorial(typeMode);
        // The boards are closed with a toggle, so each is asked first whether it is showing; an
        // unconditional call would open a closed one.
        if (_uiStrawsBoard != null && _uiStrawsBoard.IsShow) _uiStrawsBoard.ToogleShowHide();
        if (_uIGlassBoard != null && _uIGlassBoard.IsShow) _uIGlassBoard.ToogleShowHide();
        if (_uiToppingBoard != null && _uiToppingBoard.IsShow) _uiToppingBoard.ToogleShowHide();
    }

    public void ShowHideBtnWhenDoneAllStep(bool b)
    {
        // An unset carousel is passed on as null, so the helper reports it instead of this line
        // throwing.
        SetActive(_uiWaterContain != null ? _uiWaterContain.gameObject : null, b, nameof(_uiWaterContain));
        SetActive(_btnStraws, b, nameof(_btnStraws));
        SetActive(_btnGlass, b, nameof(_btnGlass));
        // Showing the buttons again does not reopen a board; only hiding them also hides the glass
        // and straws boards.
        if (b) return;
        _uIGlassBoard?.Hide();
        _uiStrawsBoard?.Hide();
    }

    public void SetActiveBtnNext(bool b, int id)
    {
        // With the default two slots, ids 0 and 1 pass, while -1 or 2 is logged on every call and
        // changes nothing.
        var buttons = _btnNexts;
        if (buttons == null || id < 0 || id >= buttons.Length)
        {
            Log.Error($"{name}: PanelInGame has no Next button {id}.");
            return;
        }
        // Both buttons report under the array's name, so two empty slots give one error.
        SetActive(buttons[id], b, nameof(_btnNexts));
    }

    public void SetActiveBtnGlass(bool b) => SetActive(_btnGlass, b, nameof(_btnGlass));

    public void SetActiveTutorial(bool b) => SetActive(_uiTutorial, b, nameof(_uiTutorial));

    /// <summary>The belt step's title: on while toppings are caught from the belt, off otherwise.</summary>
    public void SetActiveTittleSelectTopping(bool b) => SetActive(_uiTittleSelectToping, b, nameof(_uiTittleSelectToping));

    void DressTutorial(TypeMode typeMode)
    {
        string? words = typeMode switch
        {
            TypeMode.Drink => _tutorialDrink,
            TypeMode.Buffet => _tutorialBuffet,
            _ => _tutorialDIY,
        };
        // A mode without words keeps whatever text the label already shows.
        if (_tutorialText != null && !string.IsNullOrEmpty(words)) _tutorialText.text = words;
        if (_tutorialHand != null && _tutorialHand.IsAlive) _tutorialHand.SetActive(typeMode != TypeMode.Drink);
    }

    /// <summary>Hides or shows the HUD; true when it is now hidden.</summary>
    public bool ToogleShowHideUI()
    {
        // The flag flips first and the rest follows it: from shown, it becomes true, the alpha
        // drops to 0.5, the HUD object goes inactive and true is returned.
        _isHideUI = !_isHideUI;
        if (_fadeUI != null) _fadeUI.alpha = _isHideUI ? 0.5f : 1f;
        SetActive(_hideUI, !_isHideUI, nameof(_hideUI));
        return _isHideUI;
    }

    /// <summary>
    /// Toggles only from hidden, so repeated calls leave a visible HUD alone.
    /// </summary>
    public void ShowUI() { if (_isHideUI) ToogleShowHideUI(); }

    public void Glass_OnClick() { _uIGlassBoard?.ToogleShowHide(); Feedback(TypeSound.SFX_Click); }

    public void Topping_OnClick() { _uiToppingBoard?.ToogleShowHide(); Feedback(TypeSound.SFX_Click); }

    public void Straws_OnClick() { _uiStrawsBoard?.ToogleShowHide(); Feedback(TypeSound.SFX_Click); }

    public void Camera_OnClick()
    {
        if (_uICameraPopUp != null) _uICameraPopUp.ToogleShowHide();
        else if ((_reported ??= new HashSet<string>()).Add(nameof(_uICameraPopUp))) Log.Error($"{name}: PanelInGame.{nameof(_uICameraPopUp)} is not set.");
        Feedback(TypeSound.SFX_Click);
    }

    public void Setting_OnClick()
    {
        var ui = UIManager.I;
        if (ui != null) ui.Show<PanelSetting>();
        else Log.Error($"{name}: no UIManager; the settings panel is not shown.");
        Feedback(TypeSound.SFX_Click);
    }

    public void Next_OnClick()
    {
        // Both buttons go off before the step advances, so a button that NextStep turns on is not
        // switched off again here.
        SetActiveBtnNext(false, 0);
        SetActiveBtnNext(false, 1);
        Play()?.NextStep();
    }

    public void Back_OnClick()
    {
        var play = Play();
        if (play != null)
        {
            // Buffet has no selection screen to return to: at step 0 Back reloads the game, at
            // step 2, say, it resets it. The other modes go back to selection.
            if (play.TypeMode == TypeMode.Buffet)
            {
                if (play.CurStep != 0) play.ResetGame();
                else play.ReloadGame();
            }
            else play.BackToSelect();
        }
        // The sound and the ad request follow even when no controller was found.
        Feedback(TypeSound.SFX_Back);
        AdsManager.instance?.ShowAdUnit(null, "back", false);
    }

    GamePlayController? Play()
    {
        var play = GamePlayController.I;
        if (play == null) Log.Error($"{name}: no GamePlayController in the loaded scenes; the press does nothing.");
        return play;
    }

    static void Feedback(TypeSound sound)
    {
        SoundManager.I?.PlaySFX(sound);
        HapticManager.I?.PlayHaptic(HapticPreset.LightImpact);
    }

    void SetActive(GameObject? go, bool b, string field)
    {
        // The reference may be set while its object is no longer alive, so both are checked. Add
        // returns true only for a new name, which limits the error to one per field.
        if (go != null && go.IsAlive) { go.SetActive(b); return; }
        if ((_reported ??= new HashSet<string>()).Add(field)) Log.Error($"{name}: PanelInGame.{field} is not set.");
    }
}
