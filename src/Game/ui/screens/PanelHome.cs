/*
 * The three buttons all go through one method, which gives the mode to the play controller, swaps
 * this panel for the next, then plays the click feedback and asks for an ad. A missing controller
 * or UI manager is logged and the remaining steps still run.
 */
using Fizzwell.Engine;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>The home screen: the three modes. Drink and DIY go on to cocktail selection, Buffet straight into a drink.</summary>
public class PanelHome : PanelBase
{
    public void Play_OnClick() => ChooseMode(TypeMode.Drink, "play");

    public void DIY_OnClick() => ChooseMode(TypeMode.DIY, "diy");

    public void Buffet_OnClick() => ChooseMode(TypeMode.Buffet, "buffet");

    void ChooseMode(TypeMode mode, string placement)
    {
        var play = GamePlayController.I;
        if (play != null) play.SelectMode(mode);
        else Log.Error($"{name}: no GamePlayController in the loaded scenes; the {mode} choice is lost.");
        var ui = UIManager.I;
        if (ui != null)
        {
            ui.Hide<PanelHome>();
            if (mode == TypeMode.Buffet) ui.Show<PanelInGame>();
            else ui.Show<PanelSelectCocktail>();
        }
        else Log.Error($"{name}: no UIManager in the loaded scenes; the screens stay as they are.");
        // Buffet skips cocktail selection, so its drink is set up here, once the in-game panel has
        // been asked to show.
        if (mode == TypeMode.Buffet) play?.Init();
        Feedback();
        AdsManager.instance?.ShowAdUnit(null, placement, false);
    }

    internal static void Feedback()
    {
        SoundManager.I?.PlaySFX(TypeSound.SFX_Click);
        HapticManager.I?.PlayHaptic(HapticPreset.LightImpact);
    }
}
