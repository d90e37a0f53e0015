/*
 * Checks that the picture and sound caches in a data folder cope with a link, FIFO or device
 * planted where their own folder or file belongs. Each test puts such an entry under _data, runs
 * the cache over it, and then reads the files in _outside to prove that nothing behind a link was
 * changed. Make, Within and Decoy come from HostileFiles and are shared by the tests.
 */
using Fizzwell.Content.Art;
using Fizzwell.Content.Audio;
using Fizzwell.Engine.Storage;
using static Fizzwell.Tests.Shared.HostileFiles;

namespace Fizzwell.Content.Tests.Art;

/// <summary>The caches in the data folder are outside input: links are never followed out of it, special files never opened.</summary>
public sealed class CacheHostileFileTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("fizzwell-data").FullName;
    readonly string _outside = Directory.CreateTempSubdirectory("fizzwell-outside").FullName;

    public void Dispose()
    {
        // The try is inside the loop, so an IOException on the first folder still lets the second
        // be deleted.
        foreach (var d in new[] { _data, _outside }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    string[] Decoys(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) File.WriteAllText(names[i] = Path.Combine(_outside, $"keep-{i}.txt"), Decoy);
        return names;
    }

    [Fact]
    public void A_picture_cache_that_is_a_link_is_set_aside_and_its_target_keeps_every_file()
    {
        var decoys = Decoys(3);
        var folder = Path.Combine(_data, RasterCache.FolderName);
        Directory.CreateSymbolicLink(folder, _outside);

        var cache = new RasterCache(folder);
        // Nothing was stored under this key, so null is a plain miss.
        Assert.Null(cache.TryRead(RasterCache.KeyOf("x"u8, "scale 1")));
        cache.RemoveUnused();

        foreach (var d in decoys) Assert.Equal(Decoy, File.ReadAllText(d));
        Assert.Equal(EntryKind.Folder, SafeFile.KindOf(folder));
        Assert.Equal(EntryKind.Link, SafeFile.KindOf(folder + ".corrupt"));
        // The loop above proves the contents; the count also proves that no new file was written
        // through the link.
        Assert.Equal(3, Directory.GetFiles(_outside).Length);
    }

    [Fact]
    public void Links_and_special_files_in_the_picture_cache_are_removed_themselves_never_what_they_point_to()
    {
        var decoys = Decoys(2);
        var folder = Path.Combine(_data, RasterCache.FolderName);
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(folder, "a.px"), decoys[0]);
        File.CreateSymbolicLink(Path.Combine(folder, "b"), decoys[1]);
        string key = RasterCache.KeyOf("y"u8, "scale 1");
        // The FIFO bears the file name of this key, so TryRead meets it as the entry itself.
        bool fifo = Make("fifo", Path.Combine(folder, key + ".px"), _outside);

        var cache = new RasterCache(folder);
        // An entry that is a FIFO is a miss at once, not a worker blocked for ever.
        var (px, _) = Within(() => cache.TryRead(key), "reading a FIFO entry");
        Assert.Null(px);
        cache.RemoveUnused();

        foreach (var d in decoys) Assert.Equal(Decoy, File.ReadAllText(d));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), e => SafeFile.KindOf(e) != EntryKind.File);
        // Elsewhere a FIFO may be impossible to make, but on Linux the test fails without one, so
        // the case cannot drop out unnoticed.
        Assert.True(fifo || !OperatingSystem.IsLinux());
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("link")]
    public void A_sound_cache_that_is_no_regular_file_is_rendered_again_and_replaced_never_written_through(string what)
    {
        var path = Path.Combine(_data, SoundCache.FileName);
        // Where this kind of entry cannot be made, the case passes without checking anything.
        if (!Make(what, path, _outside)) return;
        var (sounds, error) = Within(() => SoundCache.Load(_data, out _), $"loading sounds from a {what}");
        Assert.Null(error);
        Assert.NotEmpty(sounds!);
        Assert.Equal(EntryKind.File, SafeFile.KindOf(path));
        foreach (var d in Directory.GetFiles(_outside)) Assert.Equal(Decoy, File.ReadAllText(d));
        // Being a regular file is not enough: the replacement must also read back as a valid
        // cache.
        Assert.NotNull(SoundCache.TryRead(path));
    }
}
