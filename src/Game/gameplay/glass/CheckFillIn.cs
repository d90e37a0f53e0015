using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// A trigger zone inside a glass that tells whether liquid is in it. Only liquid standing there
/// counts: slow drops reported in the zone on every physics step for a quarter of a second. A drop
/// falling through (the stream) is too fast, and one splashing up stops for a moment only at the
/// top of its arc, so neither makes a glass full the moment the pour reaches it. Drops of a liquid
/// come and go across the zone's edges all the time; the zone stays full while any of them stands
/// in it, and empties at the first step with none.
/// </summary>
public class CheckFillIn : Behaviour
{
    /// <summary>Drops faster than this, in world units a second, are passing through, not standing.</summary>
    public const float StandingSpeed = 2f;
    /// <summary>How long liquid has to stand in the zone before it counts as filled.</summary>
    public const float StandSeconds = 0.25f;

    bool _reported;
    float _standingFor;

    public bool IsFill { get; private set; }

    protected override void OnEnable() => Clear();
    protected override void OnDisable() => Clear();

    void Clear()
    {
        IsFill = false;
        _reported = false;
        _standingFor = 0f;
    }

    // Runs before each physics step: what the last step reported is in.
    protected override void FixedUpdate()
    {
        _standingFor = _reported ? _standingFor + Time.fixedDeltaTime : 0f;
        _reported = false;
        IsFill = _standingFor >= StandSeconds - 1e-4f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Standing(other)) _reported = true;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (Standing(other)) _reported = true;
    }

    static bool Standing(Collider2D other)
    {
        if (!other.CompareTag(Tag.Water)) return false;
        var body = other.attachedRigidbody;
        return body == null || body.linearVelocity.LengthSquared() <= StandingSpeed * StandingSpeed;
    }
}
