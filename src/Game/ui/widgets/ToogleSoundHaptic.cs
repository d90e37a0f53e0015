using System.Collections;
using Fizzwell.Engine;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>
/// Switches one of the player's settings (music, sound effects, haptics, master volume): the choice
/// goes into the save record and out on its float channel, with a click and a light pulse. The
/// variants only draw the state.
/// </summary>
public class ToogleSoundHaptic : Behaviour
{
    [SerializeField] internal FloatEventChannelSO? _event;
    [SerializeField] internal TypeToogle _type;
    protected internal bool _isOn;

    public bool IsOn => _isOn;

    protected override void Start() => StartCoroutine(InitialLoad());

    // The save record lives in the persistent-managers scene, which may come after this screen.
    IEnumerator InitialLoad()
    {
        while (DataManager.I == null) yield return null;
        var data = DataManager.I.SaveData;
        _isOn = _type switch
        {
            TypeToogle.TooggleMusic => data.MusicVolume == 1f,
            TypeToogle.ToogleSound => data.SoundVolume == 1f,
            TypeToogle.ToogleMasterSound => data.MasterVolume == 1f,
            _ => data.IsHaptic,
        };
        UpdateUI();
    }

    public void ClickMe()
    {
        _isOn = !_isOn;
        UpdateUI();
        var data = DataManager.I;
        if (data != null)
        {
            var record = data.SaveData;
            float volume = _isOn ? 1f : 0f;
            switch (_type)
            {
                case TypeToogle.TooggleMusic: record.MusicVolume = volume; break;
                case TypeToogle.ToogleSound: record.SoundVolume = volume; break;
                case TypeToogle.ToogleMasterSound: record.MasterVolume = volume; break;
                default: record.IsHaptic = _isOn; break;
            }
        }
        else Log.Error($"{name}: no DataManager holds the save record; the {_type} setting is not kept.");
        _event?.RaiseEvent(_isOn ? 1f : 0f);
        Log.Info($"Setting {_type} {(_isOn ? "on" : "off")}");
        PanelHome.Feedback();
    }

    protected virtual void UpdateUI() { }
}
