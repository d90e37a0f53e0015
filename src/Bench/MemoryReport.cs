using System.Diagnostics;
using System.Globalization;
using Fizzwell.Content;

namespace Fizzwell.Bench;

/// <summary>The process's memory for a benchmark's output: its peak resident size and the managed heap.</summary>
public static class MemoryReport
{
    /// <summary>Peak resident memory of the process in bytes: the kernel's high-water mark where there is one.</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    public static void Write(TextWriter output)
    {
        long allocated = GC.GetTotalMemory(forceFullCollection: false);
        long live = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: peak resident {PeakResidentBytes() / 1048576.0:0} MB; managed heap {allocated / 1048576.0:0.0} MB, {live / 1048576.0:0.0} MB live after a full collection, {info.TotalCommittedBytes / 1048576.0:0} MB committed"));
    }
}
