using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>
/// Carries the pour carousel until the in-game panel and the play controller run a drink: at scene
/// ready it sets up the first cocktail's glass and liquids and starts the belt, and its button drops
/// the cocktail's toppings into the glass one after another.
/// </summary>
public class PanelPourHost : PanelBase
{
    [SerializeField] internal VoidEventChannelSO? _onSceneReady;
    [SerializeField] internal CocktailInfoSO? _cocktail;
    [SerializeField] internal Button? _btnDropTopping;
    int _nextTopping;

    protected override void OnEnable()
    {
        if (_onSceneReady != null) _onSceneReady.OnEventRaised += StartDrink;
        else Log.Error($"{name}: {nameof(PanelPourHost)} has no scene-ready channel, so no drink is set up");
        _btnDropTopping?.onClick.AddListener(DropTopping_OnClick);
    }

    protected override void OnDisable()
    {
        if (_onSceneReady != null) _onSceneReady.OnEventRaised -= StartDrink;
        _btnDropTopping?.onClick.RemoveListener(DropTopping_OnClick);
    }

    public void StartDrink()
    {
        if (_cocktail == null) { Log.Error($"{name}: {nameof(PanelPourHost)} has no cocktail to pour"); return; }
        GlassController.I?.Init(_cocktail.Glass);
        WaterController.I?.Init(_cocktail.WaterColors);
        ConveyorController.I?.StartConveyor(false);
        _nextTopping = 0;
    }

    public void DropTopping_OnClick()
    {
        var toppings = _cocktail?.Toppings;
        if (toppings == null || toppings.Length == 0) return;
        ToppingController.I?.Spawn(toppings[_nextTopping++ % toppings.Length]);
    }
}
