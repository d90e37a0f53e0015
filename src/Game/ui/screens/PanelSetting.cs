using Fizzwell.Engine;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>
/// The settings panel over a drink in progress: Close, Reset (the current glass afresh) and Home
/// (leave the drink by reloading the gameplay scene). The settings toggles on it act on their own.
/// </summary>
public class PanelSetting : PanelBase
{
    public void Close_OnClick()
    {
        var ui = UIManager.I;
        if (ui != null) ui.Hide<PanelSetting>();
        else Log.Error($"{name}: no UIManager; the settings panel is not hidden.");
        PanelHome.Feedback();
    }

    public void Reset_OnClick()
    {
        var glass = GlassController.I;
        if (glass != null)
        {
            glass.ResetGlass();
            // A glass started afresh has not been found full: emptied by the reset, it is not a drink drunk.
            GamePlayController.I?.OnChangeGlass();
        }
        else Log.Error($"{name}: no GlassController in the loaded scenes; the glass is not reset.");
        PanelHome.Feedback();
    }

    public void Home_OnClick()
    {
        var play = GamePlayController.I;
        if (play != null) play.ReloadGame();
        else Log.Error($"{name}: no GamePlayController in the loaded scenes; the game is not reloaded.");
        PanelHome.Feedback();
        AdsManager.instance?.ShowAdUnit(null, "home", false);
    }
}
