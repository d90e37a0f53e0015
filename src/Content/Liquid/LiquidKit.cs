using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;
using Fizzwell.Game;

namespace Fizzwell.Content.Liquid;

/// <summary>
/// The editor data of the liquid: the particle template, the metaball material and its shader, the
/// look every pour spawner gets, and the camera rig ("0-BGCamera", "1-EffectCamera" with its
/// "EffectQuad") that turns particles into liquid. Make one per run, after the runtime exists.
/// </summary>
public sealed class LiquidKit
{
    /// <summary>Layer of the particles: only the effect camera draws it, and the physics matrix gives it its collisions.</summary>
    public const int ParticleLayer = Catalog.CatalogLayers.Drop;
    /// <summary>Layer of the effect quad: drawn by the main camera, never by the effect camera.</summary>
    public const int QuadLayer = 9;
    /// <summary>Width of the effect image; half the 540-pixel window, and the shader smooths the edge at screen resolution.</summary>
    public const int DefaultSampleSize = 270;
    /// <summary>
    /// A drop's soft image is 0.32 units wide at scale 1, reaching about two neighbours away, so the
    /// thresholded surface is smooth over drop-sized bumps; the faint rim beyond the quad's margin of
    /// 0.12 x scale lies far below the threshold even where a liquid's drops add up.
    /// </summary>
    public const float DropWorldWidth = 0.32f;

    public static string ShaderPath => Path.Combine(AppContext.BaseDirectory, "Shaders", "metaball.fs");

    public Texture2D DropTexture { get; }
    public Texture2D TrailTexture { get; }
    public Sprite DropSprite { get; }
    /// <summary>The metaball program for every look; the material starts with it.</summary>
    public Shader Shader { get; }
    /// <summary>Leaner builds of it that the effect quad switches to while they cover the looks in use; null when not built.</summary>
    public Shader? RegularLookShader { get; }
    public Shader? SingleLiquidShader { get; }
    public Material Material { get; }
    public PhysicsMaterial2D Physics { get; }
    public GameObject DropTemplate { get; }

    public LiquidKit(string? shaderPath = null)
    {
        DropTexture = LiquidTextures.DropFalloff();
        TrailTexture = LiquidTextures.TrailFalloff();
        DropSprite = Sprite.Create(DropTexture, DropTexture.width / DropWorldWidth, name: "liquid-drop");
        Shader = Shader.Load(null, shaderPath ?? ShaderPath, "metaball");
        Material = new Material(Shader, "Metaball");
        // The leaner builds belong to the shipped program; another program stands alone.
        if (Shader.isSupported && shaderPath == null)
        {
            RegularLookShader = Supported(Shader.Load(null, ShaderPath, "metaball-regular", "REGULAR_ONLY"));
            SingleLiquidShader = Supported(Shader.Load(null, ShaderPath, "metaball-single", "REGULAR_ONLY", "SINGLE_LIQUID"));
        }
        if (!Shader.isSupported)
        {
            // Without the threshold the effect image is drawn as it is: colour already weighted by
            // density, laid down a few times so the soft liquid gains body.
            Material.blendMode = BlendMode.PremultipliedAlpha;
            Material.plainPasses = 4;
        }
        Physics = DataAsset.CreateInstance<PhysicsMaterial2D>("Liquid");
        Physics.friction = 0.02f;
        // A little bounce scatters a landing stream over the surface instead of heaping it under the spout.
        Physics.bounciness = 0.3f;
        DropTemplate = CreateDropTemplate();
    }

    static Shader? Supported(Shader s) => s.isSupported ? s : null;

    GameObject CreateDropTemplate()
    {
        var t = Templates.Create("MetaballDrop");
        t.layer = ParticleLayer;
        t.tag = Tag.Water;
        var sr = t.AddComponent<SpriteRenderer>();
        sr.sprite = DropSprite;
        var rb = t.AddComponent<Rigidbody2D>();
        rb.useAutoMass = true;
        t.AddComponent<CircleCollider2D>().radius = 0.0375f;
        var tr = t.AddComponent<TrailRenderer>();
        tr.texture = TrailTexture;
        tr.maxPoints = 8;
        tr.minVertexDistance = 0.04f;
        tr.enabled = false;
        // Every trail before every drop: two long batches instead of a texture switch per drop.
        tr.sortingOrder = -1;
        var p = t.AddComponent<MetaballParticleClass>();
        p.MObject = t;
        p.endSize = 0f;
        p.breathFrames = 2;
        p.Velocity_Limiter_X = new Vector2(-300f, 300f);
        p.Velocity_Limiter_Y = new Vector2(-300f, 300f);
        return t;
    }

    /// <summary>The look and feel of a pour in this game; the pour buttons' spawners start from it.</summary>
    public void ApplyLook(Pourix_Spawner s)
    {
        s.DropObject = DropTemplate;
        s.WaterMaterial = Material;
        s.ParticlesTag = Tag.Water;
        s.SimulateOnAwake = false;
        s.PourixType = EnumTypes.Regular;
        // 2.2 x 0.0375 gives drops of radius 0.0825 whose soft images reach 0.35, so neighbours merge smoothly.
        s.size = 2.2f;
        s.ColliderSize = 0.0375f;
        s.LifeTime = 0f;
        // Just under one frame at 60 fps: about 50 to 60 drops a second at 60 fps and above.
        s.DelayBetweenParticles = 0.016f;
        // Falling drops are held to 2.8 units a second, so a stream lands on the liquid below without
        // digging a crater into it; uncapped they land at about 10 and the liquid they push aside
        // stays heaped round the hole like sand. A cap rather than drag: drag would also slow the
        // liquid that has to flow back level, leaving the last pour standing in a mound. Even with
        // a step of gravity on top, a capped drop moves under three quarters of its radius per step, so needs no sweep.
        s.SpeedLimiterY = new Vector2(-2.8f, 300f);
        s.Speed = 1f;
        // A drop a frame already makes a joined stream; trails would only add square-ended streaks.
        s.TrailStartSize = 0f;
        s.TrailEndSize = 0f;
        s.TrailDelay = 0.06f;
        s.StrokeColor = Color.white;
        s.AlphaCutOff = 0.2f;
        s.AlphaStroke = 0.2f;
        s.PhysicMat = Physics;
    }

    /// <summary>A pour spawner with this game's look, pointing its stream down, its spout swaying a little.</summary>
    public Pourix_Spawner CreateSpawner(string name, Vector3 position, Color fill, int dropCount, Transform? parent = null)
        => Runtime.Current.Build(() =>
        {
            var go = new GameObject(name, parent);
            go.transform.position = position;
            var s = go.AddComponent<Pourix_Spawner>();
            go.AddComponent<StreamWobble>();
            ApplyLook(s);
            s.FillColor = fill;
            s.DropCount = dropCount;
            return s;
        });

    /// <summary>
    /// The effect rig beside <paramref name="main"/>: the effect camera draws the particle layer
    /// additively into a texture, the quad under it thresholds that texture on the main camera's view.
    /// With <paramref name="withBackground"/> a background camera also renders the scene behind the
    /// liquid into a texture, which only the refracting styles read. The main camera stops drawing the particle layer.
    /// </summary>
    public LiquidRig CreateRig(Camera main, int sampleSize = DefaultSampleSize, bool withBackground = false)
        => Runtime.Current.Build(() =>
        {
            var at = main.transform.position;
            var root = new GameObject("PourixCameras");
            root.transform.position = at;
            // The liquid's flow goes with the rig that draws it: every scene with liquid has one.
            root.AddComponent<LiquidRelaxation>();
            Camera? bgCam = null;
            if (withBackground)
            {
                var bg = new GameObject("0-BGCamera", root.transform);
                bgCam = bg.AddComponent<Camera>();
                bgCam.orthographicSize = main.orthographicSize;
                bgCam.depth = main.depth - 2;
                bgCam.backgroundColor = main.backgroundColor;
                bgCam.cullingMask = main.cullingMask & ~(1 << ParticleLayer) & ~(1 << QuadLayer);
            }
            var fxGo = new GameObject("1-EffectCamera", root.transform);
            var fx = fxGo.AddComponent<Camera>();
            fx.orthographicSize = main.orthographicSize;
            fx.depth = main.depth - 1;
            fx.cullingMask = 1 << ParticleLayer;
            fx.backgroundColor = Color.clear;
            fx.blendMode = BlendMode.Additive;

            var quadGo = new GameObject("EffectQuad", fxGo.transform) { layer = QuadLayer };
            quadGo.AddComponent<MeshFilter>();
            var mr = quadGo.AddComponent<MeshRenderer>();
            mr.sharedMaterial = Material;
            var quad = quadGo.AddComponent<ResizeQuadEffectController>();
            quad.sampleSize = sampleSize;
            quad.effectCamera = fxGo;
            quad.backgroundCamera = bgCam?.gameObject;
            quad.regularLookShader = RegularLookShader;
            quad.singleLiquidShader = SingleLiquidShader;

            main.cullingMask &= ~(1 << ParticleLayer);
            return new LiquidRig(root, bgCam, fx, quad, mr);
        });
}

/// <summary>The objects of one effect rig.</summary>
public sealed record LiquidRig(GameObject Root, Camera? BackgroundCamera, Camera EffectCamera, ResizeQuadEffectController Quad, MeshRenderer QuadRenderer);
