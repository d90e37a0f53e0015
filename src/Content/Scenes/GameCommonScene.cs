using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content.Scenes;

/// <summary>What every gameplay copy shares and the reload keeps: the main camera.</summary>
public static class GameCommonScene
{
    public const float CameraSize = 5f;

    public static void Build(Scene scene, GameAssets a)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new System.Numerics.Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = new Color(0.98f, 0.93f, 0.88f, 1f);
        cam.depth = 0;
    }
}
