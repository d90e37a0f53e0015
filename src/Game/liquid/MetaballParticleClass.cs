/*
 * Drives one pooled drop between on and off. The spawner writes lifetime, size and speed limits,
 * then sets Active, whose setter runs Switch to show or hide MObject, restart the age and, on
 * switch-off, lower the spawner's DropsUsed. While the drop is on, Update reports to the quad,
 * shrinks, limits speed, mixes colour and ages in that order, so shrinking works with the age left
 * by the frame before. A drop goes off by age, in the ground zone or through its spawner, and is
 * then ready for the next pour.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>
/// One drop of liquid from a spawner's pool: while on it ages, keeps its speed within the spawner's
/// limits, optionally shrinks and mixes its colour with touching drops, reports its position so the
/// metaball quad follows the liquid, forwards its contacts and switches off in the ground zone.
/// </summary>
public class MetaballParticleClass : Behaviour
{
    /// <summary>Only drops carrying exactly this tag mix colours, whatever their spawner's tag.</summary>
    public const string BlendTag = "Metaball_liquid";

    public GameObject? MObject;
    public float LifeTime;
    public Pourix_Spawner? SpawnerParent;
    public bool witinTarget;
    public Vector2 Editor_Velocity;
    /// <summary>
    /// X holds the lowest speed and Y the highest; a limit left at (0, 0) holds the drop still on
    /// that axis.
    /// </summary>
    public Vector2 Velocity_Limiter_X;
    public Vector2 Velocity_Limiter_Y;
    public bool ScaleDown;
    public float endSize;
    public bool BlendingColor;
    public SpriteRenderer? glowSP;
    internal bool _active;
    internal bool _isFreeze;
    internal float delta;
    internal Rigidbody2D? rb;
    internal CircleCollider2D? cc;
    internal TrailRenderer? tr;
    internal SpriteRenderer? sr;
    internal Collider2D[]? Contacts;
    internal float deltaSimul, fixedDeltaSimul;
    internal float wakeUpTime;
    internal Vector3 pos_aux;
    internal bool ScaleDownIsPerforming;
    internal Vector2 deltaScale, initScale, tmpScale;
    /// <summary>
    /// Calls skipped between two colour mixes: with 3, BlendColor does its search on every fourth
    /// call.
    /// </summary>
    public int breathFrames;
    internal int framesCount;

    public bool Active
    {
        get => _active;
        set => Switch(value);
    }

    // The spawner configures drops before their first frame, so the parts are found on demand too.
    internal Rigidbody2D? Body => rb ??= GetComponent<Rigidbody2D>();
    internal CircleCollider2D? Collider => cc ??= GetComponent<CircleCollider2D>();
    internal TrailRenderer? Trail => tr ??= GetComponent<TrailRenderer>();
    internal SpriteRenderer? Sprite => sr ??= GetComponent<SpriteRenderer>();

    protected override void Awake() => FindParts();

    protected override void Start()
    {
        FindParts();
        Contacts = new Collider2D[4];
    }

    void FindParts()
    {
        rb = GetComponent<Rigidbody2D>();
        tr = GetComponent<TrailRenderer>();
        cc = GetComponent<CircleCollider2D>();
        sr = GetComponent<SpriteRenderer>();
    }

    /// <summary>
    /// Switching off lowers DropsUsed without looking at the old state, so a caller that may meet a
    /// drop already off tests Active first, as Restore does.
    /// </summary>
    void Switch(bool v)
    {
        _active = v;
        if (MObject != null)
        {
            MObject.SetActive(v);
            // The spawner moves the drop before switching it on, so clearing here removes the
            // trail points of the old place and no streak is drawn across the jump.
            Trail?.Clear();
        }
        if (v)
        {
            delta = 0f;
            wakeUpTime = Time.time;
            if (glowSP != null) glowSP.enabled = true;
        }
        else
        {
            if (SpawnerParent != null) SpawnerParent.DropsUsed -= 1;
            var body = Body;
            if (body != null)
            {
                body.linearVelocity = Vector2.Zero;
                // Lifts what SetFreeze or SetHighDensity put on the body's constraints, as the
                // next pour reuses the drop.
                if (_isFreeze)
                {
                    body.constraints = RigidbodyConstraints2D.None;
                    body.sharedMaterial = null;
                    _isFreeze = false;
                }
            }
            delta = 0f;
        }
        ScaleDownIsPerforming = false;
    }

    public void SetColor(Color _color)
    {
        var s = Sprite;
        if (s != null) s.color = _color;
    }

    public void SetFreeze(bool _val)
    {
        _isFreeze = _val;
        var body = Body;
        if (body != null) body.constraints = RigidbodyConstraints2D.FreezeAll;
    }

    public bool GetFreeze() => _isFreeze;

    public void SetHighDensity(bool _val)
    {
        _isFreeze = _val;
        var body = Body;
        if (body == null) return;
        body.angularDrag = 25f;
        body.freezeRotation = true;
    }

    public void removeGlow()
    {
        if (glowSP != null) glowSP.enabled = false;
    }

    protected override void Update()
    {
        if (!_active) return;
        var spawner = SpawnerParent;
        if (spawner != null && spawner.GlowEffect && glowSP == null && MObject != null)
            glowSP = MObject.transform.Find("_glow")?.gameObject.GetComponent<SpriteRenderer>();

        var t = transform;
        if (sr != null)
        {
            var p = t.position;
            var scale = t.localScale;
            var at = new Vector2(p.X, p.Y);
            float margin = scale.X * 0.12f;
            // Hidden, fully transparent or off-camera drops are left out, so that they do not
            // stretch the quad.
            if (sr.isActiveAndEnabled && sr.sprite != null && sr.color.a > 0f && CameraVisibility.SeenByAnyCamera(gameObject.layer, at, margin))
                ResizeQuadEffectController.setMinMaxParticlePosition(at, margin);
        }

        if (ScaleDown) Shrink(t);

        if (rb != null)
        {
            var v = rb.linearVelocity;
            // Math.Clamp throws when the minimum exceeds the maximum, so a reversed pair such as
            // (5, -5) is read as 5 to 5 and pins the speed at 5.
            var c = new Vector2(
                Math.Clamp(v.X, Velocity_Limiter_X.X, Math.Max(Velocity_Limiter_X.X, Velocity_Limiter_X.Y)),
                Math.Clamp(v.Y, Velocity_Limiter_Y.X, Math.Max(Velocity_Limiter_Y.X, Velocity_Limiter_Y.Y)));
            // Written only when clamped: setting a velocity wakes the body and a resting pile would never sleep.
            if (c != v) rb.linearVelocity = c;
        }

        if (BlendingColor) BlendColor();

        // A filler's drops and drops with a negative LifeTime do not age; a LifeTime of 0 ends the
        // drop on its second update, once delta has risen above it.
        if ((spawner == null || spawner.PourixEmissionType != EmissionType.FillerCollider) && LifeTime >= 0f)
        {
            if (delta > LifeTime)
            {
                delta = 0f;
                Active = false;
            }
            else delta += Time.deltaTime;
        }
    }

    /// <summary>
    /// Eases the size toward endSize, faster with age. Halfway through its life, in a frame of 0.02
    /// s, k is 0.5 * 0.02 * 0.8 = 0.008, so a scale of 0.45 with endSize 0 loses 0.0036. A negative
    /// LifeTime makes k negative, and the clamp turns that into no shrinking.
    /// </summary>
    void Shrink(Transform t)
    {
        ScaleDownIsPerforming = true;
        float k = delta / LifeTime * Time.deltaTime * 0.8f;
        // Age 0 over a lifetime of 0 is 0/0; such a drop does not shrink this frame instead of taking a NaN scale.
        if (float.IsNaN(k)) k = 0f;
        k = Math.Clamp(k, 0f, 1f);
        var s = t.localScale;
        s.X += (endSize - s.X) * k;
        s.Y += (endSize - s.Y) * k;
        s.Z = 0f;
        t.localScale = s;
    }

    void BlendColor()
    {
        if (cc == null) return;
        Contacts ??= new Collider2D[2];
        if (framesCount < breathFrames)
        {
            framesCount++;
            return;
        }
        framesCount = 0;
        // A drop slower than 0.0001 units a second starts no mixing, though a moving neighbour can
        // still tint it.
        if (rb == null || rb.linearVelocity.LengthSquared() < 1e-8f) return;
        // Looks at the drop's own layer alone; a collider radius of 0.95 gives a search radius of
        // 7.6.
        int hits = Physics2D.OverlapCircleNonAlloc(rb.position, cc.radius * 8f, Contacts, 1 << gameObject.layer);
        if (hits == 0 || sr == null) return;
        for (int i = 0; i < Contacts.Length; i++)
        {
            var other = Contacts[i];
            if (other == null || !other.IsAlive || !other.gameObject.activeInHierarchy || other == cc) continue;
            if (other.gameObject.tag != BlendTag) continue;
            var osr = other.gameObject.GetComponent<SpriteRenderer>();
            if (osr == null) continue;
            var co = osr.color;
            var cm = sr.color;
            float dr = co.r - cm.r, dg = co.g - cm.g, db = co.b - cm.b, da = co.a - cm.a;
            if (dr * dr + dg * dg + db * db + da * da < 1e-10f) return;
            // Closes 4.5 % of the gap: a channel at 0 beside one at 1 becomes 0.045. The neighbour
            // then moves toward that new value, to about 0.957, if its spawner has Blending on.
            var mine = new Color(cm.r + dr * 0.045f, cm.g + dg * 0.045f, cm.b + db * 0.045f, cm.a + da * 0.045f);
            sr.color = mine;
            var op = other.gameObject.GetComponent<MetaballParticleClass>();
            if (op?.SpawnerParent != null && op.SpawnerParent.Blending)
                osr.color = new Color(co.r + (mine.r - co.r) * 0.045f, co.g + (mine.g - co.g) * 0.045f,
                    co.b + (mine.b - co.b) * 0.045f, co.a + (mine.a - co.a) * 0.045f);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.contactCount == 0 || SpawnerParent == null) return;
        var other = collision.GetContact(0).collider;
        SpawnerParent.InvokeOnContactEnter(gameObject, other?.gameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tag.Ground)) Active = false;
    }
}
