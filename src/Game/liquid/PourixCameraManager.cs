using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>A small camera utility of the liquid kit.</summary>
public class PourixCameraManager : Behaviour
{
    public string a = "";
    public float Size = 5f;

    /// <summary>The box an orthographic camera sees: centred on the camera, as wide as the screen's aspect allows.</summary>
    public static Bounds OrthographicBounds(Camera camera)
    {
        var backend = Runtime.Current.Backend;
        float aspect = backend.ScreenHeight > 0 ? backend.ScreenWidth / (float)backend.ScreenHeight : 1f;
        float h = camera.orthographicSize * 2f;
        return new Bounds(camera.transform.position, new Vector3(aspect * h, h, 0f));
    }
}
