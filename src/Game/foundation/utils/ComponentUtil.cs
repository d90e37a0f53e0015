using System.Reflection;
using Fizzwell.Engine;

namespace Fizzwell.Game.Utils;

public static class ComponentUtil
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The fields a type declares, then those of its base types, down to the root.</summary>
    public static IEnumerable<FieldInfo> GetAllFields(Type? t)
    {
        for (var k = t; k != null; k = k.BaseType)
            foreach (var f in k.GetFields(Declared))
                yield return f;
    }

    /// <summary>Copies a component's fields and settable public properties onto the destination's component of the same type, adding one when needed.</summary>
    public static T CopyComponent<T>(T original, GameObject destination) where T : Component
    {
        var type = original.GetType();
        var copy = FindOfType(destination, type) ?? destination.AddComponent(type);
        foreach (var f in GetAllFields(type))
        {
            // The engine's private bookkeeping (owner object, lifecycle flags, hierarchy links) ties a component to its own object; copying it would corrupt both.
            if (f.IsStatic || IsEngineBookkeeping(f)) continue;
            f.SetValue(copy, f.GetValue(original));
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite || p.Name == "name" || p.GetIndexParameters().Length != 0) continue;
            if (p.GetSetMethod() == null || p.GetGetMethod() == null) continue;
            p.SetValue(copy, p.GetValue(original));
        }
        return (T)copy;
    }

    static bool IsEngineBookkeeping(FieldInfo f)
        => f.DeclaringType?.Assembly == typeof(EngineObject).Assembly && !f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null;

    static Component? FindOfType(GameObject go, Type type)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (type.IsInstanceOfType(comps[i]) && comps[i].IsAlive) return comps[i];
        return null;
    }
}
