/*
 * Checks that the sound cache key follows the synthesis source files, the runtime version and the
 * sample rate, and that a cache file holding another key is refused. One test rebuilds the key
 * text from the source tree, and the other alters a cache file written to a temporary directory.
 */
using System.Security.Cryptography;
using Fizzwell.Content.Audio;
using Fizzwell.Content.Audio.Synth;

namespace Fizzwell.Content.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-sounds").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_cache_is_keyed_to_the_synthesis_source_not_to_the_build()
    {
        // The build hashes every file of the synthesis code into the assembly; the key is made from those hashes.
        var synth = FindSynthSource();
        // Ordinal order makes the joined text independent of culture and of the order in which the
        // file system lists the files.
        var expected = Directory.GetFiles(synth, "*.cs").Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)}={Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}");
        Assert.Equal($"synth {string.Join(";", expected)}|runtime {Environment.Version}|rate {SoundSynth.SampleRate}", SoundCache.KeySource);
        Assert.NotEqual(SoundCache.KeyOf(SoundCache.KeySource), SoundCache.KeyOf(SoundCache.KeySource.Replace("MusicLoop.cs=", "MusicLoop.cs=0")));
    }

    [Fact]
    public void A_cache_with_another_key_is_not_read()
    {
        // Load is called for its side effect: it leaves the cache file that the next lines read
        // and alter.
        SoundCache.Load(_dir);
        var path = Path.Combine(_dir, SoundCache.FileName);
        var bytes = File.ReadAllBytes(path);
        bytes[8] ^= 0x01; // first byte of the key, just after the magic
        File.WriteAllBytes(path, bytes);
        Assert.Null(SoundCache.TryRead(path));
    }

    static string FindSynthSource()
    {
        // Climbs from the test output folder towards the root and takes the first ancestor that
        // contains the source folder, so the tests must run from inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var synth = Path.Combine(dir.FullName, "src", "Content", "Audio", "Synth");
            if (Directory.Exists(synth)) return synth;
        }
        throw new DirectoryNotFoundException("src/Content/Audio/Synth above the test folder");
    }
}
