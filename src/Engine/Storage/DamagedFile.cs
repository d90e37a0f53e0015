namespace Fizzwell.Engine.Storage;

/// <summary>Keeps a copy of a file that could not be read beside it ("NAME.corrupt"), once per distinct content.</summary>
public static class DamagedFile
{
    // Distinct damaged copies get numbered names; past this many the last name is reused.
    const int MaxCopies = 10;

    /// <summary>
    /// The path of the copy holding these bytes; <paramref name="written"/> is false when an identical
    /// copy was already there, so the same damaged file is kept (and reported) once. Throws on I/O errors.
    /// </summary>
    public static string KeepAside(string path, byte[] content, FileOps files, out bool written)
    {
        string aside = path + ".corrupt";
        for (int i = 1; i <= MaxCopies; i++)
        {
            aside = i == 1 ? path + ".corrupt" : $"{path}.corrupt.{i}";
            if (!files.FileExists(aside)) break;
            if (files.ReadAll(aside).AsSpan().SequenceEqual(content)) { written = false; return aside; }
        }
        AtomicFile.WriteAllBytes(aside, content, files);
        written = true;
        return aside;
    }
}
