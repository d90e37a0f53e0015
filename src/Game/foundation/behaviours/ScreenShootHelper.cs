using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>A placeholder for making avatar pictures from a render target; it makes none.</summary>
public class ScreenShootHelper : Behaviour
{
    [SerializeField] internal string _path = "";
    [SerializeField] internal GameObject? _obj;

    public void GenAvatarFromRT(Camera? camera, int width, int height) { }

    public void Test()
    {
        _ = Camera.main;
    }
}
