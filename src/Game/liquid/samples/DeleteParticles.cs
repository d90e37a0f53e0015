using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: a drop that touches this object's collider is switched off.</summary>
public class DeleteParticles : Behaviour
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var p = collision.gameObject?.GetComponent<MetaballParticleClass>();
        if (p != null) p.Active = false;
    }
}
