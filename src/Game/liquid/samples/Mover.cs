/*
 * Each physics step drives the plates left at speed_Amount and sends one that has reached x = -10
 * back to x = 11.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: a conveyor of plates moving left and wrapping round to the right.</summary>
public class Mover : Behaviour
{
    public GameObject?[]? Plates;
    public float speed_Amount = 1.8f;

    protected override void FixedUpdate()
    {
        if (Plates == null) return;
        foreach (var plate in Plates)
        {
            if (!plate.Alive()) continue;
            var rb = plate!.GetComponent<Rigidbody2D>();
            if (rb == null) continue;
            var pos = rb.position;
            var vel = rb.linearVelocity;
            if (pos.X <= -10f)
            {
                pos.X = 11f;
                // A trigger switched off during the last pass is on again when the plate comes
                // round; a plate without that child just wraps.
                var trigger = plate.transform.Find("trigger");
                var c = trigger?.gameObject.GetComponent<Collider2D>();
                if (c != null) c.enabled = true;
            }
            else vel.X = -speed_Amount;
            rb.linearVelocity = vel;
            rb.position = pos;
        }
    }
}
