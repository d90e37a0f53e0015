/*
 * Returns the component already on the object, adding one only when none is found.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

public static class ObjectUtils
{
    public static T GetOrAddComponent<T>(this GameObject obj) where T : Component, new()
        => obj.GetComponent<T>() ?? obj.AddComponent<T>();
}
