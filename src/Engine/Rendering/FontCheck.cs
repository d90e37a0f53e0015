using System.Buffers.Binary;

namespace Fizzwell.Engine.Rendering;

/// <summary>
/// Looks a TrueType or OpenType file over before it reaches the font library, which reads tables
/// wherever their offsets point and crashes on a truncated file: the sfnt header, a table directory
/// within the file, the tables a font needs, every table inside the file, and the offsets inside
/// the tables that glyph lookup follows (character map subtables, glyph locations, metrics).
/// </summary>
public static class FontCheck
{
    /// <summary>No font the game would use comes near this.</summary>
    public const long MaxBytes = 32L << 20;

    static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>What is wrong with the font file, or null when it looks whole.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return $"it is {font.Length} bytes, too short for a font";
        if (font.Length > MaxBytes) return $"it is {font.Length} bytes, more than a font may be ({MaxBytes})";
        uint tag = U32(font, 0);
        long start = 0;
        if (tag == Tag("ttcf"))
        {
            // A collection: the library takes its first font.
            if (font.Length < 16 || U32(font, 8) == 0) return "it is a font collection with no font in it";
            start = U32(font, 12);
            if (start + 12 > font.Length) return "its first font lies past the end of the file";
            tag = U32(font, (int)start);
        }
        if (tag != 0x00010000 && tag != Tag("true") && tag != Tag("OTTO"))
            return "it does not start as a TrueType or OpenType font";
        int count = U16(font, (int)start + 4);
        if (count == 0) return "it lists no tables";
        if (start + 12 + 16L * count > font.Length) return $"its table directory ({count} tables) runs past the end of the file";

        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < count; i++)
        {
            int at = (int)start + 12 + 16 * i;
            string name = System.Text.Encoding.ASCII.GetString(font.Slice(at, 4));
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length)
                return $"its table {Printable(name)} ({length} bytes at {offset}) runs past the end of the file ({font.Length} bytes): the file is cut short or damaged";
            tables.TryAdd(name, ((int)offset, (int)length));
        }
        foreach (var name in Required)
            if (!tables.ContainsKey(name)) return $"it has no {name} table";
        bool outlines = tables.ContainsKey("CFF ") || tables.ContainsKey("CFF2") || (tables.ContainsKey("glyf") && tables.ContainsKey("loca"));
        if (!outlines) return "it has no glyph outlines (neither glyf and loca nor CFF)";

        var head = tables["head"];
        if (head.Length < 54) return "its head table is too short";
        if (U32(font, head.Offset + 12) != 0x5F0F3CF5) return "its head table does not hold the font magic number";
        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "its maxp table is too short";
        int glyphs = U16(font, maxp.Offset + 4);
        if (glyphs == 0) return "it holds no glyphs";
        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "its hhea table is too short";
        int metrics = U16(font, hhea.Offset + 34);
        if (metrics == 0 || metrics > glyphs) return "its hhea table gives a wrong number of metrics";
        if (4L * metrics + 2L * (glyphs - metrics) > tables["hmtx"].Length) return "its hmtx table is shorter than its glyphs need";

        if (CmapProblem(font, tables["cmap"]) is { } cmap) return cmap;
        if (tables.TryGetValue("loca", out var loca) && tables.TryGetValue("glyf", out var glyf))
        {
            bool longOffsets = U16(font, head.Offset + 50) != 0;
            int size = longOffsets ? 4 : 2;
            if ((long)(glyphs + 1) * size > loca.Length) return "its loca table is shorter than its glyphs need";
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                long at = longOffsets ? U32(font, loca.Offset + 4 * g) : 2L * U16(font, loca.Offset + 2 * g);
                if (at < previous || at > glyf.Length) return $"its glyph {g} lies outside the glyf table";
                previous = at;
            }
        }
        return null;
    }

    /// <summary>As above for a file; reads at most <see cref="MaxBytes"/>, never a special file, following a link to a font.</summary>
    public static string? Problem(string path, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        try { bytes = Storage.SafeFile.ReadAll(Storage.SafeFile.ResolveLinks(path), MaxBytes); }
        catch (Storage.RefusedFileException e)
        {
            return e.TooLarge ? $"it is {e.Length} bytes, more than a font may be ({MaxBytes})" : $"it is {Storage.SafeFile.Describe(e.Kind)}, not a font file";
        }
        catch (FileNotFoundException) { return "it does not exist"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"it cannot be read ({e.Message})"; }
        return Problem(bytes);
    }

    static string? CmapProblem(ReadOnlySpan<byte> font, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4) return "its cmap table is too short";
        int subtables = U16(font, cmap.Offset + 2);
        if (4L + 8L * subtables > cmap.Length) return "its cmap table lists more subtables than it holds";
        for (int i = 0; i < subtables; i++)
        {
            long at = U32(font, cmap.Offset + 4 + 8 * i + 4);
            if (at + 4 > cmap.Length) return "a character map lies outside its cmap table";
            int format = U16(font, cmap.Offset + (int)at);
            // Format 14 gives a 32-bit length at once, 8 to 13 after a reserved word, the older ones a 16-bit one.
            long length = format == 14 ? (at + 6 <= cmap.Length ? U32(font, cmap.Offset + (int)at + 2) : long.MaxValue)
                : format >= 8 ? (at + 8 <= cmap.Length ? U32(font, cmap.Offset + (int)at + 4) : long.MaxValue)
                : U16(font, cmap.Offset + (int)at + 2);
            if (at + length > cmap.Length) return "a character map runs past the end of its cmap table";
        }
        return null;
    }

    static string Printable(string tag)
    {
        foreach (char c in tag) if (c < ' ' || c > '~') return "(unnamed)";
        return $"'{tag}'";
    }

    static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
}
