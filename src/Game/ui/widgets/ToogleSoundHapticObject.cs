using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>A settings toggle that shows its state by switching two objects: element 0 while on, element 1 while off.</summary>
public class ToogleSoundHapticObject : ToogleSoundHaptic
{
    [SerializeField] internal GameObject?[] _objectOnOff = new GameObject?[2];

    protected override void UpdateUI()
    {
        if (_objectOnOff is not { Length: >= 2 }) return;
        _objectOnOff[0]?.SetActive(_isOn);
        _objectOnOff[1]?.SetActive(!_isOn);
    }
}
