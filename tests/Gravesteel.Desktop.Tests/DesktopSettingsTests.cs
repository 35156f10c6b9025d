using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Platform;

namespace Gravesteel.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SettingsSurviveSavingAndLoading()
    {
        var capture = new CaptureLogSink();
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var settings = DesktopSettings.Load(path, new Log(capture));
        Assert.False(settings.Fullscreen);

        settings.Fullscreen = true;
        settings.Save(new Log(capture));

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
        Assert.Equal((1f, QualityChoice.Auto, true), (options.MasterVolume, options.Quality, options.VerticalSync));

        options.MasterVolume = 0.6f;
        options.MusicVolume = 0.2f;
        options.EffectsVolume = 0f;
        options.Quality = QualityChoice.Medium;
        options.Fullscreen = true;
        options.VerticalSync = false;
        options.ReduceMotion = true;
        settings.Take(options);
        settings.Save(new Log(capture));

        var again = DesktopSettings.Load(path, new Log(capture)).ToPlayerOptions();
        Assert.Equal(
            (0.6f, 0.2f, 0f, QualityChoice.Medium, true, false, true),
            (again.MasterVolume, again.MusicVolume, again.EffectsVolume, again.Quality, again.Fullscreen, again.VerticalSync, again.ReduceMotion));
        Assert.Contains("\"quality\": \"medium\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Empty(capture.Entries);
    }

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
        var warning = Assert.Single(capture.Entries);
        Assert.Contains($"\"{name}\"", warning.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(path));
    }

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
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(folder, DesktopSettings.FileName + ".broken-*"));
    }
}
