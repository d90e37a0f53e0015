using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: swings its object between 110 and 137 degrees, by <see cref="amount"/> a frame.</summary>
public class Rotation : Behaviour
{
    public float amount;

    protected override void Update()
    {
        var e = transform.eulerAngles;
        float z = e.Z;
        if (z > 137f || z < 110f) amount = -amount;
        transform.eulerAngles = new Vector3(e.X, e.Y, z + amount);
    }
}
