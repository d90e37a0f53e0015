using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>
/// Sits on the effect quad: makes the effect and background cameras render into textures of
/// <see cref="sampleSize"/> pixels' width that the quad's material reads, and every frame fits the
/// quad to the area the visible particles cover (plus a margin, clipped to the view), so the
/// threshold shader only runs where there is liquid.
/// </summary>
public class ResizeQuadEffectController : Behaviour
{
    const string BackgroundCameraName = "0-BGCamera";
    static readonly List<ResizeQuadEffectController> s_found = new();
    static readonly int[] QuadTriangles = { 0, 1, 2, 2, 3, 0 };
    static int s_lastFailedSearchFrame = -1;

    public static ResizeQuadEffectController? instance;
    public bool FlipTexture;
    public int sorting;
    /// <summary>The particles' bounds: x, y, width and height hold min x, min y, max x and max y.</summary>
    public Rect cullingRect;
    public Texture2D? effectTex2d;
    public Camera? effectCam;
    public RenderTexture? backTex2d;
    public GameObject? effectCamera;
    public GameObject? backgroundCamera;
    public float minX, minY, maxX, maxY;
    public float lminX, lminY, lmaxX, lmaxY;
    public float radius;
    public Vector3 screenInitPosInWorld;
    public Vector3 screenFinalPosInWorld;
    public int sampleSize;
    public Camera? cam;
    public Vector3 pos, size;
    public Vector3[]? _meshVertices;
    public Mesh? mesh;
    public MeshFilter? mf;
    public Vector3 p1, p2, p3, p4;
    /// <summary>
    /// Leaner builds of the program the quad's material starts with, which draws every look (editor
    /// data, optional): the Regular look of several liquids, and of a single one. A software rasteriser
    /// runs every branch of a shader for every fragment, so the quad draws with the leanest build that
    /// covers the looks in use.
    /// </summary>
    public Shader? regularLookShader;
    public Shader? singleLiquidShader;

    // A resize drags through many sizes; the textures are made again once the size has held this long.
    const float ResizeSettleSeconds = 0.25f;

    RenderTexture? _effectTexture, _backgroundTexture;
    bool _reportedNoSize, _reportedNoCamera;
    Vector2 _texturesFor, _pendingSize;
    float _pendingSince;
    Shader? _allLooksShader;
    readonly Vector3[] _corners = new Vector3[4];
    readonly Vector2[] _uvs = new Vector2[4];

    /// <summary>The effect texture, once made.</summary>
    public RenderTexture? EffectTexture => _effectTexture;
    public RenderTexture? BackgroundTexture => _backgroundTexture;

    // Only the Windows desktop player flips its render textures; phones and this build never do.
    static bool IsWindowsDesktopPlayer => false;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
    }

    protected override void Start()
    {
        RebuildRenderTexturesAll();
        _allLooksShader = GetComponent<MeshRenderer>()?.sharedMaterial?.shader;
        if (effectCamera == null) effectCamera = transform.parent?.gameObject;
        cam = effectCamera?.GetComponent<Camera>();
        RefreshViewCorners();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        _effectTexture?.Release();
        _backgroundTexture?.Release();
        _effectTexture = _backgroundTexture = null;
    }

    protected override void Update()
    {
        if (!FindEffectCamera()) return;
        if (cam!.targetTexture == null) RebuildRenderTexturesAll();
        else FollowScreenSize();
        var mat = GetComponent<MeshRenderer>()?.sharedMaterial;
        if (mat != null)
        {
            // The refracting styles move their ripple with time.
            mat.SetFloat("_Time", Time.time);
            ChooseProgram(mat);
        }
        minX = minY = float.PositiveInfinity;
        maxX = maxY = float.NegativeInfinity;
        var registered = instance.Alive() ? instance! : this;
        registered.RebuildQuad();
    }

    /// <summary>A visible particle reports its position and margin.</summary>
    public static void setMinMaxParticlePosition(Vector2 _pos, float radius)
    {
        if (!instance.Alive())
        {
            // Every visible particle would search the scene each frame; one search per frame finds a controller just as soon.
            int frame = Time.frameCount;
            if (s_lastFailedSearchFrame == frame) return;
            RebuildTextures(-1);
            if (!instance.Alive()) { s_lastFailedSearchFrame = frame; return; }
        }
        var c = instance!;
        c.minX = MathF.Min(c.minX, _pos.X);
        c.minY = MathF.Min(c.minY, _pos.Y);
        c.maxX = MathF.Max(c.maxX, _pos.X);
        c.maxY = MathF.Max(c.maxY, _pos.Y);
        if (c.minX == c.lminX && c.minY == c.lminY && c.maxX == c.lmaxX && c.maxY == c.lmaxY) return;
        c.cullingRect = new Rect(c.minX, c.minY, c.maxX, c.maxY);
        c.lminX = c.minX;
        c.lminY = c.minY;
        c.lmaxX = c.maxX;
        c.lmaxY = c.maxY;
        c.radius = radius;
    }

    /// <summary>1 sets <see cref="FlipTexture"/>, 0 clears it, anything else leaves it; then the render textures are made again.</summary>
    public static void RebuildTextures(int flipTex)
    {
        if (!instance.Alive())
        {
            instance = null;
            s_found.Clear();
            FindObjectsByType(s_found);
            for (int i = 1; i < s_found.Count; i++) DestroyImmediate(s_found[i].gameObject);
            if (s_found.Count > 0) instance = s_found[0];
            s_found.Clear();
        }
        var c = instance;
        if (c == null) return;
        if (flipTex == 1) c.FlipTexture = true;
        else if (flipTex == 0) c.FlipTexture = false;
        c.RebuildRenderTexturesAll();
    }

    public void RebuildRenderTexturesAll()
    {
        if (sampleSize <= 0)
        {
            // Asked again every frame while the camera has no texture; once in the log is enough.
            if (!_reportedNoSize) Log.Error("Sample tex is size 0");
            _reportedNoSize = true;
            return;
        }
        var screen = ScreenPixels();
        int h = screen.X > 0 ? (int)(screen.Y / screen.X * sampleSize) : sampleSize;
        h = Math.Max(1, h);
        effectCamera = transform.parent?.gameObject;
        var bg = transform.parent?.parent?.Find(BackgroundCameraName);
        if (bg != null) backgroundCamera = bg.gameObject;
        var fxCam = effectCamera?.GetComponent<Camera>();
        if (fxCam == null)
        {
            ReportNoCamera();
            return;
        }
        var mat = GetComponent<MeshRenderer>()?.sharedMaterial;

        var bgCam = backgroundCamera?.GetComponent<Camera>();
        if (bgCam != null)
        {
            _backgroundTexture?.Release();
            _backgroundTexture = new RenderTexture(sampleSize, h, "_BackgroundTex");
            mat?.SetTexture("_BackgroundTex", _backgroundTexture);
            mat?.SetFloat("_HasBackground", 1f);
            bgCam.targetTexture = _backgroundTexture;
        }
        else mat?.SetFloat("_HasBackground", 0f);

        _effectTexture?.Release();
        _effectTexture = new RenderTexture(sampleSize, h, "_EffectTex");
        mat?.SetTexture("_MainTex", _effectTexture);
        mat?.SetTexture("_EffectTex", _effectTexture);
        fxCam.targetTexture = _effectTexture;
        cam ??= fxCam;
        mat?.SetFloat("_FlipTex", FlipTexture && IsWindowsDesktopPlayer ? 1f : 0f);
        _texturesFor = screen;
        _pendingSize = screen;
    }

    /// <summary>The main camera's size in pixels, which the effect images follow.</summary>
    static Vector2 ScreenPixels()
    {
        var main = Camera.main;
        return main != null
            ? main.TargetSize
            : new Vector2(Runtime.Current.Backend.ScreenWidth, Runtime.Current.Backend.ScreenHeight);
    }

    // Images of the old shape would show the effect camera a narrower or wider view than the main camera's.
    void FollowScreenSize()
    {
        var screen = ScreenPixels();
        if (screen == _texturesFor) { _pendingSize = screen; return; }
        if (screen != _pendingSize)
        {
            _pendingSize = screen;
            _pendingSince = Time.unscaledTime;
            return;
        }
        if (Time.unscaledTime - _pendingSince >= ResizeSettleSeconds) RebuildRenderTexturesAll();
    }

    bool FindEffectCamera()
    {
        if (cam.Alive()) return true;
        if (effectCamera == null || !effectCamera.IsAlive) effectCamera = transform.parent?.gameObject;
        cam = effectCamera?.GetComponent<Camera>();
        if (cam != null) return true;
        ReportNoCamera();
        // Nothing renders the drops, so the quad has nothing to threshold.
        mesh?.Clear();
        return false;
    }

    void ReportNoCamera()
    {
        if (_reportedNoCamera) return;
        _reportedNoCamera = true;
        Log.Error($"ResizeQuadEffectController on {gameObject.name}: its parent (effectCamera) has no Camera; the liquid is not drawn.");
    }

    // Only the full program can draw a look other than Regular, or convert to linear colour.
    void ChooseProgram(Material mat)
    {
        var want = _allLooksShader;
        if (want == null || !want.isSupported) return;
        var manager = SpawnersManager.instance;
        int slots = manager.Alive() ? Math.Min(manager!.spawnersID.Count, SpawnersManager.MaterialSlots) : 0;
        if (mat.GetFloat("isGammaColor") > 0.5f && OnlyRegularLook(mat, manager, slots))
        {
            if (slots <= 1 && singleLiquidShader is { isSupported: true }) want = singleLiquidShader;
            else if (regularLookShader is { isSupported: true }) want = regularLookShader;
        }
        // Switching programs looks the parameters up again, so it happens only when the looks change.
        if (!ReferenceEquals(mat.shader, want)) mat.shader = want;
    }

    static bool OnlyRegularLook(Material mat, SpawnersManager? manager, int slots)
    {
        if (mat.GetFloat("useMultipleStylesPerScene") <= 0.5f) return (int)(mat.GetFloat("_toon") + 0.5f) == (int)EnumTypes.Regular;
        for (int i = 0; i < slots; i++)
            if ((int)(manager!.StyleByID[i] + 0.5f) != (int)EnumTypes.Regular) return false;
        return true;
    }

    public void SetSorting(int id)
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.sortingOrder = id;
    }

    /// <summary>The effect camera stops rendering into a texture (the next frame makes new ones).</summary>
    public void AboutToRebuildAll()
    {
        if (cam != null) cam.targetTexture = null;
    }

    void RefreshViewCorners()
    {
        if (cam == null || !cam.IsAlive)
        {
            if (effectCamera == null || !effectCamera.IsAlive) effectCamera = transform.parent?.gameObject;
            cam = effectCamera?.GetComponent<Camera>();
        }
        if (cam == null) return;
        var (lo, hi) = CameraVisibility.ViewRect(cam);
        float z = cam.transform.position.Z;
        screenInitPosInWorld = new Vector3(lo.X, lo.Y, z);
        screenFinalPosInWorld = new Vector3(hi.X, hi.Y, z);
    }

    void RebuildQuad()
    {
        mesh ??= new Mesh { name = "EffectQuad" };
        mesh.Clear();
        var t = transform;
        var r = cullingRect;
        p1 = t.InverseTransformPoint(new Vector3(r.x, r.y, 0));
        p2 = t.InverseTransformPoint(new Vector3(r.x, r.height, 0));
        p3 = t.InverseTransformPoint(new Vector3(r.width, r.height, 0));
        p4 = t.InverseTransformPoint(new Vector3(r.width, r.y, 0));
        p1 -= new Vector3(radius, radius, 0);
        p2 += new Vector3(-radius, radius, 0);
        p3 += new Vector3(radius, radius, 0);
        p4 += new Vector3(radius, -radius, 0);

        RefreshViewCorners();
        float left = screenInitPosInWorld.X, right = screenFinalPosInWorld.X;
        float bottom = screenInitPosInWorld.Y, top = screenFinalPosInWorld.Y;
        if (right >= left)
        {
            p1.X = Math.Clamp(p1.X, left, right);
            p2.X = Math.Clamp(p2.X, left, right);
        }
        p3.X = MathF.Min(p3.X, right);
        p4.X = MathF.Min(p4.X, right);
        p1.Y = MathF.Max(p1.Y, bottom);
        p4.Y = MathF.Max(p4.Y, bottom);
        p2.Y = MathF.Min(p2.Y, top);
        p3.Y = MathF.Min(p3.Y, top);

        _corners[0] = new Vector3(p1.X, p1.Y, 0);
        _corners[1] = new Vector3(p2.X, p2.Y, 0);
        _corners[2] = new Vector3(p3.X, p3.Y, 0);
        _corners[3] = new Vector3(p4.X, p4.Y, 0);
        mesh.SetVertices(_corners);
        mesh.SetTriangles(QuadTriangles);
        mesh.RecalculateBounds();
        if (mf == null || !mf.IsAlive) mf = GetComponent<MeshFilter>();
        if (mf != null) mf.mesh = mesh;

        t.position = new Vector3(0, 0, 10);
        t.localScale = Vector3.One;

        // The shader reads the effect image where each corner sits in the effect camera's view.
        float w = right - left, hgt = top - bottom;
        for (int i = 0; i < 4; i++)
        {
            var world = t.TransformPoint(_corners[i]);
            _uvs[i] = w > 0 && hgt > 0 ? new Vector2((world.X - left) / w, (top - world.Y) / hgt) : Vector2.Zero;
        }
        mesh.SetUVs(_uvs);
    }
}
