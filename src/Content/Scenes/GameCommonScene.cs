using Fizzwell.Content.Audio;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content.Scenes;

/// <summary>What every gameplay copy shares and a reload keeps: the main camera, the sound facade and the music player.</summary>
public static class GameCommonScene
{
    public const float CameraSize = 5f;

    public static void Build(Scene scene, GameAssets a, AudioAssets audio)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new System.Numerics.Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = new Color(0.98f, 0.93f, 0.88f, 1f);
        cam.depth = 0;

        // Kept here rather than in the gameplay scene, so the music plays on through a reload.
        AudioSceneParts.AddSoundAndMusic(scene, audio, a.SceneReady, a.Gameplay.musicTrack);
    }
}
