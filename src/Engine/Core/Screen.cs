namespace Fizzwell.Engine;

/// <summary>A display mode: size in pixels and refresh rate.</summary>
public readonly record struct Resolution(int width, int height, int refreshRate)
{
    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

/// <summary>A backend that can tell the mode of the display its window is on.</summary>
public interface IDisplayInfo
{
    Resolution CurrentDisplay { get; }
}

/// <summary>The window's size and the display it is on.</summary>
public static class Screen
{
    static Backend.IBackend B => Runtime.Current.Backend;
    public static int width => B.ScreenWidth;
    public static int height => B.ScreenHeight;

    /// <summary>The display's mode; without a display, the window's size at 60 Hz.</summary>
    public static Resolution currentResolution => B is IDisplayInfo d ? d.CurrentDisplay : new Resolution(width, height, 60);
}

/// <summary>The quality levels: a desktop build has one.</summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Desktop" };
    public static int GetQualityLevel() => 0;
}
