using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>
/// A topping: sounds at its first touch of the glass and of the liquid, lets liquid above it pass for
/// a moment once it has settled (ice then rises), rides the belt as a kinematic body until caught,
/// and goes when it falls into the ground zone.
/// </summary>
public class ToppingBase : Behaviour
{
    /// <summary>Younger toppings never let liquid through, so a fresh drop splashes instead of sinking in.</summary>
    public const float SettleSeconds = 2.5f;
    /// <summary>How far above the topping a drop must be to count as liquid above it.</summary>
    public const float WaterAboveBy = 0.25f;
    public const float PassSeconds = 0.5f;
    public static readonly Vector2 IceRiseVelocity = new(0f, 1f);

    [SerializeField] internal ToppingInfoSO _infoSO = null!;
    internal Rigidbody2D? _rigidbody2D;
    internal Collider2D? _collider2D;
    internal bool _isPlayedSoundGlass;
    internal bool _isPlayedSoundWater;
    internal bool _isInConveyor;
    internal bool _isIce;
    internal bool _isWaterInUp;
    internal float _timeCreate;
    // The pass-through ends on a timer rather than a routine, so the cycle allocates nothing.
    float _passEndsAt;

    public ToppingInfoSO InfoSO => _infoSO;

    protected override void Awake()
    {
        _rigidbody2D = GetComponent<Rigidbody2D>();
        _collider2D = GetComponent<Collider2D>();
        if (_rigidbody2D == null || _collider2D == null)
            Log.Error($"Topping {name} lacks a {(_rigidbody2D == null ? "Rigidbody2D" : "Collider2D")} on its own object; it cannot move or be touched properly.");
    }

    protected override void Start()
    {
        if (_infoSO == null) Log.Error($"Topping {name} has no ToppingInfoSO (_infoSO); it counts as fruit.");
        _isIce = _infoSO != null && _infoSO.IsIce();
        _timeCreate = Time.time;
    }

    protected override void Update()
    {
        if (_isWaterInUp && Time.time >= _passEndsAt)
        {
            if (_collider2D != null) _collider2D.isTrigger = false;
            _isWaterInUp = false;
            return;
        }
        if (_isIce && _isWaterInUp && _rigidbody2D != null) _rigidbody2D.linearVelocity = IceRiseVelocity;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_isInConveyor) return;
        var other = collision.gameObject;
        if (other == null) return;
        if (!_isPlayedSoundGlass && other.CompareTag(Tag.Glass))
        {
            _isPlayedSoundGlass = true;
            SoundManager.I?.PlaySFX(_isIce ? TypeSound.SFX_Ice : TypeSound.SFX_Fruit);
        }
        else if (!_isPlayedSoundWater && other.CompareTag(Tag.Water))
        {
            _isPlayedSoundWater = true;
            SoundManager.I?.PlaySFX(TypeSound.SFX_Drop);
        }

        if (Time.time > _timeCreate + SettleSeconds && other.CompareTag(Tag.Water)
            && other.transform.position.Y >= transform.position.Y + WaterAboveBy)
        {
            _isWaterInUp = true;
            if (_collider2D != null) _collider2D.isTrigger = true;
            _passEndsAt = Time.time + PassSeconds;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isInConveyor || !other.CompareTag(Tag.Ground)) return;
        var controller = ToppingController.I;
        if (controller != null) controller.DestroyTopping(this);
        else Destroy(gameObject);
    }

    public void SpawnInConveyor()
    {
        _isInConveyor = true;
        if (_rigidbody2D != null) _rigidbody2D.bodyType = RigidbodyType2D.Kinematic;
    }

    /// <summary>Rides from <paramref name="startPoint"/> to <paramref name="endPoint"/> in <paramref name="time"/> seconds at constant speed, then goes.</summary>
    public void StartMove(Vector3 startPoint, Vector3 endPoint, float time)
    {
        transform.position = startPoint;
        transform.TweenPosition(endPoint, time).SetEase(Ease.Linear).OnComplete(DestroySelf);
    }

    /// <summary>Leaves the belt: it stops riding, falls, and belongs to the glass from now on.</summary>
    public void Drop()
    {
        _isInConveyor = false;
        Tweens.Kill(transform);
        if (_rigidbody2D != null) _rigidbody2D.bodyType = RigidbodyType2D.Dynamic;
        var glass = GlassController.I;
        if (glass == null) Log.Warning($"Topping {name}: no GlassController in the loaded scenes; the caught topping stays at the top of the hierarchy.");
        transform.SetParent(glass != null ? glass.transform : null, worldPositionStays: true);
    }

    public void StopConveyor()
    {
        if (_isInConveyor) Destroy(gameObject);
    }

    void DestroySelf()
    {
        if (IsAlive) Destroy(gameObject);
    }
}
