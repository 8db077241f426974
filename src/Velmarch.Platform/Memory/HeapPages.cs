using System.Globalization;
using System.Runtime.InteropServices;

namespace Velmarch.Platform.Memory;

/// <summary>
/// Asks Linux to back the managed heap with 2 MB pages where it offers them on request. A big factory's
/// objects spread over hundreds of megabytes; with 4 KB pages nearly every object a tick visits needs its
/// own address translation, and the processor's table of them holds only a few megabytes' worth.
/// Elsewhere, or where the system gives large pages to every program or to none, it does nothing;
/// VELMARCH_LARGE_PAGES=off in the environment leaves it out too, to compare the two.
/// </summary>
public static partial class HeapPages
{
    private const int AdviseHugePages = 14;

    /// <summary>What the last <see cref="Advise"/> did, for the log.</summary>
    public static string Outcome { get; private set; } = "not asked";

    /// <summary>Marks the address range the collector reserved for its heap; once per process is enough.</summary>
    public static bool Advise()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("VELMARCH_LARGE_PAGES"), "off", StringComparison.OrdinalIgnoreCase))
        {
            Outcome = "turned off";
            return false;
        }
        if (!OperatingSystem.IsLinux())
        {
            Outcome = "not Linux";
            return false;
        }
        try
        {
            if (!File.ReadAllText("/sys/kernel/mm/transparent_hugepage/enabled").Contains("[madvise]", StringComparison.Ordinal))
            {
                Outcome = "the system decides for every program";
                return false;
            }
            var probe = new byte[64];
            var handle = GCHandle.Alloc(probe, GCHandleType.Pinned);
            ulong at;
            try
            {
                at = (ulong)handle.AddrOfPinnedObject();
            }
            finally
            {
                handle.Free();
            }
            if (!FindRange(File.ReadAllLines("/proc/self/maps"), at, out var start, out var end))
            {
                Outcome = "heap range not found";
                return false;
            }
            var ok = madvise((nint)start, (nuint)(end - start), AdviseHugePages) == 0;
            Outcome = ok
                ? string.Create(CultureInfo.InvariantCulture, $"large pages asked for {(end - start) >> 20} MB of heap range")
                : $"refused ({Marshal.GetLastPInvokeError()})";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Outcome = "not available: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The run of adjacent anonymous mappings around <paramref name="at"/>: the collector reserves its
    /// range in one piece and commits parts of it, which the map lists as neighbouring entries.
    /// </summary>
    internal static bool FindRange(IReadOnlyList<string> maps, ulong at, out ulong start, out ulong end)
    {
        start = end = 0;
        var spans = new List<(ulong Start, ulong End, bool Anonymous)>(maps.Count);
        foreach (var line in maps)
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var dash = fields.Length >= 5 ? fields[0].IndexOf('-', StringComparison.Ordinal) : -1;
            if (dash < 0
                || !ulong.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var s)
                || !ulong.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var e))
            {
                continue;
            }
            spans.Add((s, e, fields[4] == "0" && (fields.Length < 6 || fields[5].Trim().Length == 0)));
        }
        var hit = spans.FindIndex(x => x.Start <= at && at < x.End);
        if (hit < 0 || !spans[hit].Anonymous)
        {
            return false;
        }
        var first = hit;
        while (first > 0 && spans[first - 1].Anonymous && spans[first - 1].End == spans[first].Start)
        {
            first--;
        }
        var last = hit;
        while (last + 1 < spans.Count && spans[last + 1].Anonymous && spans[last + 1].Start == spans[last].End)
        {
            last++;
        }
        start = spans[first].Start;
        end = spans[last].End;
        return true;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
