using System.Text.Json;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.Reliability;

/// <summary>
/// Awkward names typed into the profile's field and saved, with the SQLite file store and the analytics file
/// of a desktop run: what the field keeps is stored, shown on the menu, read back after a relaunch exactly,
/// logged, and reported as one valid JSON line per event.
/// </summary>
public sealed class TypedNameTests : IDisposable
{
    // By name: the test runner's own copy of a row would turn a lone surrogate into U+FFFD before the test saw it.
    // Kept: what the profile's field (16 code points) holds once the text is typed.
    private static readonly Dictionary<string, (string Typed, string Kept)> Names = new()
    {
        ["empty"] = ("", ""),
        ["only spaces"] = ("   ", "   "),
        ["ten thousand letters"] = (new string('w', 10_000), new string('w', 16)),
        ["control characters"] = ("A\0d\na\tm\u0007\r", "Adam"),
        ["lone surrogates"] = ("Ed\uD800 d\uDC00ie", "Ed die"),
        ["emoji"] = ("💀 Grave 🗡️", "💀 Grave 🗡️"),
        ["family emoji"] = ("👨‍👩‍👧 Clan", "👨‍👩‍👧 Clan"),
        ["combining marks"] = ("Zoe\u0308 Ame\u0301lie", "Zoe\u0308 Ame\u0301lie"),
        ["right to left"] = ("דוד مرحبا", "דוד مرحبا"),
        ["quotes"] = ("O'Brien \"Ash\"", "O'Brien \"Ash\""),
        ["SQL"] = ("'; DROP TABLE preferences; --", "'; DROP TABLE pr"),
        ["format placeholders"] = ("{0} {1:N} %s", "{0} {1:N} %s"),
        ["an open brace"] = ("{", "{"),
        ["a JSON object"] = ("{\"name\":\"x\"}", "{\"name\":\"x\"}"),
    };

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("gravesteel-names-");
    private readonly CaptureLogSink storeLog = new();

    public static TheoryData<string> NameRows => new(Names.Keys);

    private string StoreFile => Path.Combine(folder.FullName, SqlitePreferenceStore.FileName);

    private string AnalyticsFile => Path.Combine(folder.FullName, LocalAnalyticsClient.FileName);

    [Theory]
    [MemberData(nameof(NameRows))]
    public void ATypedNameIsStoredShownReadBackAndReportedExactlyAsTheFieldKeptIt(string row)
    {
        var (typed, kept) = Names[row];
        var stored = kept.Length == 0 ? ReturningPlayerRig.PlayerName : kept;
        var compact = ProfilePanel.CompactName(kept);

        using (var store = new SqlitePreferenceStore(StoreFile, new Log(storeLog)))
        using (var rig = new ReturningPlayerRig(store: store))
        {
            AddAnalytics(rig);
            rig.OpenMenu();
            rig.ClickMenu("Profile Button");
            var field = rig.Menu.profilePanel!.GetComponent<ProfilePanel>()!.inputField!;
            rig.Host.Click(field);
            rig.Host.Type(typed);
            Assert.Equal(kept, field.Text);

            rig.ClickPanel(rig.Menu.profilePanel, "Save");

            Assert.False(rig.Menu.profilePanel.ActiveSelf);
            Assert.Equal(stored, rig.Menu.playerNameText!.Text);
            Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, kept), "the saved text is not in the log as it was");
            rig.AssertNoErrors();
            rig.AssertOnlyWritten(SaveKeys.PlayerName);
        }

        // A relaunch over the same file: the store gives the name back exactly and the menu shows it.
        using (var store = new SqlitePreferenceStore(StoreFile, new Log(storeLog)))
        {
            Assert.Equal(stored, store.GetString(SaveKeys.PlayerName));
            using var rig = new ReturningPlayerRig(store: store, seed: false);
            rig.OpenMenu();
            Assert.Equal(stored, rig.Menu.playerNameText!.Text);
        }

        Assert.Empty(storeLog.Entries);
        var lines = File.ReadAllLines(AnalyticsFile);
        Assert.Equal(2, lines.Length);
        Assert.Equal((ProfilePanel.NameEventPrefix + compact, (string?)null), Read(lines[0]));
        Assert.Equal((ProfilePanel.NameEvent, (string?)compact), Read(lines[1]));
    }

    public void Dispose() => folder.Delete(recursive: true);

    private static (string Name, string? Parameter) Read(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        var parameters = root.GetProperty("parameters");
        var value = parameters.TryGetProperty(ProfilePanel.NameParameter, out var name) ? name.GetString() : null;
        return (root.GetProperty("name").GetString()!, value);
    }

    private void AddAnalytics(ReturningPlayerRig rig)
    {
        var client = new LocalAnalyticsClient(folder.FullName, new AnalyticsSettings { CheckDelay = TimeSpan.Zero }, rig.Host.Log);
        AnalyticsInit? wrapper = null;
        rig.Host.Engine.Build(() => wrapper = rig.Host.Engine.CreateObject("AnalyticsInit").AddComponent(new AnalyticsInit { analyticsClient = client }));
        rig.Host.Step();
        Assert.True(wrapper!.DependencyCheck!.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(AnalyticsInit.IsInitComplete);
    }
}
