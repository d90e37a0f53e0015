namespace Fizzwell.Game;

/// <summary>How a spawner puts its particles out: as a stream, or by filling a collider shape.</summary>
public enum EmissionType
{
    ParticleSystem = 0,
    FillerCollider = 1,
}
