using Fizzwell.Content;
using Fizzwell.Engine;

namespace Fizzwell.Bench;

/// <summary>The picture at the end of a showcase: taken on the next frame, when there is a window to take it from.</summary>
public static class ShowcaseShot
{
    /// <summary>0 when the picture was saved or none was asked for (or there is no window); 1 when it could not be saved.</summary>
    public static int Take(Runtime rt, string? path, TextWriter output)
    {
        if (path == null) return 0;
        if (rt.Backend.IsHeadless)
        {
            output.WriteLine("no screenshot without a window");
            return 0;
        }
        rt.Render.RequestScreenshot(path);
        rt.Tick();
        output.WriteLine($"screenshot: {path}");
        return File.Exists(path) ? 0 : 1;
    }
}
