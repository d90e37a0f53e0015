using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>A settings toggle that shows its state as the sprite of an image: element 0 on, element 1 off.</summary>
public class ToogleSoundHapticSprite : ToogleSoundHaptic
{
    [SerializeField] internal Image? _img;
    [SerializeField] internal Sprite?[] _spriteOnOff = new Sprite?[2];

    protected override void UpdateUI()
    {
        if (_img != null && _spriteOnOff is { Length: >= 2 }) _img.sprite = _spriteOnOff[_isOn ? 0 : 1];
    }
}
