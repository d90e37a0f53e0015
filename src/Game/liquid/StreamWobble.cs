using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// Sways a pour spout a little from side to side, as a hand-held pour does. A perfectly still spout
/// lays every drop exactly on top of the last, and such drops stand in a column instead of spreading.
/// The sway is added to wherever the spout is, so moving it (or its parent) still works.
/// </summary>
public class StreamWobble : Behaviour
{
    public float amplitude = 0.025f;
    public float frequency = 4.3f;
    float _applied;

    protected override void Update()
    {
        float t = Time.time * frequency * MathF.Tau;
        // Two unrelated rates, so the sway never settles into a visible pattern.
        float offset = amplitude * (0.7f * MathF.Sin(t) + 0.3f * MathF.Sin(t * 2.71f + 1.3f));
        var p = transform.localPosition;
        p.X += offset - _applied;
        transform.localPosition = p;
        _applied = offset;
    }

    protected override void OnDisable()
    {
        var p = transform.localPosition;
        p.X -= _applied;
        transform.localPosition = p;
        _applied = 0f;
    }
}
