using System.Buffers;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Game.Platform.Analytics;

/// <summary>
/// The game's own analytics client: every event becomes one JSON line, {"time", "name", "parameters"}, appended
/// to analytics.jsonl in the folder it is given. Appends are safe from any thread. A file that cannot be written
/// costs one warning and the events are dropped; nothing is thrown. The dependency check reports the status of
/// its settings from a worker thread after their delay.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    public const string ClientName = "Local Analytics";

    // Readable names in the file; quotes, control characters and lone surrogates are still escaped or replaced.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Lock gate = new();
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter writer;
    private readonly string folder;
    private readonly AnalyticsSettings settings;
    private readonly ILog log;
    private readonly TimeProvider clock;
    private readonly TimeSpan checkDelay;
    private Task<AnalyticsDependencyStatus>? check;
    private bool warnedAboutFile;

    public LocalAnalyticsClient(string folder, AnalyticsSettings settings, ILog log, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        this.folder = folder;
        this.settings = settings;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        FilePath = Path.Combine(folder, FileName);
        writer = new Utf8JsonWriter(line, WriterOptions);

        checkDelay = settings.CheckDelay;
        if (checkDelay < TimeSpan.Zero || checkDelay > TimeSpan.FromMinutes(1))
        {
            log.Warning($"Local analytics: a check delay of {checkDelay} is not usable; using {AnalyticsSettings.DefaultCheckDelay}.");
            checkDelay = AnalyticsSettings.DefaultCheckDelay;
        }
    }

    /// <summary>Where the events go.</summary>
    public string FilePath { get; }

    public string Name => ClientName;

    public AnalyticsApp DefaultApp { get; } = new("default");

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        lock (gate)
        {
            return check ??= Task.Run(RunCheck);
        }
    }

    public void LogEvent(string name) => Append(name, null, null);

    public void LogEvent(string name, string parameterName, string parameterValue) => Append(name, parameterName ?? string.Empty, parameterValue ?? string.Empty);

    private async Task<AnalyticsDependencyStatus> RunCheck()
    {
        if (checkDelay > TimeSpan.Zero)
        {
            await Task.Delay(checkDelay, clock).ConfigureAwait(false);
        }

        return settings.ReportedStatus;
    }

    private void Append(string? name, string? parameterName, string? parameterValue)
    {
        var time = clock.GetUtcNow().UtcDateTime;
        lock (gate)
        {
            line.ResetWrittenCount();
            writer.Reset(line);
            writer.WriteStartObject();
            writer.WriteString("time", time);
            writer.WriteString("name", name ?? string.Empty);
            writer.WriteStartObject("parameters");
            if (parameterName is not null)
            {
                writer.WriteString(parameterName, parameterValue);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.Flush();
            line.Write("\n"u8);

            try
            {
                Directory.CreateDirectory(folder);
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Write(line.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
            {
                if (!warnedAboutFile)
                {
                    warnedAboutFile = true;
                    log.Warning($"Local analytics: could not write \"{FilePath}\" ({e.Message}); events are dropped.");
                }
            }
        }
    }
}
