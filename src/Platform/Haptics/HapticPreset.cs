namespace Fizzwell.Platform;

/// <summary>The preset vibration patterns a phone's haptics engine offers.</summary>
public enum HapticPreset
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}

/// <summary>One step of a pattern: a pulse of the given strength (0 = a pause) held for some seconds.</summary>
public readonly record struct HapticPulse(float Seconds, float Amplitude);
