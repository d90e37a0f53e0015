using System.Reflection;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Inspector aid: one button per public event of a component, invoking the event's handlers.</summary>
public static class AssetHelper
{
    /// <summary>The inspector GUI's button: draws one with the label and says whether it was pressed. None draws nothing.</summary>
    public static Func<string, bool>? Button;

    public static void GenerateButtonsForEvents<T>(object? target)
    {
        if (target is not T || Button == null) return;
        var type = target.GetType();
        foreach (var ev in type.GetEvents(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!Button(ev.Name)) continue;
            var field = FindField(type, ev.Name);
            if (field?.GetValue(target) is not Delegate handler) continue;
            try { handler.DynamicInvoke(); }
            catch (Exception)
            {
                Log.Warning("Event '" + ev.Name + "' requires some arguments which weren't provided. Delegate cannot be invoked directly from UI.");
            }
        }
    }

    static FieldInfo? FindField(Type type, string name)
    {
        for (var k = type; k != null; k = k.BaseType)
        {
            var f = k.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }
}
