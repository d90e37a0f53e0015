using System.Numerics;

namespace Fizzwell.Engine.Rendering;

/// <summary>Whether something on a layer is inside the view of any enabled camera that draws that layer.</summary>
public static class CameraVisibility
{
    /// <summary>The world view of an orthographic camera: lower-left and upper-right corners.</summary>
    public static (Vector2 Min, Vector2 Max) ViewRect(Camera camera)
    {
        var c = camera.transform.position;
        float h = camera.orthographicSize;
        float w = h * camera.aspect;
        return (new Vector2(c.X - w, c.Y - h), new Vector2(c.X + w, c.Y + h));
    }

    public static bool SeenByAnyCamera(int layer, Vector2 center, float radius)
    {
        var cams = Runtime.Current.Render.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.isActiveAndEnabled || !cam.Sees(layer)) continue;
            var (min, max) = ViewRect(cam);
            if (center.X + radius >= min.X && center.X - radius <= max.X && center.Y + radius >= min.Y && center.Y - radius <= max.Y)
                return true;
        }
        return false;
    }

    /// <summary>Whether an enabled renderer would be drawn by any camera: its sprite's box, or its object's position for other renderers.</summary>
    public static bool IsVisible(Renderer renderer)
    {
        if (!renderer.isActiveAndEnabled) return false;
        int layer = renderer.gameObject.layer;
        if (renderer is SpriteRenderer sr && sr.sprite != null)
        {
            var (min, max) = sr.Bounds;
            return SeenByAnyCamera(layer, (min + max) * 0.5f, MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f);
        }
        var p = renderer.transform.position;
        return SeenByAnyCamera(layer, new Vector2(p.X, p.Y), 0f);
    }
}
