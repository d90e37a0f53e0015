using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Switches its own object off at a touch, once it has been on for a moment (so the touch that opened it does not close it).</summary>
public class HideByTouchScreen : Behaviour
{
    [SerializeField] internal float _timeCheckAfterEnable = 1.5f;
    [SerializeField] internal float _timeActive;

    protected override void OnEnable() => _timeActive = Time.time;

    protected override void Update()
    {
        if ((Input.GetMouseButton(0) || Input.touchCount > 0) && Time.time > _timeActive + _timeCheckAfterEnable)
            gameObject.SetActive(false);
    }
}
