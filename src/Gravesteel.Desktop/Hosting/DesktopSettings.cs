using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// The window host's own settings file (settings.json in the data folder): what the desktop remembers between
/// runs apart from game progress. Each field is read on its own: one of the wrong kind takes its default with a
/// warning that names it, and the others are kept. A file that is not a JSON object at all (not JSON, not UTF-8,
/// empty, a list) or larger than <see cref="MaxFileBytes"/> is kept aside as "settings.json.broken-&lt;time&gt;" with
/// one warning, and the defaults are used; a path that is not a regular file (a named pipe, a link to a device) is
/// left alone, with one warning.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    public const string DefaultApplicationIdentifier = "com.gravesteel.game";

    /// <summary>The largest settings file the game reads.</summary>
    public const int MaxFileBytes = 64 * 1024;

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

        // Only a regular file, and a small one: a named pipe would hold the start, a link to /dev/zero never end.
        if (!RegularFile.TryRead(path, MaxFileBytes, out var content, out var problem, out var regular))
        {
            if (problem is null)
            {
                return new DesktopSettings { FilePath = path };
            }

            if (!regular)
            {
                log.Warning($"Settings file \"{path}\" cannot be used ({problem}); using the default settings.");
                return new DesktopSettings { FilePath = path };
            }

            return SetAside(path, problem, log);
        }

        // Read as bytes: decoding to a string would quietly turn bytes that are not UTF-8 into settings.
        var start = content.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var bytes = content.AsMemory(start);
        if (!Utf8.IsValid(bytes.Span))
        {
            return SetAside(path, "the file is not UTF-8 text", log);
        }

        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            return SetAside(path, "the file is empty", log);
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return SetAside(path, e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.'), log);
        }

        using (document)
        {
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                ? Read(root, path, log)
                : SetAside(path, $"the file holds {Describe(root)}, not an object", log);
        }
    }

    // Each field on its own: a value of the wrong kind costs that field alone, with a warning that names it.
    private static DesktopSettings Read(JsonElement root, string path, ILog log)
    {
        var defaults = new DesktopSettings();
        var settings = new DesktopSettings { FilePath = path };
        foreach (var field in root.EnumerateObject())
        {
            var value = field.Value;
            switch (field.Name)
            {
                case "fullscreen":
                    settings.Fullscreen = Switch(field, defaults.Fullscreen, path, log);
                    break;
                case "reduceMotion":
                    settings.ReduceMotion = Switch(field, defaults.ReduceMotion, path, log);
                    break;
                case "adFailLoads":
                    settings.AdFailLoads = Switch(field, defaults.AdFailLoads, path, log);
                    break;
                case "adFailShows":
                    settings.AdFailShows = Switch(field, defaults.AdFailShows, path, log);
                    break;
                case "analyticsUnavailable":
                    settings.AnalyticsUnavailable = Switch(field, defaults.AnalyticsUnavailable, path, log);
                    break;
                case "reviewFailRequests":
                    settings.ReviewFailRequests = Switch(field, defaults.ReviewFailRequests, path, log);
                    break;
                case "reviewFailLaunches":
                    settings.ReviewFailLaunches = Switch(field, defaults.ReviewFailLaunches, path, log);
                    break;
                case "dailyRewardDebug":
                    settings.DailyRewardDebug = Switch(field, defaults.DailyRewardDebug, path, log);
                    break;
                case "applicationIdentifier":
                    settings.ApplicationIdentifier = Text(field, defaults.ApplicationIdentifier, path, log);
                    break;
                case "privacyPolicyAddress":
                    settings.PrivacyPolicyAddress = Text(field, defaults.PrivacyPolicyAddress, path, log);
                    break;
                case "instagramAddress":
                    settings.InstagramAddress = Text(field, defaults.InstagramAddress, path, log);
                    break;
                case "facebookAddress":
                    settings.FacebookAddress = Text(field, defaults.FacebookAddress, path, log);
                    break;
                case "storeAddress":
                    settings.StoreAddress = Text(field, defaults.StoreAddress, path, log);
                    break;
                case "adFillRate":
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var rate) && double.IsFinite(rate))
                    {
                        settings.AdFillRate = rate;
                    }
                    else
                    {
                        settings.AdFillRate = defaults.AdFillRate;
                        Refuse(field, "a number from 0 to 1", Invariant(defaults.AdFillRate), path, log);
                    }

                    break;
                case "adSeed":
                    if (value.ValueKind == JsonValueKind.Null)
                    {
                        settings.AdSeed = null;
                    }
                    else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var seed))
                    {
                        settings.AdSeed = seed;
                    }
                    else
                    {
                        settings.AdSeed = defaults.AdSeed;
                        Refuse(field, "a whole number from -2147483648 to 2147483647, or null", "none", path, log);
                    }

                    break;
                case "dailyRewardClockAddresses":
                    settings.DailyRewardClockAddresses = Addresses(field, path, log);
                    break;
                case "masterVolume":
                    settings.MasterVolume = Volume(field, defaults.MasterVolume, path, log);
                    break;
                case "musicVolume":
                    settings.MusicVolume = Volume(field, defaults.MusicVolume, path, log);
                    break;
                case "effectsVolume":
                    settings.EffectsVolume = Volume(field, defaults.EffectsVolume, path, log);
                    break;
                case "quality":
                    settings.Quality = QualityName(field, path, log);
                    break;
                case "verticalSync":
                    settings.VerticalSync = Switch(field, defaults.VerticalSync, path, log);
                    break;
                case "keyboardBindings":
                    settings.KeyboardBindings = Entries(field, path, log);
                    break;
                case "gamepadBindings":
                    settings.GamepadBindings = Entries(field, path, log);
                    break;
                default:
                    // Names the game does not know are left alone, as a newer game's would be.
                    break;
            }
        }

        if (string.IsNullOrWhiteSpace(settings.ApplicationIdentifier))
        {
            settings.ApplicationIdentifier = DefaultApplicationIdentifier;
        }

        if (!(settings.AdFillRate >= 0.0 && settings.AdFillRate <= 1.0))
        {
            var usable = Math.Clamp(settings.AdFillRate, 0.0, 1.0);
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"Settings file \"{path}\": ad fill rate {settings.AdFillRate} is outside 0..1; using {usable}."));
            settings.AdFillRate = usable;
        }

        return settings;
    }

    private static double Volume(JsonProperty field, double fallback, string path, ILog log)
    {
        if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetDouble(out var volume) && volume >= 0.0 && volume <= 1.0)
        {
            return volume;
        }

        Refuse(field, "a number from 0 to 1", Invariant(fallback), path, log);
        return fallback;
    }

    private static string QualityName(JsonProperty field, string path, ILog log)
    {
        if (field.Value.ValueKind == JsonValueKind.String && QualityChoiceOf(field.Value.GetString()) is not null)
        {
            return field.Value.GetString()!.ToLowerInvariant();
        }

        Refuse(field, "one of \"auto\", \"low\", \"medium\" and \"high\"", "\"auto\"", path, log);
        return DefaultQuality;
    }

    // An object of texts; an entry that is not a text is left out with a warning, and the bindings give it its default.
    private static Dictionary<string, string>? Entries(JsonProperty field, string path, ILog log)
    {
        if (field.Value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (field.Value.ValueKind != JsonValueKind.Object)
        {
            Refuse(field, "an object of texts", "the default controls", path, log);
            return null;
        }

        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in field.Value.EnumerateObject())
        {
            if (entry.Value.ValueKind == JsonValueKind.String)
            {
                entries[entry.Name] = entry.Value.GetString()!;
            }
            else
            {
                log.Warning($"Settings file \"{path}\": \"{field.Name}\" gives \"{PlainText.Escape(entry.Name.Length <= 40 ? entry.Name : entry.Name[..40] + "...")}\" {Describe(entry.Value)}, not a text; it keeps its default.");
            }
        }

        return entries;
    }

    private static QualityChoice? QualityChoiceOf(string? name) => name?.ToLowerInvariant() switch
    {
        "auto" => QualityChoice.Auto,
        "low" => QualityChoice.Low,
        "medium" => QualityChoice.Medium,
        "high" => QualityChoice.High,
        _ => null,
    };

    private static bool Switch(JsonProperty field, bool fallback, string path, ILog log)
    {
        switch (field.Value.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                Refuse(field, "true or false", fallback ? "true" : "false", path, log);
                return fallback;
        }
    }

    private static string Text(JsonProperty field, string fallback, string path, ILog log)
    {
        if (field.Value.ValueKind == JsonValueKind.String)
        {
            return field.Value.GetString()!;
        }

        Refuse(field, "a text", $"\"{fallback}\"", path, log);
        return fallback;
    }

    private static string[]? Addresses(JsonProperty field, string path, ILog log)
    {
        const string fallback = "the game's own time service";
        var value = field.Value;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            Refuse(field, "a list of texts", fallback, path, log);
            return null;
        }

        var addresses = new List<string>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                log.Warning($"Settings file \"{path}\": \"{field.Name}\" holds {Describe(item)}, not only texts; using {fallback}.");
                return null;
            }

            addresses.Add(item.GetString()!);
        }

        return [.. addresses];
    }

    private static void Refuse(JsonProperty field, string wanted, string fallback, string path, ILog log) =>
        log.Warning($"Settings file \"{path}\": \"{field.Name}\" is {Describe(field.Value)}, not {wanted}; using {fallback}.");

    // What a value is, for a warning: a number as written (it is plain ASCII), anything else by its kind.
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => ShortNumber(value.GetRawText()),
        JsonValueKind.String => "a text",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing usable",
    };

    private static string ShortNumber(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static DesktopSettings SetAside(string path, string reason, ILog log)
    {
        var kept = KeepAside(path);
        log.Warning(kept is null
            ? $"Settings file \"{path}\" could not be read ({reason}); using the default settings."
            : $"Settings file \"{path}\" could not be read ({reason}); kept it as \"{kept}\" and using the default settings.");
        return new DesktopSettings { FilePath = path };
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

    public const string DefaultQuality = "auto";

    /// <summary>The player's volumes, 0 to 1; the sound and music switches of the store still mute.</summary>
    public double MasterVolume { get; set; } = 1.0;

    public double MusicVolume { get; set; } = 1.0;

    public double EffectsVolume { get; set; } = 1.0;

    /// <summary>"auto" (the device's memory decides), "low", "medium" or "high".</summary>
    public string Quality { get; set; } = DefaultQuality;

    /// <summary>Present with the display's vertical sync; off, the frame rate is capped at the display's rate.</summary>
    public bool VerticalSync { get; set; } = true;

    /// <summary>The player's keys per action, as the controls page keeps them; null for the defaults.</summary>
    public Dictionary<string, string>? KeyboardBindings { get; set; }

    /// <summary>The player's gamepad buttons per action; null for the defaults.</summary>
    public Dictionary<string, string>? GamepadBindings { get; set; }

    /// <summary>The options the settings panel shows and changes, from this file's values.</summary>
    public PlayerOptions ToPlayerOptions() => new()
    {
        MasterVolume = (float)MasterVolume,
        MusicVolume = (float)MusicVolume,
        EffectsVolume = (float)EffectsVolume,
        Quality = QualityChoiceOf(Quality) ?? QualityChoice.Auto,
        Fullscreen = Fullscreen,
        VerticalSync = VerticalSync,
        ReduceMotion = ReduceMotion,
    };

    /// <summary>The player's controls from this file: each broken entry takes its default with one warning.</summary>
    public ControlBindings ToBindings(ILog log) =>
        ControlBindings.FromEntries(KeyboardBindings, GamepadBindings, log, FilePath ?? FileName);

    /// <summary>Takes the controls, to be saved.</summary>
    public void Take(ControlBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var (keyboard, gamepad) = bindings.ToEntries();
        KeyboardBindings = new Dictionary<string, string>(keyboard, StringComparer.Ordinal);
        GamepadBindings = new Dictionary<string, string>(gamepad, StringComparer.Ordinal);
    }

    /// <summary>Takes the options' values, to be saved.</summary>
    public void Take(PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Kept as the player reads them (0.8, not 0.800000011920929).
        MasterVolume = Math.Round(options.MasterVolume, 3);
        MusicVolume = Math.Round(options.MusicVolume, 3);
        EffectsVolume = Math.Round(options.EffectsVolume, 3);
        Quality = options.Quality.ToString().ToLowerInvariant();
        Fullscreen = options.Fullscreen;
        VerticalSync = options.VerticalSync;
        ReduceMotion = options.ReduceMotion;
    }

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
