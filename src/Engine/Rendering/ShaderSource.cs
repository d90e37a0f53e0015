namespace Fizzwell.Engine.Rendering;

/// <summary>One GLSL source built several ways: names defined for the preprocessor ahead of its code.</summary>
public static class ShaderSource
{
    /// <summary>
    /// The source with a <c>#define</c> line for each name, put just after its <c>#version</c> line
    /// (GLSL allows nothing but comments before it) or first when there is none.
    /// </summary>
    public static string WithDefines(string source, IReadOnlyList<string> defines)
    {
        if (defines.Count == 0) return source;
        var lines = new System.Text.StringBuilder();
        foreach (var d in defines)
        {
            if (string.IsNullOrWhiteSpace(d) || d.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
                throw new ArgumentException($"\"{d}\" is not a preprocessor name", nameof(defines));
            lines.Append("#define ").Append(d).Append('\n');
        }
        int at = 0, line = 1;
        var version = System.Text.RegularExpressions.Regex.Match(source, @"^[ \t]*#[ \t]*version[^\n]*\n?", System.Text.RegularExpressions.RegexOptions.Multiline);
        if (version.Success)
        {
            at = version.Index + version.Length;
            line = LineOf(source, at) + 1;
            if (version.Value[^1] != '\n') { lines.Insert(0, '\n'); line++; }
        }
        // Keeps the compiler's line numbers those of the file after the inserted lines.
        lines.Append("#line ").Append(line).Append('\n');
        return source.Insert(at, lines.ToString());
    }

    static int LineOf(string s, int index)
    {
        int n = 0;
        for (int i = 0; i < index; i++) if (s[i] == '\n') n++;
        return n;
    }
}
