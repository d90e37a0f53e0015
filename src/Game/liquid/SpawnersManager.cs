using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>
/// One slot of look values per live spawner (fill colour, threshold, edge, style, lens and
/// distortion), handed to the metaball material as arrays of a fixed length, so one material draws
/// several liquids of different colours and styles. Made on demand in its own root object.
/// </summary>
public class SpawnersManager : Behaviour
{
    /// <summary>
    /// Initialize and CleanSceneCache destroy the first active object with this exact name, so
    /// nothing else in a scene may carry it.
    /// </summary>
    public const string ManagerObjectName = "Pourix_SpawnersManager";
    /// <summary>Length of every array the material receives; the shader's arrays never change size.</summary>
    public const int MaterialSlots = 10;
    const string EffectQuadName = "EffectQuad";
    const string EffectCameraName = "1-EffectCamera";
    // Our renderer works in gamma colour space (colours go to the screen as they are).
    const bool ProjectUsesGammaColorSpace = true;

    public static SpawnersManager? instance;
    public bool forceToClearColorBuffers;
    public bool useMultipleStylesPerScene;
    public bool ColorSpaceGamma;
    public static string _scene = "";
    public List<int> spawnersID = new(MaterialSlots);
    public List<Color> FillColorByID = new(MaterialSlots);
    public List<float> CuttOffByID = new(MaterialSlots);
    public List<float> MultiplierByID = new(MaterialSlots);
    public List<Color> FresnelColorByID = new(MaterialSlots);
    public List<float> StyleByID = new(MaterialSlots);
    public List<float> LensSizeByID = new(MaterialSlots);
    public List<float> MagnitudeByID = new(MaterialSlots);
    public List<float> SpeedByID = new(MaterialSlots);
    public List<float> GlossOffsetByID = new(MaterialSlots);
    internal Color[] _arrayColors = Array.Empty<Color>();
    internal float[] _arrayCutOffStroke = Array.Empty<float>();
    internal Texture2D? _arrayTexture2DColors;
    public Camera? fresnelCamera;
    public ResizeQuadEffectController? quadEffect;
    internal MetaballParticleClass[]? _allparticles;
    System.Collections.IList[]? _slotLists;

    /// <summary>Where colour separation draws its random numbers (tests may seed it).</summary>
    internal static Random SeparationRandom = new();

    /// <summary>
    /// Scratch for SendArrays, refilled before each material call, so its contents mean nothing
    /// between calls.
    /// </summary>
    static readonly Color[] s_colors = new Color[MaterialSlots];
    static readonly float[] s_floats = new float[MaterialSlots];
    /// <summary>
    /// RebuildSlots walks this list while calling ChangeSpawnerValues, so code reached from there
    /// must not change it, or the foreach would throw.
    /// </summary>
    static readonly List<Pourix_Spawner> s_spawners = new();
    static readonly List<SpawnersManager> s_managers = new();
    static readonly List<MetaballParticleClass> s_particles = new();
    static readonly List<GameObject> s_objects = new();

    protected override void OnDestroy()
    {
        // The reference test keeps a manager that dies late from clearing a newer one that has
        // taken its place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (!forceToClearColorBuffers) return;
        // Lowered before the rebuild, so a request raised while it runs survives until the next
        // Update.
        forceToClearColorBuffers = false;
        RebuildSlots();
    }

    /// <summary>
    /// Makes a manager only when none is alive; the colour matters only then, as the starting fill
    /// of _arrayColors.
    /// </summary>
    static void Initialize(Color _c)
    {
        if (instance.Alive()) return;
        instance = null;
        var named = SceneObjects.Find(ManagerObjectName);
        // A leftover manager is destroyed rather than adopted, so the new one starts with empty
        // lists and spawners gain slots again as they are refreshed. The search by component runs
        // only when no active object has the name.
        if (named != null) DestroyImmediate(named);
        else
        {
            s_managers.Clear();
            FindObjectsByType(s_managers);
            foreach (var m in s_managers) if (m.IsAlive) DestroyImmediate(m.gameObject);
            s_managers.Clear();
        }
        var go = new GameObject(ManagerObjectName);
        var created = go.AddComponent<SpawnersManager>();
        instance = created;
        created._arrayColors = new Color[12];
        Array.Fill(created._arrayColors, _c);
        created._arrayCutOffStroke = new float[12];
        Array.Fill(created._arrayCutOffStroke, 0.3f);
    }

    /// <summary>Registers the spawner if needed, refreshes its slot and sends every slot to its material.</summary>
    public static void ChangeSpawnerValues(Pourix_Spawner _spawner)
    {
        if (_spawner == null) return;
        Initialize(_spawner.StrokeColor);
        var m = instance!;
        int slot = m.spawnersID.IndexOf(_spawner.GetInstanceID());
        if (slot >= 0) _spawner.HashID = slot;
        else RegisterSpawner(_spawner);
        m.WriteSlot(_spawner.HashID, _spawner);
        var mat = _spawner.WaterMaterial;
        if (mat == null) return;
        m.SendArrays(mat);
        mat.SetFloat("_toon", (float)_spawner.PourixType);
        mat.SetFloat("useMultipleStylesPerScene", m.useMultipleStylesPerScene ? 1f : 0f);
        mat.SetFloat("isGammaColor", ProjectUsesGammaColorSpace ? 1f : 0f);
    }

    /// <summary>Appends a slot for the spawner, first telling its fill colour apart from any slot it nearly matches.</summary>
    public static void RegisterSpawner(Pourix_Spawner _spawner)
    {
        if (_spawner == null) return;
        Initialize(_spawner.StrokeColor);
        var m = instance!;
        var fill = _spawner.FillColor;
        for (int i = 0; i < m.FillColorByID.Count; i++)
        {
            var c = m.FillColorByID[i];
            if (MathF.Abs(c.r - fill.r) < 0.01f && MathF.Abs(c.g - fill.g) < 0.01f && MathF.Abs(c.b - fill.b) < 0.01f)
            {
                _spawner.FillColor = SeparatedColor(fill.a);
                break;
            }
        }
        m.spawnersID.Add(_spawner.GetInstanceID());
        m.FillColorByID.Add(default);
        m.CuttOffByID.Add(0f);
        m.MultiplierByID.Add(0f);
        m.FresnelColorByID.Add(default);
        m.StyleByID.Add(0f);
        m.LensSizeByID.Add(0f);
        m.MagnitudeByID.Add(0f);
        m.SpeedByID.Add(0f);
        m.GlossOffsetByID.Add(0f);
        _spawner.HashID = m.spawnersID.Count - 1;
        m.WriteSlot(_spawner.HashID, _spawner);
    }

    /// <summary>The spawner's look values into slot <paramref name="h"/> of the nine value lists.</summary>
    void WriteSlot(int h, Pourix_Spawner s)
    {
        FillColorByID[h] = s.FillColor;
        CuttOffByID[h] = s.AlphaCutOff;
        MultiplierByID[h] = Multiplier(s);
        FresnelColorByID[h] = s.StrokeColor;
        StyleByID[h] = (float)s.PourixType;
        LensSizeByID[h] = s.LensMag;
        MagnitudeByID[h] = s.Distortion;
        SpeedByID[h] = s.DistortionSpeed;
        GlossOffsetByID[h] = s.GlossOffset;
    }

    // The liquid keeps its own opacity: drops drawn below full opacity add less density than colour
    // to the effect image, which would brighten the liquid, thin it and skew the shader's slot match.
    static Color SeparatedColor(float alpha)
    {
        // The old red, green and blue play no part: each channel is a fresh random number shifted
        // by 0.01 up or down, so it runs from -0.01 to just under 1.01. A sign draw of 0.7 and a
        // channel draw of 0.4 give 0.41. The three signs are drawn before the three channels, an
        // order that seeded results depend on.
        var rnd = SeparationRandom;
        float or = rnd.NextSingle() > 0.5f ? 0.01f : -0.01f;
        float og = rnd.NextSingle() > 0.5f ? 0.01f : -0.01f;
        float ob = rnd.NextSingle() > 0.5f ? 0.01f : -0.01f;
        return new Color(or + rnd.NextSingle(), og + rnd.NextSingle(), ob + rnd.NextSingle(), alpha);
    }

    /// <summary>
    /// One material array serves two settings: the two refracting styles send Intensity through it,
    /// the others AlphaStroke.
    /// </summary>
    static float Multiplier(Pourix_Spawner s)
        => s.PourixType is EnumTypes.Refracting or EnumTypes.Refract_Glossy ? s.Intensity : s.AlphaStroke;

    void SendArrays(Material mat)
    {
        SendColors(mat, "_colors", FillColorByID);
        SendFloats(mat, "_cutoffs", CuttOffByID);
        SendFloats(mat, "_multipliers", MultiplierByID);
        SendColors(mat, "_fresnels", FresnelColorByID);
        SendFloats(mat, "_styles", StyleByID);
        SendFloats(mat, "_lens", LensSizeByID);
        SendFloats(mat, "_mags", MagnitudeByID);
        SendFloats(mat, "_speeds", SpeedByID);
        SendFloats(mat, "_glossOffset", GlossOffsetByID);
    }

    /// <summary>One list as a material array of exactly <see cref="MaterialSlots"/> entries, the unused ones opaque black.</summary>
    static void SendColors(Material mat, string name, List<Color> list)
    {
        for (int i = 0; i < MaterialSlots; i++) s_colors[i] = i < list.Count ? list[i] : new Color(0f, 0f, 0f, 1f);
        mat.SetColorArray(name, s_colors);
    }

    /// <summary>One list as a material array of exactly <see cref="MaterialSlots"/> entries, the unused ones -1.</summary>
    static void SendFloats(Material mat, string name, List<float> list)
    {
        for (int i = 0; i < MaterialSlots; i++) s_floats[i] = i < list.Count ? list[i] : -1f;
        mat.SetFloatArray(name, s_floats);
    }

    /// <summary>The ten parallel slot lists, for what is done to every one of them alike.</summary>
    System.Collections.IList[] SlotLists() => _slotLists ??= new System.Collections.IList[]
    {
        spawnersID, FillColorByID, CuttOffByID, MultiplierByID, FresnelColorByID,
        StyleByID, LensSizeByID, MagnitudeByID, SpeedByID, GlossOffsetByID,
    };

    /// <summary>Frees the spawner's slot; later slots move down and their spawners pick up the new index at their next refresh.</summary>
    public static void DeleteSpawnerValues(Pourix_Spawner _spawner)
    {
        var m = instance;
        if (!m.Alive() || _spawner == null) return;
        int slot = m!.spawnersID.IndexOf(_spawner.GetInstanceID());
        if (slot < 0) return;
        foreach (var list in m.SlotLists()) list.RemoveAt(slot);
    }

    public static void SetSorting(int sortingID)
    {
        Initialize(Color.white);
        var m = instance!;
        // The quad is looked up by name once and kept; if no active object has that name, the call
        // changes no sorting.
        if (m.quadEffect == null)
            m.quadEffect = SceneObjects.Find(EffectQuadName)?.GetComponent<ResizeQuadEffectController>();
        if (m.quadEffect.Alive()) m.quadEffect!.SetSorting(sortingID);
    }

    public static void ReloadAllSpawners()
    {
        Initialize(Color.black);
        instance!.forceToClearColorBuffers = true;
    }

    public static void SetFresnelColor(Color StrokeColor)
    {
        Initialize(StrokeColor);
        var m = instance!;
        if (m.fresnelCamera == null)
            m.fresnelCamera = SceneObjects.Find(EffectCameraName)?.GetComponent<Camera>();
        s_spawners.Clear();
        FindObjectsByType(s_spawners);
        // No slot is written here; FresnelColorByID takes the colour when ChangeSpawnerValues runs
        // for the spawner.
        foreach (var s in s_spawners) s.StrokeColor = StrokeColor;
        s_spawners.Clear();
        // The effect image must stay clear where there is no liquid, so only the colour is taken, not its opacity.
        if (m.fresnelCamera.Alive()) m.fresnelCamera!.backgroundColor = StrokeColor.WithAlpha(0f);
    }

    public static MetaballParticleClass[] GetAllParticles()
    {
        Initialize(Color.white);
        // Each call searches the scene again and allocates a new array, so it is costly to call
        // every frame.
        instance!._allparticles = fetchAllParticles();
        return instance._allparticles;
    }

    static MetaballParticleClass[] fetchAllParticles()
    {
        s_particles.Clear();
        FindObjectsByType(s_particles);
        // Copied out before the shared list is cleared, so the caller's array stays intact.
        var all = s_particles.ToArray();
        s_particles.Clear();
        return all;
    }

    public static void CleanSceneCache()
    {
        s_objects.Clear();
        SceneObjects.FindAllContaining("PourixParticlesID_", s_objects);
        // Matches can be nested, and destroying a parent takes its children along, hence the check
        // before each one.
        foreach (var go in s_objects) if (go.IsAlive) DestroyImmediate(go);
        s_objects.Clear();
        var named = SceneObjects.Find(ManagerObjectName);
        if (named != null) DestroyImmediate(named);
        else
        {
            s_managers.Clear();
            FindObjectsByType(s_managers);
            foreach (var m in s_managers) if (m.IsAlive) DestroyImmediate(m.gameObject);
            s_managers.Clear();
        }
        // Reached with a live manager only if the objects destroyed above did not include the
        // current one.
        if (instance.Alive()) instance!.RebuildSlots();
    }

    void RebuildSlots()
    {
        foreach (var list in SlotLists()) list.Clear();
        s_spawners.Clear();
        FindObjectsByType(s_spawners);
        foreach (var s in s_spawners) ChangeSpawnerValues(s);
        var styles = new HashSet<EnumTypes>();
        bool differs = false;
        var first = s_spawners.Count > 0 ? s_spawners[0] : null;
        foreach (var s in s_spawners)
        {
            styles.Add(s.PourixType);
            if (first != null && (s.StrokeColor != first.StrokeColor || s.AlphaCutOff != first.AlphaCutOff || s.TintColor != first.TintColor
                || s.Intensity != first.Intensity || s.Distortion != first.Distortion || s.DistortionSpeed != first.DistortionSpeed
                || s.GlossOffset != first.GlossOffset))
                differs = true;
        }
        useMultipleStylesPerScene = styles.Count + (differs ? 1 : 0) > 1;
        // The refreshes above sent the flag as it was before; the materials get the new value now.
        foreach (var s in s_spawners) s.WaterMaterial?.SetFloat("useMultipleStylesPerScene", useMultipleStylesPerScene ? 1f : 0f);
        s_spawners.Clear();
    }
}
