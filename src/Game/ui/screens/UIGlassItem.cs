using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>One glass of the glass picker: its icon, the marker of the current glass and the ad badge of a locked glass.</summary>
public class UIGlassItem : UIItemBase
{
    [SerializeField] internal Image? _imgSelected;
    [SerializeField] internal GameObject? _goAds;
    [SerializeField] internal TypeGlass _typeGlass;
    [SerializeField] internal GlassInfoSO? _so;

    /// <summary>Raised when a glass item selects a glass.</summary>
    public static event Action? OnSelectGlass;

    Action? _onChangeGlass;

    protected override void Awake() => _onChangeGlass = OnChangeGlass;
    protected override void OnEnable() => GlassController.OnChangeGlass += _onChangeGlass;
    protected override void OnDisable() => GlassController.OnChangeGlass -= _onChangeGlass;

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
        if (_imgSelected != null) _imgSelected.sprite = _so?.IconSelected;
        OnChangeGlass();
        if (_goAds != null) _goAds.SetActive(_so != null && !_so.IsUnlocked());
    }

    public void OnChangeGlass()
    {
        if (_imgSelected == null) return;
        var glass = GlassController.I;
        _imgSelected.gameObject.SetActive(glass != null && glass.CurGlass == _typeGlass);
    }

    public override void Select_OnClick()
    {
        // A locked glass asks for a rewarded video; only an earned reward unlocks it, and no interstitial follows.
        if (_goAds != null && _goAds.activeSelf)
        {
            AdsManager.instance?.ShowRewardVideo(Unlocked, "unlock_glass");
            return;
        }
        OnSelectGlass?.Invoke();
        GlassController.I?.ChangeGlass(_typeGlass);
        AdsManager.instance?.ShowAdUnit(null, "select_glass", false);
    }

    void Unlocked()
    {
        // The reward arrives a moment later; the picker may have gone with its scene by then.
        if (!IsAlive) return;
        if (_goAds != null) _goAds.SetActive(false);
        OnSelectGlass?.Invoke();
        GlassController.I?.ChangeGlass(_typeGlass);
        _so?.Unlock();
    }
}
