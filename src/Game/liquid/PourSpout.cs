using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// Holds a pour button's spout at its place in the world, upright. The button lives on the screen
/// canvas, whose units are not the world's, and slides with the carousel; its stream must still
/// start above the glass.
/// </summary>
public class PourSpout : Behaviour
{
    public Vector3 worldPosition;

    protected override void OnEnable() => Pin();
    // Before the stream emits (routines run after the frame callbacks), and again after the carousel's slide.
    protected override void Update() => Pin();
    protected override void LateUpdate() => Pin();

    void Pin()
    {
        var t = transform;
        if (t.position != worldPosition) t.position = worldPosition;
        t.rotation = Quaternion.Identity;
    }
}
