using System.Diagnostics;
using Gravesteel.Desktop.Platform;
using Gravesteel.Engine;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Platform;

/// <summary>
/// Each way the desktop fails to open an address comes back to the engine with a sentence for the player, and the
/// engine hands it on with the address as it was asked for; an address that opens reports nothing.
/// </summary>
public sealed class OpenFailureTests
{
    private const string Address = "https://example.org/gravesteel/privacy?from=menu";

    public enum Failure
    {
        None,
        OpenerNotOnPath,
        OpenerWillNotStart,
        OpenerBroken,
        OpenerNotAllowed,
    }

    [Theory]
    [InlineData(Failure.None, null)]
    [InlineData(Failure.OpenerNotOnPath, "No program to open web pages was found (xdg-open is not installed).")]
    [InlineData(Failure.OpenerWillNotStart, "xdg-open could not be started.")]
    [InlineData(Failure.OpenerBroken, "xdg-open could not be started.")]
    [InlineData(Failure.OpenerNotAllowed, "xdg-open could not be started.")]
    public void TheFailureReachesTheGameWithTheAddressAndWhy(Failure failure, string? reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var capture = new CaptureLogSink();
        var log = new Log(capture);
        Action<ProcessStartInfo> launch = failure switch
        {
            Failure.OpenerWillNotStart => _ => throw new System.ComponentModel.Win32Exception(13, "Permission denied"),
            Failure.OpenerBroken => _ => throw new InvalidOperationException("No file name was given."),
            Failure.OpenerNotAllowed => _ => throw new UnauthorizedAccessException("Access denied."),
            _ => _ => { },
        };
        var platform = new DesktopPlatform(log, "com.gravesteel.game", name => failure == Failure.OpenerNotOnPath ? null : "/usr/bin/" + name, launch);
        using var engine = new GameEngine(new EngineOptions { Log = log, Store = new MemoryPreferenceStore(log), Platform = platform, Scenes = new SceneCatalogue() });
        var reports = new List<(string Address, string Reason)>();
        engine.UrlOpenFailed += (address, why) => reports.Add((address, why));

        var opened = engine.OpenUrl(Address);

        Assert.Equal(failure == Failure.None, opened);
        if (reason is null)
        {
            Assert.Empty(reports);
            return;
        }

        Assert.Equal((Address, reason), Assert.Single(reports));
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Could not open https://example.org/gravesteel/privacy:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file:///etc/passwd", "The address was refused: only http and https addresses are opened.")]
    [InlineData("https://user:hunter2@example.com/", "The address was refused: the address carries a user name or password.")]
    public void AnAddressThePlatformRefusesSaysSo(string address, string reason)
    {
        var platform = new DesktopPlatform(new Log(), "com.gravesteel.game", name => "/usr/bin/" + name, _ => Assert.Fail("nothing may start"));

        Assert.False(platform.OpenBrowser(new Uri(address), out var failure));
        Assert.Equal(reason, failure);
    }
}
