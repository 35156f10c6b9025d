/*
 * Checks that DesktopSettings keeps the player's choices in a file and copes with damaged content.
 * The usual path is Load, then ToPlayerOptions or ToBindings for an object to change, Take to hand
 * it back, Save to write, and a second Load to prove the file holds the result. A CaptureLogSink
 * collects log entries, so a test can demand silence or exactly one warning. One test drives
 * OptionsBinding, which applies changes at once but delays the write.
 */
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;

namespace Gravesteel.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty folder and no
    /// settings file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SettingsSurviveSavingAndLoading()
    {
        var capture = new CaptureLogSink();
        var path = Path.Combine(folder, DesktopSettings.FileName);
        // The file does not exist yet; that gives the defaults and, as the empty log at the end
        // shows, no warning.
        var settings = DesktopSettings.Load(path, new Log(capture));
        Assert.False(settings.Fullscreen);

        settings.Fullscreen = true;
        settings.Save(new Log(capture));

        // Loading again reads from disk, so the value cannot come from the object that was just
        // saved.
        Assert.True(DesktopSettings.Load(path, new Log(capture)).Fullscreen);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void ThePlayersOptionsSurviveARestartThroughTheFile()
    {
        var capture = new CaptureLogSink();
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var settings = DesktopSettings.Load(path, new Log(capture));
        var options = settings.ToPlayerOptions();
        // The starting values are pinned so that the changes below are known to differ from them.
        Assert.Equal((1f, QualityChoice.Auto, true), (options.MasterVolume, options.Quality, options.VerticalSync));

        options.MasterVolume = 0.6f;
        options.MusicVolume = 0.2f;
        // Zero is a real volume; if it were taken for a missing value, the comparison after the
        // reload would fail.
        options.EffectsVolume = 0f;
        options.Quality = QualityChoice.Medium;
        options.Fullscreen = true;
        options.VerticalSync = false;
        options.ReduceMotion = true;
        // Take must come before Save, since it hands the changed options to the settings that are
        // written.
        settings.Take(options);
        settings.Save(new Log(capture));

        var again = DesktopSettings.Load(path, new Log(capture)).ToPlayerOptions();
        Assert.Equal(
            (0.6f, 0.2f, 0f, QualityChoice.Medium, true, false, true),
            (again.MasterVolume, again.MusicVolume, again.EffectsVolume, again.Quality, again.Fullscreen, again.VerticalSync, again.ReduceMotion));
        // The quality is stored as a lower-case word, so the numeric order of the enum does not
        // reach the file.
        Assert.Contains("\"quality\": \"medium\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void ReboundControlsSurviveARestartAndABrokenEntryCostsItselfAlone()
    {
        var capture = new CaptureLogSink();
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var settings = DesktopSettings.Load(path, new Log(capture));
        var bindings = settings.ToBindings(new Log(capture));
        bindings.Bind(GameAction.Attack, Gravesteel.Engine.Input.Key.L);
        bindings.Bind(GameAction.Dodge, Gravesteel.Engine.Input.GamepadButton.West);
        settings.Take(bindings);
        settings.Save(new Log(capture));

        var again = DesktopSettings.Load(path, new Log(capture)).ToBindings(new Log(capture));
        Assert.Equal((Gravesteel.Engine.Input.Key.L, Gravesteel.Engine.Input.GamepadButton.West), (again.KeyOf(GameAction.Attack), again.ButtonOf(GameAction.Dodge)));
        Assert.Empty(capture.Entries);

        // Attack is stored as "L,Space", the new key beside a second one. Replacing that text
        // spoils this entry alone. If the stored form changed, Replace would find nothing, the key
        // would still be L, and the check for J below would fail.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"L,Space\"", "\"NoSuchKey\"", StringComparison.Ordinal));
        var broken = DesktopSettings.Load(path, new Log(capture)).ToBindings(new Log(capture));
        Assert.Equal((Gravesteel.Engine.Input.Key.J, Gravesteel.Engine.Input.GamepadButton.West), (broken.KeyOf(GameAction.Attack), broken.ButtonOf(GameAction.Dodge)));
        // The log was empty before the entry was spoiled, so this one warning comes from the
        // broken load.
        Assert.Contains("Attack", Assert.Single(capture.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AChangeAppliesAtOnceAndTheFileIsWrittenOnceItRests()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var settings = DesktopSettings.Load(path, new Log());
        var options = settings.ToPlayerOptions();
        // Records the music volume at each apply. The values are rounded when compared, because
        // steps of 0.1f do not land exactly on tenths.
        var applied = new List<float>();
        // The first recorded value, 1, is applied during construction, before a change is made.
        // The inner block matters: its end disposes the binding.
        using (var binding = new OptionsBinding(options, new ControlBindings(), settings, new Log(), o => applied.Add(o.MusicVolume)))
        {
            for (var step = 1; step <= 5; step++)
            {
                options.MusicVolume = 1f - (step * 0.1f);
                binding.Tick(TimeSpan.FromSeconds(step * 0.1));
            }

            // Dragged over five frames: each value applied, the file not yet written.
            Assert.Equal([1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f], applied.Select(v => MathF.Round(v, 2)));
            Assert.False(File.Exists(path));
            // No change comes with this tick, and its time is 0.7 s past that of the last change,
            // so the value has rested and is written.
            binding.Tick(TimeSpan.FromSeconds(1.2));
            Assert.Equal(0.5, DesktopSettings.Load(path, new Log()).MusicVolume);

            // No tick follows this change, so disposal is what has to write it.
            options.ReduceMotion = true;
        }

        // Closing writes what had not rested yet.
        Assert.True(DesktopSettings.Load(path, new Log()).ReduceMotion);
    }

    /// <summary>
    /// The bad values are a number out of range, a wrong type, an unknown word, a 1 where true or
    /// false belongs, and a list of bindings.
    /// </summary>
    [Theory]
    [InlineData("\"masterVolume\": 1.5", "masterVolume")]
    [InlineData("\"musicVolume\": \"loud\"", "musicVolume")]
    [InlineData("\"quality\": \"ultra\"", "quality")]
    [InlineData("\"verticalSync\": 1", "verticalSync")]
    [InlineData("\"keyboardBindings\": [\"J\"]", "keyboardBindings")]
    public void ABadOptionTakesItsDefaultWithOneWarningAndTheRestStay(string field, string name)
    {
        var capture = new CaptureLogSink();
        var path = Path.Combine(folder, DesktopSettings.FileName);
        File.WriteAllText(path, "{ \"fullscreen\": true, \"effectsVolume\": 0.5, " + field + " }");

        var settings = DesktopSettings.Load(path, new Log(capture));
        var options = settings.ToPlayerOptions();

        Assert.Equal((true, 0.5f), (options.Fullscreen, options.EffectsVolume));
        Assert.Equal((1f, 1f, QualityChoice.Auto, true), (options.MasterVolume, options.MusicVolume, options.Quality, options.VerticalSync));
        // ToBindings is not called here, so even the bad keyboardBindings field is reported
        // without it.
        var warning = Assert.Single(capture.Entries);
        Assert.Contains($"\"{name}\"", warning.Message, StringComparison.Ordinal);
        // The text is valid JSON with one bad field, so the file stays where it is.
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// The last two cases are valid JSON, but their root is not an object, so there are no fields
    /// to save.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[{\"fullscreen\": true}]")]
    public void ABrokenFileIsKeptAsideWithOneWarningAndTheDefaultsAreUsed(string content)
    {
        var capture = new CaptureLogSink();
        var path = Path.Combine(folder, DesktopSettings.FileName);
        File.WriteAllText(path, content);

        var settings = DesktopSettings.Load(path, new Log(capture));

        Assert.False(settings.Fullscreen);
        Assert.Equal(DesktopSettings.DefaultApplicationIdentifier, settings.ApplicationIdentifier);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        // The file is moved, not copied: its old path is free and the unchanged content sits under
        // a .broken- name.
        Assert.False(File.Exists(path));
        var kept = Assert.Single(Directory.GetFiles(folder, DesktopSettings.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void AFieldOfTheWrongKindKeepsTheFileAndTheOtherFields()
    {
        var capture = new CaptureLogSink();
        var path = Path.Combine(folder, DesktopSettings.FileName);
        const string content = "{\"fullscreen\": true, \"reduceMotion\": \"maybe\"}";
        File.WriteAllText(path, content);

        var settings = DesktopSettings.Load(path, new Log(capture));

        Assert.True(settings.Fullscreen);
        Assert.False(settings.ReduceMotion);
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"reduceMotion\"", warning.Message, StringComparison.Ordinal);
        // Loading must not rewrite the file, so the player's own text, bad field included, is
        // still there to correct.
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(folder, DesktopSettings.FileName + ".broken-*"));
    }
}
