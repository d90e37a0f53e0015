/*
 * Swings the body through one up-and-down flap for each accepted StartRotation call, as a
 * coroutine stepped by the physics. _flap marks a running flap, and further calls are ignored
 * until it is null again.
 */
using System.Collections;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: a flap that turns its body up to 140 degrees and back to 0, pausing at each end.</summary>
public class SimpleRotation : Behaviour
{
    public const float TopAngle = 140f;
    const float StepDegrees = 0.8f;

    public Pourix_Spawner? spawner;
    public float angle;
    public float wise = 1f;
    public int deadFrames = 10;
    Rigidbody2D? _body;
    Routine? _flap;

    protected override void Start() => _body = GetComponent<Rigidbody2D>();

    public void StartRotation()
    {
        if (_flap != null) return;
        _flap = StartCoroutine(Flap());
    }

    IEnumerator Flap()
    {
        for (int i = 0; i <= deadFrames; i++) yield return WaitForFixedUpdate.Instance;
        while (true)
        {
            _body?.MoveRotation(angle);
            // At 0.8 degrees a step the full 140 take about 175 physics steps.
            angle += wise * StepDegrees;
            if (wise > 0f && angle >= TopAngle)
            {
                angle = TopAngle;
                wise = -wise;
                for (int i = 0; i <= deadFrames; i++) yield return WaitForFixedUpdate.Instance;
            }
            else if (wise < 0f && angle <= 0f)
            {
                angle = 0f;
                // The routine ends before the top of the loop could apply the final angle, so it
                // is set here.
                _body?.MoveRotation(0f);
                wise = -wise;
                _flap = null;
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>
    /// angle and wise keep their values, so a later flap goes on from there.
    /// </summary>
    protected override void OnDisable() => _flap = null;
}
