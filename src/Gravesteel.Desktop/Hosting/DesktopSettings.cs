using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// The window host's own settings file (settings.json in the data folder): what the desktop remembers between
/// runs apart from game progress. A broken file (not JSON, a value of the wrong type, null where a text belongs,
/// empty) is kept aside as "settings.json.broken-&lt;time&gt;" with one warning, and the defaults are used.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    public const string DefaultApplicationIdentifier = "com.gravesteel.game";

    public bool Fullscreen { get; set; }

    /// <summary>Keeps the view still on hits: no camera shake.</summary>
    public bool ReduceMotion { get; set; }

    public string ApplicationIdentifier { get; set; } = DefaultApplicationIdentifier;

    /// <summary>0..1: the share of advertisement loads the game's own ad network fills.</summary>
    public double AdFillRate { get; set; } = 1.0;

    /// <summary>Every advertisement load fails: for seeing the game without advertisements.</summary>
    public bool AdFailLoads { get; set; }

    /// <summary>Every full-screen advertisement fails to open.</summary>
    public bool AdFailShows { get; set; }

    /// <summary>Fixes the ad network's delays and fills; unset, they differ from run to run.</summary>
    public int? AdSeed { get; set; }

    [JsonIgnore]
    public string? FilePath { get; private set; }

    public static DesktopSettings Load(string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path))
        {
            return new DesktopSettings { FilePath = path };
        }

        try
        {
            // Read as bytes: decoding to a string would quietly turn bytes that are not UTF-8 into settings.
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            if (bytes.Trim(" \t\r\n"u8).IsEmpty)
            {
                throw new JsonException("the file is empty");
            }

            var settings = JsonSerializer.Deserialize(bytes, DesktopSettingsJson.Default.DesktopSettings)
                ?? throw new JsonException("the file holds null");
            if (string.IsNullOrWhiteSpace(settings.ApplicationIdentifier))
            {
                settings.ApplicationIdentifier = DefaultApplicationIdentifier;
            }

            if (!(settings.AdFillRate >= 0.0 && settings.AdFillRate <= 1.0))
            {
                var usable = double.IsFinite(settings.AdFillRate) ? Math.Clamp(settings.AdFillRate, 0.0, 1.0) : 1.0;
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"Settings file \"{path}\": ad fill rate {settings.AdFillRate} is outside 0..1; using {usable}."));
                settings.AdFillRate = usable;
            }

            settings.FilePath = path;
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            var kept = KeepAside(path);
            var reason = e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
            log.Warning(kept is null
                ? $"Settings file \"{path}\" could not be read ({reason}); using the default settings."
                : $"Settings file \"{path}\" could not be read ({reason}); kept it as \"{kept}\" and using the default settings.");
            return new DesktopSettings { FilePath = path };
        }
    }

    /// <summary>What the game's own ad network is told.</summary>
    /// <summary>Makes the analytics client report itself unavailable, so the failure path can be seen.</summary>
    public bool AnalyticsUnavailable { get; set; }

    /// <summary>The privacy policy page the splash links to.</summary>
    public string PrivacyPolicyAddress { get; set; } = Game.Menu.SplashSettings.DefaultPrivacyPolicyAddress;

    public string InstagramAddress { get; set; } = new MenuPanelsSettings().InstagramAddress;

    public string FacebookAddress { get; set; } = new MenuPanelsSettings().FacebookAddress;

    /// <summary>The store's site; the app's page is this plus "/store/apps/details?id=" and the application identifier.</summary>
    public string StoreAddress { get; set; } = new MenuPanelsSettings().StoreAddress;

    /// <summary>Make the in-game review's request or launch fail, so the store-page fallback can be seen.</summary>
    public bool ReviewFailRequests { get; set; }

    public bool ReviewFailLaunches { get; set; }

    /// <summary>The world-time services the reward calendar asks, in order; unset, the game's default service.</summary>
    public string[]? DailyRewardClockAddresses { get; set; }

    /// <summary>Shows the reward calendar's test buttons.</summary>
    public bool DailyRewardDebug { get; set; }

    public DailyRewardSettings ToDailyRewardSettings()
    {
        var settings = new DailyRewardSettings { IsDebug = DailyRewardDebug };
        if (DailyRewardClockAddresses is not { } addresses)
        {
            return settings;
        }

        var clocks = new List<Game.Platform.Clock.CloudClock>(addresses.Length);
        foreach (var address in addresses)
        {
            clocks.Add(new Game.Platform.Clock.CloudClock { name = address, url = address, timeFormat = Game.Platform.Clock.CloudClock.DefaultTimeFormat });
        }

        return settings with { CloudClocks = clocks };
    }

    public MenuPanelsSettings ToMenuPanelsSettings() => new()
    {
        InstagramAddress = InstagramAddress,
        FacebookAddress = FacebookAddress,
        StoreAddress = StoreAddress,
        FailReviewRequests = ReviewFailRequests,
        FailReviewLaunches = ReviewFailLaunches,
    };

    public AnalyticsSettings ToAnalyticsSettings() => new()
    {
        ReportedStatus = AnalyticsUnavailable ? AnalyticsDependencyStatus.Disabled : AnalyticsDependencyStatus.Available,
    };

    public AdNetworkSettings ToAdNetworkSettings() => new()
    {
        FillRate = AdFillRate,
        FailLoads = AdFailLoads,
        FailShows = AdFailShows,
        Seed = AdSeed,
    };

    /// <summary>Writes the settings through a temporary file so a crash never leaves half a file.</summary>
    public void Save(ILog log)
    {
        if (FilePath is null)
        {
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                GamePaths.CreatePrivateFolder(folder);
            }

            // One temporary file per process: two games saving at once must not write into each other's.
            var temporary = string.Create(CultureInfo.InvariantCulture, $"{FilePath}.{Environment.ProcessId}.tmp");
            using (var file = GamePaths.OpenPrivate(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, this, DesktopSettingsJson.Default.DesktopSettings);
            }

            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file \"{FilePath}\" could not be written: {e.Message}");
        }
    }

    private static string? KeepAside(string path)
    {
        try
        {
            // Named like the store's kept files; a second broken file within the same second gets a number.
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var kept = $"{path}.broken-{stamp}";
            for (var n = 2; File.Exists(kept) || Directory.Exists(kept); n++)
            {
                kept = string.Create(CultureInfo.InvariantCulture, $"{path}.broken-{stamp}-{n}");
            }

            File.Move(path, kept, overwrite: false);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
