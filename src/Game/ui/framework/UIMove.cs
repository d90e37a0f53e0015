using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Slides the element between its hidden and shown anchored positions.</summary>
public class UIMove : UIVectorAnim
{
    protected override void Apply(RectTransform rt, Vector3 value) => rt.anchoredPosition3D = value;
    // No disable handler: a slide in progress runs to its end while the object is inactive.
}
