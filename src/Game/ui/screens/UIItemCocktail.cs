/*
 * Keeps the cocktail that Init assigns to one selection slot and, on a press, passes it to
 * GamePlayController.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>One slot of cocktail selection: shows its cocktail's icon and hands the cocktail to the play controller.</summary>
public class UIItemCocktail : Behaviour
{
    [SerializeField] internal Image? _imgIcon;
    [SerializeField] internal CocktailInfoSO? _infoSO;

    public CocktailInfoSO? InfoSO => _infoSO;

    public void Init(CocktailInfoSO infoSO)
    {
        // Stored before the icon is touched, so a slot without an image can still be pressed to
        // select its cocktail.
        _infoSO = infoSO;
        if (_imgIcon != null) _imgIcon.sprite = infoSO.Icon;
        else Log.Error($"{name}: UIItemCocktail._imgIcon is not set; the slot shows no icon.");
    }

    public void Select_OnClick()
    {
        if (_infoSO == null) { Log.Error($"{name}: this cocktail slot has no cocktail; the press does nothing."); return; }
        var play = GamePlayController.I;
        if (play != null) play.SelectCocktail(_infoSO);
        else Log.Error($"{name}: no GamePlayController in the loaded scenes; the cocktail is not started.");
        // Reached even when there is no play controller; only a slot without a cocktail returns
        // before it.
        PanelHome.Feedback();
    }
}
