using System.Numerics;

namespace Fizzwell.Game;

/// <summary>A point, an amount and a starting velocity for a small burst of drops; kept with the kit, unused.</summary>
public struct microSpawn
{
    public Vector3 pos;
    public int amount;
    public Vector2 initVel;

    public microSpawn(Vector3 pos, int amount, Vector2 initVel)
    {
        this.pos = pos;
        this.amount = amount;
        this.initVel = initVel;
    }
}
