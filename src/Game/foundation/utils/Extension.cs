using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

public static class Extension
{
    const int CirclePoints = 100;

    /// <summary>Parses an exact, case-sensitive member name of the enum; the value it is called on is not used.</summary>
    public static bool TryParse<T>(this T theEnum, string? valueToParse, out T returnValue) where T : struct, Enum
    {
        returnValue = default;
        if (valueToParse == null || !Enum.IsDefined(typeof(T), valueToParse)) return false;
        returnValue = Enum.Parse<T>(valueToParse, ignoreCase: false);
        return true;
    }

    /// <summary>Forward Fisher-Yates shuffle in place.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        int count = ts.Count;
        for (int i = 0; i < count - 1; i++)
        {
            int j = System.Random.Shared.Next(i, count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>A horizontal circle of radius rangle around offset; the last segment back to the start is left open.</summary>
    public static void DrawGizmosCircle(this Transform? trans, Vector3 offset, float rangle, Color color)
        => DrawCircle(offset, Quaternion.Identity, rangle, color);

    /// <summary>The same circle, each point first turned by dir.</summary>
    public static void DrawGizmosCircle(this Transform? trans, Vector3 offset, Quaternion dir, float rangle, Color color)
        => DrawCircle(offset, dir, rangle, color);

    static void DrawCircle(Vector3 offset, Quaternion dir, float radius, Color color)
    {
        GizmoLines.color = color;
        var previous = CirclePoint(0, offset, dir, radius);
        for (int k = 1; k < CirclePoints; k++)
        {
            var next = CirclePoint(k, offset, dir, radius);
            GizmoLines.DrawLine(previous, next);
            previous = next;
        }
    }

    static Vector3 CirclePoint(int k, Vector3 offset, Quaternion dir, float radius)
    {
        float a = 2f * MathF.PI * k / CirclePoints;
        return offset + Vector3.Transform(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius, dir);
    }
}
