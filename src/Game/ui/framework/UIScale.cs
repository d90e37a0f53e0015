using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Scales the element between its hidden and shown local scales (held in the position-named fields).</summary>
public class UIScale : UIVectorAnim
{
    protected override void Apply(RectTransform rt, Vector3 value) => rt.localScale = value;

    // Stopped where it stands: the element keeps the scale reached.
    protected override void OnDisable() => Tweener?.Kill();
}
