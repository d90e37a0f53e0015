using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>One glass of the glass picker: its icon, the marker of the current glass and the ad badge of a locked glass.</summary>
public class UIGlassItem : Behaviour
{
    [SerializeField] internal Image? _imgIcon;
    [SerializeField] internal Image? _imgSelected;
    [SerializeField] internal GameObject? _goAds;
    [SerializeField] internal TypeGlass _typeGlass;
    [SerializeField] internal GlassInfoSO? _so;

    public void Init(TypeGlass typeGlass)
    {
        _typeGlass = typeGlass;
        var config = GlassConfig.I;
        _so = null;
        if (config == null) Log.Error($"{name}: no GlassConfig in the loaded scenes; glass {typeGlass} shows no icon.");
        else
        {
            try { _so = config.Get(typeGlass).InfoSO; }
            catch (KeyNotFoundException e) { Log.Error(e.Message); }
        }
        if (_imgIcon != null) _imgIcon.sprite = _so?.Icon;
        if (_imgSelected != null)
        {
            _imgSelected.sprite = _so?.IconSelected;
            var glass = GlassController.I;
            _imgSelected.gameObject.SetActive(glass != null && glass.CurGlass == typeGlass);
        }
        if (_goAds != null) _goAds.SetActive(_so != null && !_so.IsUnlocked());
    }

    public void Select_OnClick()
    {
        // A locked glass asks for a rewarded video; until one can be earned the glass stays locked.
        if (_goAds != null && _goAds.activeSelf)
        {
            var so = _so;
            var type = _typeGlass;
            AdsManager.Rewarded(() =>
            {
                if (_goAds != null) _goAds.SetActive(false);
                GlassController.I?.ChangeGlass(type);
                so?.Unlock();
            }, "unlock_glass");
            return;
        }
        GlassController.I?.ChangeGlass(_typeGlass);
        AdsManager.Interstitial(null, "select_glass");
    }
}
