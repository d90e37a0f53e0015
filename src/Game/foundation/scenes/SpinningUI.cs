using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Turns a UI element for ever (the loading spinner).</summary>
public class SpinningUI : Behaviour
{
    public RectTransform? rectComponent;
    public float rotateSpeed = 200f;

    protected override void Start() => rectComponent = gameObject.transform as RectTransform;

    protected override void Update() => rectComponent?.Rotate(0, 0, rotateSpeed * Time.deltaTime);
}
