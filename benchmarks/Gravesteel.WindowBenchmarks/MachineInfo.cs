namespace Gravesteel.WindowBenchmarks;

/// <summary>What the figures were measured on: cores, processor model and, when known, the GL renderer.</summary>
internal static class MachineInfo
{
    public static string Describe(string? renderer)
    {
        var model = "unknown processor";
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
                if (line is not null && line.IndexOf(':', StringComparison.Ordinal) is var colon and >= 0)
                {
                    model = line[(colon + 1)..].Trim();
                }
            }
        }
        catch (IOException)
        {
            // The model is only for the report.
        }

        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } lp ? $", LP_NUM_THREADS={lp}" : "";
        return $"{Environment.ProcessorCount} cores, {model}, renderer {renderer ?? "unknown"}{threads}";
    }
}
