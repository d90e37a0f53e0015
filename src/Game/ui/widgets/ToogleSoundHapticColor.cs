using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>A settings toggle that shows its state as the colour of an image: element 0 on, element 1 off.</summary>
public class ToogleSoundHapticColor : ToogleSoundHaptic
{
    [SerializeField] internal Image? _img;
    [SerializeField] internal Color[] _colorOnOff = new Color[2];

    protected override void UpdateUI()
    {
        if (_img != null && _colorOnOff is { Length: >= 2 }) _img.color = _colorOnOff[_isOn ? 0 : 1];
    }
}
