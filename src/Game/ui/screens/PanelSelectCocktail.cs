using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The cocktail selection screen: paged slots filled once from the catalogue, shown and hidden through the panel registry.</summary>
public class PanelSelectCocktail : PanelBase
{
    [SerializeField] internal UIItemCocktail?[] _uIItemCocktails = Array.Empty<UIItemCocktail?>();

    // Start comes before the panel's first active frame, so every slot that can be touched has its cocktail.
    protected override void Start() => InitUI();

    void InitUI()
    {
        var config = CocktailConfig.I;
        if (config == null) Log.Error($"{name}: no CocktailConfig in the loaded scenes; every cocktail slot stays hidden.");
        var cocktails = config?.CocktailInfos ?? Array.Empty<CocktailInfoSO>();
        var slots = _uIItemCocktails ?? Array.Empty<UIItemCocktail?>();
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null || !slot.IsAlive)
            {
                Log.Error($"{name}: PanelSelectCocktail._uIItemCocktails[{i}] is not set.");
                continue;
            }
            if (i < cocktails.Length) slot.Init(cocktails[i]);
            else slot.gameObject.SetActive(false);
        }
    }

    public void OnChangePage() => AdsManager.instance?.ShowAdUnit(null, "change_page", false);

    public void Back_OnClick()
    {
        var ui = UIManager.I;
        if (ui != null)
        {
            ui.Hide<PanelSelectCocktail>();
            ui.Show<PanelHome>();
        }
        else Log.Error($"{name}: no UIManager in the loaded scenes; the screens stay as they are.");
        PanelHome.Feedback();
    }
}
