/*
 * Init ties the slot to one straw type and draws its icon; a click announces the pick, then hands
 * the stored type to the glass controller.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>One straw of the straw picker.</summary>
public class UIStrawsItem : UIItemBase
{
    [SerializeField] internal TypeStraws _typeStraws;

    /// <summary>Raised when a straw item selects a straw.</summary>
    public static event Action? OnStrawsSelect;

    public void Init(TypeStraws typeStraws)
    {
        _typeStraws = typeStraws;
        var config = StrawsConfig.I;
        Sprite? icon = null;
        if (config == null) Log.Error($"{name}: no StrawsConfig in the loaded scenes; straw {typeStraws} shows no icon.");
        else
        {
            // A type the config lacks throws here; the catch logs it and leaves the icon null, so
            // the slot loses any earlier picture.
            try { icon = config.Get(typeStraws).InfoSO?.Icon; }
            catch (KeyNotFoundException e) { Log.Error(e.Message); }
        }
        if (_imgIcon != null) _imgIcon.sprite = icon;
    }

    public override void Select_OnClick()
    {
        OnStrawsSelect?.Invoke();
        GlassController.I?.ChangeStraw(_typeStraws);
        AdsManager.instance?.ShowAdUnit(null, "select_straw", false);
    }
}
