using System.Globalization;
using System.Text;

namespace Gravesteel.BareRenderer;

/// <summary>
/// This process's resident memory as Linux counts it (/proc/self/status and smaps), split by where it lives: the
/// peak (VmHWM), anonymous pages (heaps, the GL driver's buffers and textures, the managed heap), file pages (code
/// of the GL driver, of the .NET runtime, of everything else) and shared memory (the X server's images). One line
/// of "name=kB" fields, so a benchmark reads it back from a child's output. Linked into the window benchmarks too.
/// </summary>
internal static class ProcessMemory
{
    public const string Prefix = "memory\t";

    public const string Peak = "peak";
    public const string Resident = "resident";
    public const string Anonymous = "anonymous";
    public const string Files = "files";
    public const string Shared = "shared";
    public const string DriverCode = "driverCode";
    public const string RuntimeCode = "runtimeCode";
    public const string ManagedCommitted = "managedCommitted";
    public const string ManagedHeap = "managedHeap";
    public const string ManagedLive = "managedLive";

    // Mesa's software rasteriser and the GL dispatch around it.
    private static readonly string[] DriverLibraries = ["libLLVM", "_dri.so", "libgallium", "libGLX", "libGL.so", "libGLdispatch", "libglapi", "libEGL", "libz3", "libdrm", "libelf", "libsensors"];

    /// <summary>The line: every figure in kB, the managed heap's from the GC's own count.</summary>
    public static string Line()
    {
        var fields = new List<(string Name, long Kilobytes)>();
        var status = Status();
        fields.Add((Peak, status.GetValueOrDefault("VmHWM")));
        fields.Add((Resident, status.GetValueOrDefault("VmRSS")));
        fields.Add((Anonymous, status.GetValueOrDefault("RssAnon")));
        fields.Add((Files, status.GetValueOrDefault("RssFile")));
        fields.Add((Shared, status.GetValueOrDefault("RssShmem")));
        var (driver, runtime) = CodeResident();
        fields.Add((DriverCode, driver));
        fields.Add((RuntimeCode, runtime));
        var gc = GC.GetGCMemoryInfo();
        fields.Add((ManagedCommitted, gc.TotalCommittedBytes / 1024));
        fields.Add((ManagedHeap, gc.HeapSizeBytes / 1024));

        // Last, as it collects: what the heap holds that is still reachable, beside what it has room for.
        fields.Add((ManagedLive, GC.GetTotalMemory(forceFullCollection: true) / 1024));

        var line = new StringBuilder(Prefix);
        foreach (var (name, kilobytes) in fields)
        {
            line.Append(CultureInfo.InvariantCulture, $"{name}={kilobytes}\t");
        }

        return line.ToString().TrimEnd('\t');
    }

    /// <summary>The fields of the last such line in a child's output, in kB; empty when it printed none.</summary>
    public static Dictionary<string, long> Parse(string output)
    {
        var fields = new Dictionary<string, long>(StringComparer.Ordinal);
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal));
        if (line is null)
        {
            return fields;
        }

        foreach (var field in line[Prefix.Length..].Trim().Split('\t'))
        {
            var equals = field.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0 && long.TryParse(field.AsSpan(equals + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                fields[field[..equals]] = value;
            }
        }

        return fields;
    }

    private static Dictionary<string, long> Status()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!File.Exists("/proc/self/status"))
        {
            return values;
        }

        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                continue;
            }

            var rest = line[(colon + 1)..].Trim();
            if (rest.EndsWith(" kB", StringComparison.Ordinal) && long.TryParse(rest[..^3], NumberStyles.None, CultureInfo.InvariantCulture, out var kilobytes))
            {
                values[line[..colon]] = kilobytes;
            }
        }

        return values;
    }

    /// <summary>Resident pages of the GL driver's files and of the .NET runtime's, from smaps.</summary>
    private static (long Driver, long Runtime) CodeResident()
    {
        if (!File.Exists("/proc/self/smaps"))
        {
            return (0, 0);
        }

        long driver = 0;
        long runtime = 0;
        var path = string.Empty;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (IsMappingLine(line))
            {
                var slash = line.IndexOf('/', StringComparison.Ordinal);
                path = slash >= 0 ? line[slash..] : string.Empty;
                continue;
            }

            if (!line.StartsWith("Rss:", StringComparison.Ordinal) || path.Length == 0)
            {
                continue;
            }

            var kilobytes = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
            if (DriverLibraries.Any(name => path.Contains(name, StringComparison.Ordinal)))
            {
                driver += kilobytes;
            }
            else if (path.Contains("/dotnet/", StringComparison.Ordinal))
            {
                runtime += kilobytes;
            }
        }

        return (driver, runtime);
    }

    // "7f69eefff000-7f69f0000000 rw-p 00000000 00:00 0   [path]": an address range, then permissions.
    private static bool IsMappingLine(string line)
    {
        var dash = line.IndexOf('-', StringComparison.Ordinal);
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        if (dash <= 0 || space <= dash)
        {
            return false;
        }

        for (var i = 0; i < space; i++)
        {
            if (i != dash && !char.IsAsciiHexDigit(line[i]))
            {
                return false;
            }
        }

        return true;
    }
}
