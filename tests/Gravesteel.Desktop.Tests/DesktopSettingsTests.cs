using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;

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
