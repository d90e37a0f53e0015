using System.Globalization;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: Space saves a picture of the screen, "shot_" and the game time, in the data folder.</summary>
#pragma warning disable CS8981 // the kit names it so
public class screenshot : Behaviour
{
    public bool TakeAShot;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Space) && !TakeAShot) return;
        TakeAShot = false;
        string file = "shot_" + Time.time.ToString(CultureInfo.InvariantCulture) + ".png";
        // At the window's own size: the renderer reads back what the screen shows, it cannot draw larger.
        Runtime.Current.Render.RequestScreenshot(Path.Combine(Application.persistentDataPath, file));
    }
}
#pragma warning restore CS8981
