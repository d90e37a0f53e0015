/*
 * Launches the game and uses reflection to check that its channel fields refer to the shared
 * channel objects rather than to nothing or to a separate instance. It first collects the data
 * assets exposed by the game's assets and audio, then looks up the channel fields of the live
 * behaviours in that set.
 */
using System.Reflection;
using Fizzwell.Content;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Scenes;

public sealed class ChannelLinkTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // Channels no builder links: nothing in the game raises or answers them.
    static readonly string[] LeftUnset = ["GamePlayManager._onGameReload", "GamePlayManager._onGoToTestFW"];

    [Fact]
    public void Every_channel_field_in_the_launched_game_holds_the_one_shared_channel()
    {
        _game.UntilSceneReady();
        // Compared by reference, so a different channel object that happens to be equal does not
        // count as linked.
        var shared = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var holder in new object[] { _game.Assets, _game.Setup.Audio })
            foreach (var p in holder.GetType().GetMembers(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers need arguments and are skipped; methods and other members give null.
                object? v = p switch { FieldInfo f => f.GetValue(holder), PropertyInfo q when q.GetIndexParameters().Length == 0 => q.GetValue(holder), _ => null };
                if (v is DataAsset) shared.Add(v);
            }

        var unlinked = new List<string>();
        int linked = 0;
        var all = new List<Behaviour>();
        EngineObject.FindObjectsByType(all);
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read with DeclaredOnly.
        foreach (var b in all)
            for (var t = b.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.Name.EndsWith("ChannelSO")) continue;
                    string name = $"{t.Name}.{f.Name}";
                    var value = f.GetValue(b);
                    if (value != null && shared.Contains(value)) linked++;
                    else if (!LeftUnset.Contains(name)) unlinked.Add(name);
                }
        Assert.Empty(unlinked);
        // Guards against an empty search passing the check above.
        Assert.True(linked >= 20, $"only {linked} channel fields found linked");
    }
}
