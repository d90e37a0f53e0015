using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// Where editor-style gizmo lines go. The running game draws none; a debug view or a test may
/// attach a sink to see them.
/// </summary>
public static class GizmoLines
{
    public static Color color = Color.white;

    /// <summary>Receives every line with the colour it was drawn in; none drops them.</summary>
    public static Action<Vector3, Vector3, Color>? Sink;

    public static void DrawLine(Vector3 from, Vector3 to) => Sink?.Invoke(from, to, color);
}
