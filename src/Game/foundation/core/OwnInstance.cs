using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// The services' own single instance, for those that keep a static instance of their own instead of
/// deriving from <see cref="Singleton{T}"/>: the first registers itself and outlives scene loads, a
/// later copy destroys its own object.
/// </summary>
public static class OwnInstance
{
    /// <summary>True when <paramref name="self"/> is (now) the instance; false for a copy, whose object is then destroyed.</summary>
    public static bool Register<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
