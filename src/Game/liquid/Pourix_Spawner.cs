/*
 * Keeps a pool of particle objects and recycles them: emission takes members that are switched
 * off, configures them and switches them on, so a drop can be poured again once it is inactive.
 * SetupParticles builds the pool under a holder object; StreamRoutine then releases drops over
 * time, while SpawnAll releases them in one call. Streams end cooperatively, by checking a flag
 * and a ticket that RequestStop changes, and Restore also switches the drops off. Look settings
 * reach SpawnersManager through SetWaterParams, which compares them with the last values sent. A
 * separate routine counts the colliders inside target shapes on physics steps, raises the fill
 * event and then stays quiet until it is re-armed.
 */
using System.Collections;
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>
/// The source of one body of liquid: a fixed pool of particles made from one template, switched on
/// one after another as a stream (or all at once) with this spawner's physical and visual settings,
/// and one slot in the metaball renderer that gives the particles their colour and style.
/// </summary>
public class Pourix_Spawner : Behaviour
{
    const string FillerStreamError = "You're trying spawn particles in a Filler type. You should create a water spawner instead";
    static int s_nextInstanceId;

    /// <summary>
    /// The spawner that manager calls, RunSpawner and StopSpawner go through. Awake points it at
    /// this component unless it is already set.
    /// </summary>
    public Pourix_Spawner? instance;
    public int HashID = -1;
    public EnumTypes PourixType = EnumTypes.Regular;
    public EmissionType PourixEmissionType = EmissionType.ParticleSystem;
    public FillerColliderType PourixFillerType = FillerColliderType.Box;
    public bool FillerColliderMasked;
    public string PourixRenderType = "";
    public string PourixVersion = "1.2";
    public GameObject? DropObject;
    public MetaballParticleClass[]? WaterDropsObjects;
    public string ParticlesTag = "Metaball_liquid";
    public bool PersistentFluid;
    public float size = 0.45f;
    public bool ScaleDown;
    /// <summary>
    /// Zero or less is handed to a streamed drop as -1; SpawnAll passes the value on unchanged.
    /// </summary>
    public float LifeTime = 5f;
    /// <summary>
    /// Seconds between emissions. Exactly 0 makes Spawn(int) release the pool in one call; in a
    /// stream, anything below 0.001 means one emission per frame.
    /// </summary>
    public float DelayBetweenParticles = 0.05f;
    public float TrailStartSize = 0.4f;
    public float TrailEndSize = 0.4f;
    public float TrailDelay = 0.1f;
    public Material? WaterMaterial;
    public bool StyleByID;
    public int Sorting;
    public int ColorScheme = 1;
    public Color FillColor = new(0f, 0.4392157f, 1f, 1f);
    public Color StrokeColor = new(0.0156863f, 0.6117647f, 1f, 1f);
    public bool Blending;
    [SerializeField] internal bool _lastBlending;
    public float AlphaCutOff = 0.2f;
    public float AlphaStroke = 0.2f;
    public Color TintColor = new(0f, 0.4392157f, 1f, 1f);
    public float Intensity = 0.5f;
    public float LensMag = 1.2f;
    public float Distortion = 3f;
    public float DistortionSpeed = 4f;
    public bool GlowEffect;
    public Color GlowColor = new(1f, 1f, 1f, 0.4f);
    public float GlowSize = 1.5f;
    public int GlowSortingOrder = -1;
    public float GlossOffset = 1f;
    [SerializeField] internal bool _lastGlowEnabledValue;
    /// <summary>
    /// Launch velocity in world axes for SpawnAll; streamed drops get theirs from Speed and the
    /// spawner's rotation.
    /// </summary>
    public Vector2 initSpeed = new(1f, -1.8f);
    public float Speed = 20f;
    public PhysicsMaterial2D? PhysicMat;
    /// <summary>
    /// Collider radius before the particle's scale is applied: 0.95 at size 0.45 gives a radius of
    /// 0.4275 and a drop 0.855 wide.
    /// </summary>
    public float ColliderSize = 0.95f;
    public bool AutoMass = true;
    public float Mass = 1f;
    public float LinearDrag;
    public float AngularDrag;
    public float GravityScale = 1f;
    public bool FreezeRotation;
    public Vector2 SpeedLimiterX = new(-300f, 300f);
    public Vector2 SpeedLimiterY = new(-300f, 300f);
    public bool SimulateOnAwake = true;
    public bool SimulateInEditor;
    public bool SimulateInPlayMode;
    public int DropCount = 100;
    /// <summary>Drops a stream lets go at each emission, side by side across the spout; more makes a thicker, faster pour.</summary>
    public int DropsPerEmission = 1;
    [SerializeField] internal int _lastDropCount = 100;
    public bool Loop = true;
    /// <summary>
    /// Drops currently out. Emission raises it and a drop's switch-off lowers it, so resets must
    /// respect drops that are still active.
    /// </summary>
    public int DropsUsed;
    public bool DynamicChanges = true;
    public PourixEvents? OnValidateShapeFill;
    public Collider2D[]? ShapeFillCollider2D;
    public int ShapeFillCollider2DCount = 3;
    /// <summary>
    /// Share of the expected drops that must overlap a shape for it to count as full: 0.5 with a
    /// DropCount of 100 asks for 50.
    /// </summary>
    public float ShapeFillAccuracy = 1f;
    public PourixEvents? OnContactEnterList;
    public PourixEvents? OnSpawnerAboutStart;
    public PourixEvents? OnSpawnerAboutEnd;
    public PourixEvents? OnSpawnerEmitingParticle;
    /// <summary>
    /// Makes the next SetWaterParams call send the values even if none has changed; set after a
    /// pool rebuild.
    /// </summary>
    internal bool _forceToRefresh;
    internal Color _lastFillColor, _lastStrokeColor, _lastFresnelColor;
    internal float _lastAlphaCutOff, _lastAlphaStroke;
    internal Color _lastTintColor;
    internal float _lastIntensity, _lastLensMag, _lastDistortion, _lastDistortionSpeed, _lastGlossOffset;
    internal EnumTypes _lastTypeID = EnumTypes.Regular;
    public int TheIdentifier;
    public bool isRefractingMaterial;
    public int usableDropsCount;
    /// <summary>
    /// Drop limit for SpawnAll when Loop is off. Restore sets it to the size of the whole pool.
    /// </summary>
    public int DefaultCount;
    internal bool _breakLoop;
    /// <summary>
    /// Holder object that owns the pool's particles; destroying it destroys them too.
    /// </summary>
    internal GameObject? _parent;
    [SerializeField] internal string _parentNameID = "PourixParticlesID_";
    /// <summary>
    /// Drops streamed since the last completed round, which ends when this reaches DropCount.
    /// Unlike DropsUsed, it does not fall when a drop is switched off.
    /// </summary>
    internal int _spawnedDrops;
    /// <summary>
    /// Lets the end event fire once per round; emitting a drop arms it again.
    /// </summary>
    internal bool _canInvokeAttheEnd = true;
    public Camera? fresnelCamera;
    internal int _lastSorting;
    /// <summary>
    /// Running blocks a second check, break asks the running one to end, and complete blocks new
    /// checks until the re-arm routine clears it.
    /// </summary>
    internal bool _checkOnFillRunning, _breakCheckOnFill, _checkOnFillComplete;

    // The identity number exists from creation, so a pool built before the first frame already has a unique holder name.
    readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    // Every stop request bumps this; a stream started before it ends at its next check, even if a newer stream cleared _breakLoop.
    int _stopTicket;
    WaitForSeconds? _emitWait;
    /// <summary>
    /// NaN differs from every delay, so the first comparison cannot match by accident.
    /// </summary>
    float _emitWaitSeconds = float.NaN;
    bool _warnedNoMaterial;

    /// <summary>The spawners alive now, in the order they were made (the liquid's levelling walks their pools).</summary>
    internal static readonly List<Pourix_Spawner> Live = new();

    public int AllBallsCount { get; private set; }
    /// <summary>
    /// Set when a stream begins or SpawnAll runs; cleared by StopSpawning, Restore and
    /// SetupParticles. While it is set, StreamRoutine refuses to begin.
    /// </summary>
    public bool IsSpawning { get; private set; }
    public GameObject? Parent => _parent;

    /// <summary>This component's identity number, unique among live components.</summary>
    public int GetInstanceID() => _instanceId;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        // Drops entries whose component is gone, so that walkers of the list do not meet dead
        // spawners.
        Live.RemoveAll(static s => !s.IsAlive);
        Live.Add(this);
        // Copies of a template would otherwise share one listener list with the template and each other.
        OnValidateShapeFill = OnValidateShapeFill?.Copy();
        OnContactEnterList = OnContactEnterList?.Copy();
        OnSpawnerAboutStart = OnSpawnerAboutStart?.Copy();
        OnSpawnerAboutEnd = OnSpawnerAboutEnd?.Copy();
        OnSpawnerEmitingParticle = OnSpawnerEmitingParticle?.Copy();
    }

    protected override void Start()
    {
        TheIdentifier = GetInstanceID();
        StartCoroutine(OpeningRoutine());
        // Registers the look values at once, before the opening routine's delay has passed and any
        // drop is out.
        SpawnersManager.ChangeSpawnerValues(instance ?? this);
    }

    protected override void Update() => CallShapeFillValidationUpdate();

    protected override void OnDestroy()
    {
        Live.Remove(this);
        var self = instance ?? this;
        SpawnersManager.DeleteSpawnerValues(self);
        // The holder is created without a parent, so it would outlive the spawner if it were not
        // destroyed here.
        if (self._parent.Alive()) DestroyImmediate(self._parent);
    }

    IEnumerator OpeningRoutine()
    {
        yield return new WaitForSeconds(0.25f);
        // Either the stream starts by itself, or the spawner stays idle, keeps its pool's settings
        // up to date and lets a ColliderFiller on the same object fill.
        if (SimulateOnAwake && PourixEmissionType == EmissionType.ParticleSystem)
        {
            // Must come before Spawn: it raises the stop ticket, which would cancel a stream
            // requested earlier, and it sets DefaultCount to the pool size.
            Restore();
            yield return WaitForEndOfFrame.Instance;
            Spawn(DefaultCount);
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        StartCoroutine(QuietPropertyUpdater());
        GetComponent<ColliderFiller>()?.Fill();
    }

    // ---- pool ----

    public void SetupAndThenSpawn() => SetupParticles(true);

    /// <summary>
    /// Replaces the whole pool: the old holder and its particles are destroyed at once and
    /// DropCount new ones are made, all switched off. References to old particles are dead
    /// afterwards.
    /// </summary>
    public void SetupParticles(bool spawnAfterCreated)
    {
        // The running stream ends at its next check; leaving IsSpawning set would refuse every later request.
        RequestStop();
        IsSpawning = false;
        var pool = WaterDropsObjects;
        // A pool that arrived already built has no recorded holder, so it is taken from the first
        // particle's parent; the old particles then go with it below.
        if (_parent == null && pool != null && pool.Length > 0 && pool[0].Alive())
            _parent = pool[0].transform.parent?.gameObject;
        string holderName = _parentNameID + GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_parent == null)
        {
            // With no holder known, one left under this spawner's name is looked up and removed,
            // so two never share a name such as PourixParticlesID_7.
            var old = SceneObjects.Find(holderName);
            if (old != null) DestroyImmediate(old);
        }
        if (_parent.Alive()) DestroyImmediate(_parent);
        _parent = new GameObject(holderName);

        int count = Math.Max(0, DropCount);
        var template = DropObject;
        // A template that cannot work gives an empty array rather than null, so loops over the
        // pool simply do nothing.
        if (template == null || template.GetComponent<MetaballParticleClass>() == null)
        {
            Log.Error($"Pourix_Spawner {gameObject.name}: the particle template is missing or has no MetaballParticleClass; the pool stays empty.");
            count = 0;
        }
        pool = new MetaballParticleClass[count];
        WaterDropsObjects = pool;
        var here = transform.position;
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(template!);
            go.transform.position = here;
            go.transform.rotation = Quaternion.Identity;
            var p = go.GetComponent<MetaballParticleClass>()!;
            pool[i] = p;
            // Switched off before the rest of the setup, so the pool starts with every drop
            // available for emission.
            p.Active = false;
            var rb = p.Body;
            if (rb != null) rb.linearVelocity = Vector2.Zero;
            // Keeps the world position while reparenting; the local scale is set afterwards, so it
            // is the final one.
            go.transform.SetParent(_parent.transform, true);
            go.transform.localScale = new Vector3(size, size, 1f);
            // For the first particle this is its own layer, which works because pool[0] was
            // assigned above; the others copy it, so the pool shares one layer.
            go.layer = pool[0].gameObject.layer;
            go.tag = ParticlesTag;
            SetupGlow(p);
            var sr = p.Sprite;
            if (sr != null) sr.color = FillColor;
            var tr = p.Trail;
            if (tr != null) { tr.startColor = FillColor; tr.endColor = FillColor; }
            p.BlendingColor = Blending;
            ApplyTrail(p);
            // Back link from the particle to the spawner that owns it.
            p.SpawnerParent = this;
        }
        AllBallsCount = pool.Length;
        // A stream starts counting afresh with its new pool; in filler mode the counters are left
        // as they are.
        if (PourixEmissionType == EmissionType.ParticleSystem)
        {
            _spawnedDrops = 0;
            DropsUsed = 0;
        }
        _forceToRefresh = true;
        // A coroutine needs an active object, so an inactive spawner skips the re-arm.
        if (gameObject.activeInHierarchy) StartCoroutine(ReArmShapeFillRoutine());
        if (spawnAfterCreated) Spawn(DefaultCount);
    }

    /// <summary>
    /// Gives the particle a child sprite for its glow, or removes the one a template copy brought
    /// along when glow is off.
    /// </summary>
    void SetupGlow(MetaballParticleClass p)
    {
        var t = p.transform;
        if (GlowEffect)
        {
            _lastGlowEnabledValue = true;
            var glow = new GameObject("_glow", t);
            glow.transform.localPosition = new Vector3(0f, 0f, -1f);
            // Relative to the particle, so it grows with the drop: GlowSize 1.5 at size 0.45 shows
            // at 0.675.
            glow.transform.localScale = new Vector3(GlowSize, GlowSize, GlowSize);
            var gsr = glow.AddComponent<SpriteRenderer>();
            gsr.sprite = p.Sprite?.sprite;
            gsr.color = GlowColor;
            gsr.sortingOrder = GlowSortingOrder;
        }
        else
        {
            // Runs backwards because DestroyImmediate shortens the child list, which would make a
            // forward loop skip the next child.
            for (int c = t.childCount - 1; c >= 0; c--)
            {
                var child = t.GetChild(c).gameObject;
                if (child.name == "_glow") DestroyImmediate(child);
            }
        }
    }

    void ApplyTrail(MetaballParticleClass p)
    {
        var tr = p.Trail;
        if (tr == null) return;
        // A start width of zero or less means no trail. The branch below enables it again, so a
        // later change of width takes effect on recycled drops.
        if (TrailStartSize <= 0f) { tr.enabled = false; return; }
        tr.enabled = true;
        tr.startWidth = TrailStartSize;
        tr.endWidth = TrailEndSize;
        tr.time = TrailDelay;
    }

    void ApplyBody(MetaballParticleClass p)
    {
        var rb = p.Body;
        if (rb == null) return;
        // Assign only what changed: writing body settings every frame would wake every resting drop.
        if (rb.sharedMaterial != PhysicMat) rb.sharedMaterial = PhysicMat;
        if (rb.linearDamping != LinearDrag) rb.linearDamping = LinearDrag;
        if (rb.angularDamping != AngularDrag) rb.angularDamping = AngularDrag;
        if (rb.gravityScale != GravityScale) rb.gravityScale = GravityScale;
        if (rb.useAutoMass != AutoMass) rb.useAutoMass = AutoMass;
        // The explicit mass applies just when automatic mass is off, since the two settings
        // exclude each other.
        if (!AutoMass && rb.mass != Mass) rb.mass = Mass;
        if (FreezeRotation && !rb.freezeRotation) rb.freezeRotation = true;
    }

    void ApplyCollider(MetaballParticleClass p)
    {
        var cc = p.Collider;
        if (cc == null) return;
        if (cc.sharedMaterial != PhysicMat) cc.sharedMaterial = PhysicMat;
        cc.radius = ColliderSize;
    }

    // ---- emission ----

    public void Spawn() => Spawn(DefaultCount);

    public void Spawn(int count)
    {
        // An exact zero selects the burst; any other delay, however small, goes through a stream.
        if (DelayBetweenParticles == 0f)
        {
            // Drops already out are counted first because SpawnAll adds to the total: with 3 of
            // 100 still active and Loop on, it starts at 3, gains 97 and ends at 100.
            DropsUsed = CountDropsOut();
            SpawnAll();
        }
        // The count starts again only when the stream really begins: a refused request leaves it alone.
        else StartStream(0f, initSpeed, recount: true);
    }

    public void Spawn(int count, Vector3 pos) => StartStream(0f, initSpeed, recount: false);

    /// <summary>
    /// Starts a stream after the given delay in seconds. DropsUsed carries on from its present
    /// value, as in the overload above.
    /// </summary>
    public void Spawn(int count, Vector3 pos, Vector2 InitVelocity, float delay) => StartStream(delay, InitVelocity, recount: false);

    public void RunSpawner() => (instance ?? this).Spawn(DefaultCount);
    /// <summary>
    /// Clears the liquid as well as stopping it; StopSpawning leaves released drops in play.
    /// </summary>
    public void StopSpawner() => (instance ?? this).Restore();

    void StartStream(float delay, Vector2 velocity, bool recount)
    {
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning($"Pourix_Spawner {gameObject.name} is inactive; the stream does not start.");
            return;
        }
        StartCoroutine(StreamRoutine(delay, velocity, recount));
    }

    // Drops still out from an earlier pour count as in use, so their later switch-off cannot take the count below zero.
    int CountDropsOut()
    {
        int n = 0;
        var pool = WaterDropsObjects;
        if (pool == null) return 0;
        for (int i = 0; i < pool.Length; i++) if (pool[i].Alive() && pool[i].Active) n++;
        return n;
    }

    /// <summary>
    /// Needs both marks: the flag is cleared by the next stream, the ticket is not. A stream that
    /// began at ticket 4 sees 5 after a stop and ends, while a newer one that read 5 goes on.
    /// </summary>
    void RequestStop()
    {
        _breakLoop = true;
        _stopTicket++;
    }

    IEnumerator StreamRoutine(float delay, Vector2 velocity, bool recount)
    {
        // One stream at a time: a request made while another is running ends here without an
        // event.
        if (IsSpawning) yield break;
        if (PourixEmissionType == EmissionType.FillerCollider)
        {
            Log.Error(FillerStreamError);
            yield break;
        }
        var pool = WaterDropsObjects;
        // Builds the pool on first use, or again if its particles have been destroyed.
        if (pool == null || pool.Length == 0 || !pool[0].Alive()) SetupParticles(false);
        // Read after SetupParticles, which raises the ticket itself; read before it, the stream
        // would take its own setup for a stop request and end.
        int ticket = _stopTicket;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        // Stopped while waiting, or another stream started first: this one never begins.
        if (ticket != _stopTicket || IsSpawning) yield break;
        _breakLoop = false;
        IsSpawning = true;
        if (recount) DropsUsed = CountDropsOut();
        InvokeOnSpawnerStart(gameObject);
        while (true)
        {
            pool = WaterDropsObjects ?? Array.Empty<MetaballParticleClass>();
            int lane = 0;
            for (int i = 0; i < pool.Length; i++)
            {
                // Checked before each drop, so a stop made during the wait or inside a listener
                // takes effect before another is released.
                if (_breakLoop || ticket != _stopTicket) yield break;
                var p = pool[i];
                // Drops still in play are passed over; a later pass picks them up once they are
                // switched off.
                if (!p.Alive() || p.Active) continue;
                int lanes = Math.Max(1, DropsPerEmission);
                EmitStreamed(p, lane, lanes);
                // Drops of one row leave in the same frame. With three lanes, the first two raise
                // their event at once and the third fills the row, waits, and then raises its own.
                if (++lane < lanes)
                {
                    InvokeOnSpawnerEmittinEachParticle(gameObject, p.gameObject);
                    continue;
                }
                lane = 0;
                yield return EmitWait();
                // The drop may have been destroyed during the wait, for example by a pool rebuild.
                if (p.Alive()) InvokeOnSpawnerEmittinEachParticle(gameObject, p.gameObject);
            }
            // Gives the frame back on every pass. When all drops are active the loop above yields
            // nothing, and without this line the routine would spin forever.
            yield return WaitForEndOfFrame.Instance;
            // Also checked here, so a stream over an empty pool still ends when told to.
            if (_breakLoop || ticket != _stopTicket) yield break;
            // A round may take several passes: with 20 of 100 drops still out, the first releases
            // 80 and later ones add 20 as drops come free.
            if (_spawnedDrops >= DropCount)
            {
                // Guards rounds that release nothing: with a DropCount of 0 the test above holds
                // on every pass, yet the event fires once.
                if (_canInvokeAttheEnd)
                {
                    InvokeOnSpawnerEnd(gameObject);
                    _canInvokeAttheEnd = false;
                }
                _spawnedDrops = 0;
                if (!Loop) yield break;
            }
        }
    }

    /// <summary>
    /// Gives the pause after a full row: null, meaning the next frame, for very short delays,
    /// otherwise a wait object that is rebuilt just when the delay has changed.
    /// </summary>
    object? EmitWait()
    {
        if (DelayBetweenParticles < 0.001f) return null;
        if (_emitWait == null || _emitWaitSeconds != DelayBetweenParticles)
        {
            _emitWaitSeconds = DelayBetweenParticles;
            _emitWait = new WaitForSeconds(DelayBetweenParticles);
        }
        return _emitWait;
    }

    /// <summary>Lets <paramref name="p"/> go as drop <paramref name="lane"/> of <paramref name="lanes"/> side by side, a drop apart, centred on the spout.</summary>
    void EmitStreamed(MetaballParticleClass p, int lane = 0, int lanes = 1)
    {
        _canInvokeAttheEnd = true;
        p.LifeTime = LifeTime > 0f ? LifeTime : -1f;
        var t = p.transform;
        var at = transform.position;
        // Rows lie along the spawner's own right axis. With three lanes, ColliderSize 0.95 and
        // size 0.45, the offsets are -0.855, 0 and 0.855; with two they are -0.4275 and 0.4275.
        if (lanes > 1) at += transform.right * ((lane - (lanes - 1) * 0.5f) * 2f * ColliderSize * size);
        t.position = at;
        t.localScale = new Vector3(size, size, 1f);
        p.SetColor(FillColor);
        SetWaterParams(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
        // Trail, limits, body and collider are applied again at each release, so changed settings
        // reach recycled drops without a pool rebuild.
        ApplyTrail(p);
        p.Velocity_Limiter_X = SpeedLimiterX;
        p.Velocity_Limiter_Y = SpeedLimiterY;
        ApplyBody(p);
        ApplyCollider(p);
        p.ScaleDown = ScaleDown;
        p.Active = true;
        // Clears the mark left from the drop's previous use.
        p.witinTarget = false;
        var rb = p.Body;
        if (rb != null)
        {
            var up = transform.up;
            // Launches along the spawner's downward axis: upright with Speed 20 this is (0, -20),
            // and turning the spawner turns the stream.
            rb.linearVelocity = -new Vector2(up.X, up.Y) * Speed;
        }
        DropsUsed += 1;
        _spawnedDrops += 1;
    }

    /// <summary>
    /// Releases inactive drops of the existing pool in a single call, all at the spawner's
    /// position; it does not build a pool.
    /// </summary>
    public void SpawnAll()
    {
        IsSpawning = true;
        int emitted = 0;
        var pool = WaterDropsObjects;
        if (pool == null) return;
        for (int i = 0; i < pool.Length; i++)
        {
            var p = pool[i];
            if (!p.Alive() || p.Active) continue;
            p.LifeTime = LifeTime;
            p.transform.position = transform.position;
            p.Active = true;
            p.witinTarget = false;
            // Counted like a streamed drop: each one lowers the count again when it is switched off.
            DropsUsed += 1;
            // With dynamic changes off, burst drops keep the scale they already have and no look
            // values are sent from here.
            if (DynamicChanges)
            {
                p.transform.localScale = new Vector3(size, size, 1f);
                SetWaterParams(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
            }
            var rb = p.Body;
            if (rb != null) rb.linearVelocity = initSpeed;
            emitted += 1;
            // The limit counts drops released by this call and applies just when Loop is off: a
            // DefaultCount of 10 then stops after ten, while with Loop on every inactive drop goes
            // out.
            if (emitted >= DefaultCount && !Loop) break;
        }
    }

    /// <summary>
    /// Ends the stream but leaves released drops and DropsUsed alone, so the liquid already poured
    /// stays.
    /// </summary>
    public void StopSpawning()
    {
        IsSpawning = false;
        RequestStop();
    }

    /// <summary>
    /// Stops emission, switches every drop off and makes the whole pool available again.
    /// </summary>
    public void Restore()
    {
        RequestStop();
        IsSpawning = false;
        var pool = WaterDropsObjects;
        if (pool != null)
        {
            for (int i = 0; i < pool.Length; i++)
            {
                var p = pool[i];
                if (!p.Alive()) continue;
                if (p.Active) p.Active = false;
                p.witinTarget = false;
            }
        }
        // Comes after the loop because each switch-off lowers the count; zeroing it first would
        // let it fall below zero.
        DropsUsed = 0;
        usableDropsCount = AllBallsCount;
        DefaultCount = AllBallsCount;
    }

    // ---- renderer values ----

    public Material? GetCurrentMaterial() => WaterMaterial;

    /// <summary>
    /// Called for each streamed drop and, in idle mode, for each pool member every frame, so it
    /// does nothing costly unless a value differs from the last one sent.
    /// </summary>
    public void SetWaterParams(Color fill, Color fresnel, float alphaCutoff, float multiplier)
    {
        bool changed = _forceToRefresh
            || !SameColor(fill, _lastFillColor) || !SameColor(StrokeColor, _lastStrokeColor)
            || !SameColor(fresnel, _lastFresnelColor) || !SameColor(TintColor, _lastTintColor)
            || alphaCutoff != _lastAlphaCutOff || AlphaStroke != _lastAlphaStroke || Intensity != _lastIntensity
            || Distortion != _lastDistortion || DistortionSpeed != _lastDistortionSpeed || GlossOffset != _lastGlossOffset
            || PourixType != _lastTypeID || LensMag != _lastLensMag;
        if (changed)
        {
            if (WaterMaterial == null && !_warnedNoMaterial)
            {
                _warnedNoMaterial = true;
                Log.Warning($"Pourix_Spawner {gameObject.name} has no WaterMaterial; its liquid values reach no material.");
            }
            // Hands over the spawner itself, not the arguments, so the manager works from the
            // component; the arguments serve the comparison.
            SpawnersManager.ChangeSpawnerValues(instance ?? this);
            _lastFillColor = fill;
            _lastStrokeColor = StrokeColor;
            _lastFresnelColor = fresnel;
            _lastTintColor = TintColor;
            _lastAlphaCutOff = alphaCutoff;
            _lastAlphaStroke = AlphaStroke;
            _lastIntensity = Intensity;
            _lastDistortion = Distortion;
            _lastDistortionSpeed = DistortionSpeed;
            _lastGlossOffset = GlossOffset;
            _lastTypeID = PourixType;
            _lastLensMag = LensMag;
            _forceToRefresh = false;
        }
        // Kept apart from the test above because sorting is not part of it. The remembered value
        // starts at 0, so a Sorting of 0 sends nothing until it has been changed.
        if (Sorting != _lastSorting)
        {
            _lastSorting = Sorting;
            SpawnersManager.SetSorting(Sorting);
        }
    }

    static bool SameColor(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        // Compares squared distance, so colours closer than 0.00001 count as equal. One 8-bit step
        // in a channel, about 0.0039, is well above that and counts as a change.
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>
    /// Runs once per frame with no end of its own, so inspector changes reach an idle pool without
    /// an emission.
    /// </summary>
    IEnumerator QuietPropertyUpdater()
    {
        while (true)
        {
            var pool = WaterDropsObjects;
            if (pool != null)
            {
                for (int i = 0; i < pool.Length; i++)
                {
                    var p = pool[i];
                    if (!p.Alive()) continue;
                    // Drops in play keep the colour they have; just the waiting ones take the new
                    // fill colour.
                    if (!p.Active) p.SetColor(FillColor);
                    SetWaterParams(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
                    _lastFillColor = FillColor;
                    p.Velocity_Limiter_X = SpeedLimiterX;
                    p.Velocity_Limiter_Y = SpeedLimiterY;
                    ApplyBody(p);
                    ApplyCollider(p);
                }
            }
            yield return null;
        }
    }

    // ---- shape-fill check ----

    public void CallShapeFillValidationUpdate()
    {
        // Called every frame, so the flags keep a single check running. Listeners added at run
        // time do not count here; for those, StartCheckingFillShape starts the check.
        if (OnValidateShapeFill != null && OnValidateShapeFill.GetPersistentEventCount() > 0 && ShapeFillCollider2D != null
            && !_checkOnFillRunning && !_checkOnFillComplete)
            StartCoroutine(CheckOnFillRoutine(ShapeFillCollider2D, ShapeFillAccuracy));
    }

    public void StartCheckingFillShape()
    {
        if (!_checkOnFillRunning && !_checkOnFillComplete)
            StartCoroutine(CheckOnFillRoutine(ShapeFillCollider2D, ShapeFillAccuracy));
    }

    public void RestoreCheckingFillShape() => StartCoroutine(ReArmShapeFillRoutine());

    IEnumerator CheckOnFillRoutine(Collider2D[]? shapes, float accuracy)
    {
        _checkOnFillRunning = true;
        int layer = DropObject != null ? DropObject.layer : 0;
        // Limits hits to layers that the particle layer collides with, triggers included; layer 0
        // stands in when there is no template.
        var filter = new ContactFilter2D { useTriggers = true }.SetLayerMask(Physics2D.GetLayerCollisionMask(layer));
        var buffer = new Collider2D[Math.Max(0, DropCount)];
        while (!_breakCheckOnFill)
        {
            if (shapes != null)
            {
                for (int i = 0; i < shapes.Length; i++)
                {
                    var shape = shapes[i];
                    if (!shape.Alive()) continue;
                    int n = Physics2D.OverlapCollider(shape, filter, buffer);
                    // A stream is measured against the full DropCount, a filler against the drops
                    // it has out: at accuracy 1, 60 filler drops in use ask for 60 hits.
                    float wanted = accuracy * (PourixEmissionType == EmissionType.FillerCollider ? DropsUsed : DropCount);
                    if (n >= wanted)
                    {
                        InvokeOnShapeFill(gameObject, shape.gameObject);
                        // The loop over shapes still finishes, so every shape found full in this
                        // step raises its own event before the check ends.
                        _breakCheckOnFill = true;
                        _checkOnFillComplete = true;
                    }
                }
            }
            if (_breakCheckOnFill) break;
            yield return WaitForFixedUpdate.Instance;
        }
        // Clears the two working flags so another check can start; the complete flag stays set and
        // holds it back until the re-arm.
        _checkOnFillRunning = false;
        _breakCheckOnFill = false;
    }

    IEnumerator ReArmShapeFillRoutine()
    {
        yield return new WaitForSeconds(0.2f);
        // A check that is running ends at its next look at this flag and clears it on the way out.
        _breakCheckOnFill = true;
        _checkOnFillComplete = false;
        // ShapeFillCollider2DCount must match the array's length for assigned shapes to survive;
        // otherwise the array is replaced by empty slots, which the check skips.
        if (ShapeFillCollider2D != null && ShapeFillCollider2D.Length != ShapeFillCollider2DCount)
            ShapeFillCollider2D = new Collider2D[Math.Max(0, ShapeFillCollider2DCount)];
    }

    // ---- events ----

    public void InvokeOnShapeFill(GameObject? obj, GameObject? results) => OnValidateShapeFill?.Invoke(obj, results);
    public void InvokeOnContactEnter(GameObject? obj, GameObject? other) => OnContactEnterList?.Invoke(obj, other);
    /// <summary>
    /// Start and end concern the spawner alone, so listeners get null as the second object and must
    /// allow for it.
    /// </summary>
    public void InvokeOnSpawnerStart(GameObject? obj) => OnSpawnerAboutStart?.Invoke(obj, null);
    public void InvokeOnSpawnerEnd(GameObject? obj) => OnSpawnerAboutEnd?.Invoke(obj, null);
    public void InvokeOnSpawnerEmittinEachParticle(GameObject? obj, GameObject? obj2) => OnSpawnerEmitingParticle?.Invoke(obj, obj2);
}
