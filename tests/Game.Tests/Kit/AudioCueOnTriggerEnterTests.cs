using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Kit;

public sealed class AudioCueOnTriggerEnterTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    public void Dispose() => _run.Dispose();

    [Fact]
    public void It_plays_its_cue_once_per_enter_of_the_tagged_object_and_never_for_another_tag()
    {
        var played = new List<Vector3>();
        var channel = DataAsset.CreateInstance<AudioCueEventChannelSO>("Sfx");
        channel.OnAudioCuePlayRequested = (cue, config, at) => { played.Add(at); return new AudioCueKey(played.Count, cue); };
        var (player, crate) = _run.Runtime.Build(() =>
        {
            var zone = new GameObject("Chime");
            zone.transform.position = new Vector3(0, 0, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 2);
            box.isTrigger = true;
            var cue = zone.AddComponent<AudioCue>();
            cue._audioCue = DataAsset.CreateInstance<AudioCueSO>("Chime");
            cue._audioConfiguration = DataAsset.CreateInstance<AudioConfigurationSO>("Config");
            cue._audioCueEventChannel = channel;
            zone.AddComponent<AudioCueOnTriggerEnter>();
            GameObject Mover(string name, string tag, float x)
            {
                var go = new GameObject(name) { tag = tag };
                go.transform.position = new Vector3(x, 0, 0);
                go.AddComponent<Rigidbody>().isKinematic = true;
                go.AddComponent<SphereCollider>().radius = 0.2f;
                return go;
            }
            return (Mover("Player", Tag.Player, 5), Mover("Crate", "Untagged", -5));
        });
        _run.Frame(2);
        for (int pass = 0; pass < 2; pass++)
        {
            player.transform.position = Vector3.Zero;
            crate.transform.position = new Vector3(0.5f, 0, 0);
            _run.Frame(3);
            player.transform.position = new Vector3(5, 0, 0);
            crate.transform.position = new Vector3(-5, 0, 0);
            _run.Frame(3);
        }
        Assert.Equal(2, played.Count);
        Assert.All(played, p => Assert.Equal(Vector3.Zero, p));
    }
}
