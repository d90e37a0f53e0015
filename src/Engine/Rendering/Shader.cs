namespace Fizzwell.Engine.Rendering;

/// <summary>
/// A GLSL program the backend built from files. <see cref="Handle"/> is 0 when it could not be built
/// (missing file, compile or link error); materials holding such a shader draw without it.
/// </summary>
public sealed class Shader
{
    public string name { get; }
    public int Handle { get; }
    public string FragmentPath { get; }

    /// <summary>False when the program fell back to nothing; callers draw a plain fallback instead.</summary>
    public bool isSupported => Handle != 0;

    Shader(string name, int handle, string fragmentPath)
    {
        this.name = name;
        Handle = handle;
        FragmentPath = fragmentPath;
    }

    /// <summary>Builds the program once; a failure is logged here, once, with the file it came from.</summary>
    public static Shader Load(string? vertexPath, string fragmentPath, string name = "", params string[] defines)
    {
        if (string.IsNullOrEmpty(name)) name = Path.GetFileNameWithoutExtension(fragmentPath);
        int handle = 0;
        try { handle = Runtime.Current.Backend.Renderer.LoadShader(vertexPath, fragmentPath, defines); }
        catch (Exception e) { Log.Error($"Shader {name}: {e.Message}"); }
        if (handle == 0)
            Log.Error($"Shader {name} could not be built from {fragmentPath}{(defines.Length > 0 ? " with " + string.Join(", ", defines) : "")}{(vertexPath != null ? " and " + vertexPath : "")}; drawing without it.");
        return new Shader(name, handle, fragmentPath);
    }

    public override string ToString() => $"{name} (shader {Handle})";
}
