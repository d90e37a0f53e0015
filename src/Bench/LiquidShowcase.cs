using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Catalog;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Game;

namespace Fizzwell.Bench;

/// <summary>
/// A small stage for the liquid: a camera, a plain glass made of an edge chain (drawn as a tinted
/// body and bright walls), a ground zone under it and the effect rig. The benchmark and the smoke
/// screenshot pour into it.
/// </summary>
public sealed class LiquidShowcase
{
    public const float CameraSize = 5f;
    public static readonly Color Backdrop = new(0.98f, 0.93f, 0.88f, 1f);

    /// <summary>The glass outline, left rim to right rim.</summary>
    public static readonly Vector2[] GlassOutline =
    {
        new(-1.5f, 2.4f), new(-1.1f, -3.2f), new(-1.0f, -3.4f), new(1.0f, -3.4f), new(1.1f, -3.2f), new(1.5f, 2.4f),
    };

    /// <summary>A wide basin for the headroom runs, spanning the view.</summary>
    public static readonly Vector2[] BasinOutline =
    {
        new(-2.7f, 3.2f), new(-2.7f, -4.6f), new(2.7f, -4.6f), new(2.7f, 3.2f),
    };

    public Camera Camera { get; }
    public LiquidKit Kit { get; }
    public LiquidRig Rig { get; }
    public GameObject Glass { get; private set; }
    readonly PhysicsMaterial2D _glassSurface;

    public LiquidShowcase(int sampleSize = LiquidKit.DefaultSampleSize)
    {
        var rt = Runtime.Current;
        Camera = rt.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(0, 0, -10);
            var cam = go.AddComponent<Camera>();
            cam.orthographicSize = CameraSize;
            cam.backgroundColor = Backdrop;
            return cam;
        });
        Kit = new LiquidKit();
        Rig = Kit.CreateRig(Camera, sampleSize);
        // Smooth glass: drops slide down the walls instead of clinging to them.
        _glassSurface = DataAsset.CreateInstance<PhysicsMaterial2D>("GlassSurface");
        _glassSurface.friction = 0f;
        Glass = MakeContainer("Glass", GlassOutline, _glassSurface);
        rt.Build(() =>
        {
            var ground = new GameObject("Ground") { tag = Tag.Ground };
            ground.transform.position = new Vector3(0, -7f, 0);
            var box = ground.AddComponent<BoxCollider2D>();
            box.size = new Vector2(40f, 2f);
            box.isTrigger = true;
            return ground;
        });
    }

    /// <summary>Swaps the container for another outline.</summary>
    public void UseContainer(string name, Vector2[] outline)
    {
        EngineObject.DestroyImmediate(Glass);
        Glass = MakeContainer(name, outline, _glassSurface);
    }

    /// <summary>
    /// The drink's own stage in place of the stand-in container, as the gameplay scene holds it: the
    /// catalogues, every glass in its holder, the topping spawn point, the belt and the ground zone.
    /// No glass shows until the glass controller is given one.
    /// </summary>
    public GlassRigParts AddGlassRig(ArtLibrary art)
    {
        Glass.SetActive(false);
        var catalog = CatalogAssets.For(art);
        return Runtime.Current.Build(() =>
        {
            var scene = Runtime.Current.Scenes.GetActiveScene();
            if (scene != null) CatalogAssets.AddToScene(scene, catalog);
            else Log.Error("Liquid stage: there is no active scene for the catalogues; toppings cannot be dropped.");
            return GlassRig.Build(null, catalog, art);
        });
    }

    internal static GameObject MakeContainer(string name, Vector2[] outline, PhysicsMaterial2D surface) => Runtime.Current.Build(() =>
    {
        var go = new GameObject(name) { tag = Tag.Glass };
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.points = outline;
        edge.sharedMaterial = surface;

        // Behind the liquid: a faint tint of the glass body.
        var body = new GameObject("Body", go.transform);
        body.AddComponent<MeshFilter>().mesh = BodyMesh(outline);
        var br = body.AddComponent<MeshRenderer>();
        br.color = new Color(1f, 1f, 1f, 0.35f);
        br.sortingOrder = -10;

        // In front of the liquid: the walls and a highlight.
        var walls = new GameObject("Walls", go.transform);
        walls.AddComponent<MeshFilter>().mesh = StrokeMesh(outline, 0.07f);
        var wr = walls.AddComponent<MeshRenderer>();
        wr.color = new Color(0.62f, 0.72f, 0.8f, 0.85f);
        wr.sortingOrder = 10;
        return go;
    });

    internal static Mesh BodyMesh(Vector2[] outline)
    {
        var verts = new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++) verts[i] = new Vector3(outline[i], 0);
        var tris = new List<int>();
        // The outline is convex, so a fan from its first point covers it.
        for (int i = 1; i < outline.Length - 1; i++) { tris.Add(0); tris.Add(i); tris.Add(i + 1); }
        var m = new Mesh { name = "glass-body" };
        m.SetVertices(verts);
        m.SetTriangles(tris.ToArray());
        return m;
    }

    static Mesh StrokeMesh(Vector2[] outline, float width)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i + 1 < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[i + 1];
            var d = Vector2.Normalize(b - a);
            var n = new Vector2(-d.Y, d.X) * (width * 0.5f);
            var e = d * (width * 0.5f);
            int k = verts.Count;
            verts.Add(new Vector3(a - n - e, 0)); verts.Add(new Vector3(a + n - e, 0));
            verts.Add(new Vector3(b + n + e, 0)); verts.Add(new Vector3(b - n + e, 0));
            tris.AddRange(new[] { k, k + 1, k + 2, k + 2, k + 3, k });
        }
        var m = new Mesh { name = "glass-walls" };
        m.SetVertices(verts.ToArray());
        m.SetTriangles(tris.ToArray());
        return m;
    }
}
