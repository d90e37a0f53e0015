using System.Reflection;
using Fizzwell.Content.Audio;
using Fizzwell.Engine;

namespace Fizzwell.Content;

/// <summary>
/// The editor's links from components' channel fields to the channel assets, written once: a channel
/// field named here, left empty by its scene builder, gets the one shared instance of its channel.
/// Fields named nowhere stay empty, as an unset reference in the editor would.
/// </summary>
public static class ChannelLinks
{
    // Field names are the components' own, so one channel can go by several of them.
    static readonly (string Field, Func<GameAssets, DataAsset> Channel)[] GameChannels =
    [
        ("_loadEventChannelSO", a => a.LoadGamePlay), ("_loadGamePlay", a => a.LoadGamePlay), ("_onLoadGamePlay", a => a.LoadGamePlay),
        ("_loadMenu", a => a.LoadMenu), ("_coldStartupLocation", a => a.ColdStartupLocation),
        ("_fadeChannelSO", a => a.Fade),
        ("_toggleLoadingScreen", a => a.ToggleLoadingScreen), ("_ToggleLoadingScreen", a => a.ToggleLoadingScreen),
        ("_onSceneReady", a => a.SceneReady), ("_onGameReady", a => a.SceneReady),
        ("_onGameInit", a => a.GameInit), ("_onGameActive", a => a.GameActive), ("_onGameWin", a => a.GameWin),
        ("_onGameLose", a => a.GameLose), ("_onGameRevive", a => a.GameRevive), ("_onChangeCoin", a => a.CoinChanged),
        ("_onChangeMusicVolume", a => a.MusicVolume),
    ];

    static readonly (string Field, Func<AudioAssets, DataAsset> Channel)[] AudioChannels =
    [
        ("_SFXEventChannel", s => s.SfxChannel), ("_playSFXOn", s => s.SfxChannel),
        ("_musicEventChannel", s => s.MusicChannel), ("_playMusicOn", s => s.MusicChannel),
        ("_onChangeMaster", s => s.MasterVolume), ("_onChangeMusic", s => s.MusicVolume), ("_onChangeSound", s => s.SfxVolume),
    ];

    /// <summary>Links <paramref name="target"/>'s empty channel fields to the game's channels; returns it.</summary>
    public static T Link<T>(T target, GameAssets a) where T : Component
    {
        foreach (var (field, channel) in GameChannels) Fill(target, field, () => channel(a));
        return target;
    }

    /// <summary>Links <paramref name="target"/>'s empty channel fields to the audio channels; returns it.</summary>
    public static T Link<T>(T target, AudioAssets audio) where T : Component
    {
        foreach (var (field, channel) in AudioChannels) Fill(target, field, () => channel(audio));
        return target;
    }

    static void Fill(Component target, string name, Func<DataAsset> channel)
    {
        var field = FieldOf(target.GetType(), name);
        if (field == null || field.GetValue(target) != null) return;
        var value = channel();
        if (field.FieldType.IsInstanceOfType(value)) field.SetValue(target, value);
        else Log.Error($"{target.name}: its field {name} is a {field.FieldType.Name}, not a {value.GetType().Name}; it is left unlinked");
    }

    static FieldInfo? FieldOf(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null && typeof(DataAsset).IsAssignableFrom(f.FieldType)) return f;
        }
        return null;
    }
}
