namespace Fizzwell.Engine.Storage;

/// <summary>Keeps a file that could not be read beside it ("NAME.corrupt"), once per distinct content.</summary>
public static class DamagedFile
{
    // Distinct damaged copies get numbered names; past this many the last name is reused.
    const int MaxCopies = 10;

    static string NameOf(string path, int i) => i == 1 ? path + ".corrupt" : $"{path}.corrupt.{i}";

    /// <summary>
    /// The path of the copy holding these bytes; <paramref name="written"/> is false when an identical
    /// copy was already there, so the same damaged file is kept (and reported) once. Throws on I/O errors.
    /// </summary>
    public static string KeepAside(string path, byte[] content, FileOps files, out bool written)
    {
        string aside = path + ".corrupt";
        for (int i = 1; i <= MaxCopies; i++)
        {
            aside = NameOf(path, i);
            if (files.KindOf(aside) == EntryKind.Missing) break;
            byte[] kept;
            // A copy that is no readable file cannot be the same one; the next name is tried.
            try { kept = files.ReadAll(aside); }
            catch (RefusedFileException) { continue; }
            if (kept.AsSpan().SequenceEqual(content)) { written = false; return aside; }
        }
        AtomicFile.WriteAllBytes(aside, content, files);
        written = true;
        return aside;
    }

    /// <summary>
    /// Renames what stands at the path (a link, a special file, a file too large to read) to the first
    /// free aside name, without reading it or following it; returns that name. Throws on I/O errors.
    /// </summary>
    public static string MoveAside(string path, FileOps files)
    {
        string aside = NameOf(path, MaxCopies);
        for (int i = 1; i <= MaxCopies; i++)
        {
            if (files.KindOf(NameOf(path, i)) != EntryKind.Missing) continue;
            aside = NameOf(path, i);
            break;
        }
        // A folder at the last name cannot be renamed over; the entry is then removed instead.
        if (files.KindOf(aside) == EntryKind.Folder) { files.Delete(path); return ""; }
        files.MoveEntry(path, aside);
        return aside;
    }
}
