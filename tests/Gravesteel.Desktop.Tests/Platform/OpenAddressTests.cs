using System.Diagnostics;
using Gravesteel.Desktop.Platform;
using Gravesteel.Engine;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Platform;

/// <summary>
/// What the game opens: every address goes through the engine's check, and the desktop's opener is started
/// by the absolute path found for it, with an argument list holding exactly the checked address, never through
/// a shell. The program search and the process start are replaced, so nothing is really looked up or launched.
/// </summary>
public sealed class OpenAddressTests : IDisposable
{
    private const string Opened = "Opened ";
    private const string OnlyWeb = "only http and https addresses are opened";
    private const string NotAbsolute = "it is not an absolute web address";

    private const string Folder = "/usr/bin/";

    private readonly CaptureLogSink capture = new();
    private readonly List<ProcessStartInfo> launched = [];
    private readonly GameEngine engine;

    public OpenAddressTests()
    {
        var log = new Log(capture);
        var platform = new DesktopPlatform(log, "com.gravesteel.game", Found, launched.Add);
        engine = new GameEngine(new EngineOptions { Log = log, Store = new MemoryPreferenceStore(log), Platform = platform, Scenes = new SceneCatalogue() });
    }

    public static TheoryData<string?, string?> Refused => new()
    {
        { "javascript:alert(document.cookie)", OnlyWeb },
        { "JavaScript:alert(1)//http://example.com/", OnlyWeb },
        { "file:///etc/passwd", OnlyWeb },
        { "data:text/html,<script>alert(1)</script>", OnlyWeb },
        { "ftp://example.com/file", OnlyWeb },
        { @"\\server\share\setup.exe", OnlyWeb },
        { "-http://example.com/", NotAbsolute },
        { "--help", NotAbsolute },
        { "-", NotAbsolute },
        { "http://exa mple.com/", NotAbsolute },
        { "store/apps/details?id=com.gravesteel.game", NotAbsolute },
        { "https://", NotAbsolute },
        { "http:///nohost", NotAbsolute },
        { "http://[::1", NotAbsolute },

        // Relative to the root: on Linux the runtime reads it as a file address.
        { "/store/apps/details?id=com.gravesteel.game", null },
        { "https://example.com/page\nrm -rf ~", "the address holds a control character" },
        { "https://example.com/\r\nSet-Cookie: x=y", "the address holds a control character" },
        { "https://example.com/a\tb", "the address holds a control character" },
        { "https://example.com/a\0b", "the address holds a control character" },
        { "", "the address is empty" },
        { "   ", "the address is empty" },
        { null, "the address is empty" },
        { "https://user:hunter2@example.com/", "the address carries a user name or password" },
        { "https://play.google.com@evil.example/store", "the address carries a user name or password" },
        { "https://example.com/" + new string('a', 3000), "the address is longer than 2048 characters" },

        // Short as typed, but past the limit once escaped for the opener.
        { "https://example.com/" + new string('é', 700), "the address is longer than 2048 characters" },
    };

    public static TheoryData<string, string> Accepted => new()
    {
        { "https://example.org/gravesteel/privacy", "https://example.org/gravesteel/privacy" },
        { "  https://example.org/gravesteel/privacy  ", "https://example.org/gravesteel/privacy" },
        { "HTTPS://EXAMPLE.ORG/Gravesteel", "https://example.org/Gravesteel" },
        { "https://play.google.com/store/apps/details?id=com.gravesteel.game", "https://play.google.com/store/apps/details?id=com.gravesteel.game" },
        { "https://example.com/a b", "https://example.com/a%20b" },
        { "https://example.com/say \"hi\" 'there'", "https://example.com/say%20%22hi%22%20'there'" },
        { "https://example.com/$(touch /tmp/owned)", "https://example.com/$(touch%20/tmp/owned)" },
        { "https://example.com/a;reboot&&id|sh", "https://example.com/a;reboot&&id%7Csh" },
        { "https://example.com/`id`", "https://example.com/%60id%60" },
        { "http://-x.example/", "http://-x.example/" },
        { "https://bücher.example/straße", "https://xn--bcher-kva.example/stra%C3%9Fe" },
        { "https://пример.рф/путь?q=й", "https://xn--e1afmkfd.xn--p1ai/%D0%BF%D1%83%D1%82%D1%8C?q=%D0%B9" },
        { "http://[::1]:8080/local", "http://[::1]:8080/local" },
        { "https://example.com/" + new string('a', WebAddress.MaxLength - 20), "https://example.com/" + new string('a', WebAddress.MaxLength - 20) },
    };

    public void Dispose() => engine.Dispose();

    private static string Found(string name) => Folder + name;

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnAddressThatIsNotAPlainWebPageIsRefusedAndNothingIsStarted(string? text, string? reason)
    {
        Assert.False(engine.OpenUrl(text));

        Assert.Empty(launched);
        var line = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Refused to open \"", line.Message, StringComparison.Ordinal);
        if (reason is not null)
        {
            Assert.EndsWith("\": " + reason + ".", line.Message, StringComparison.Ordinal);
        }

        Assert.DoesNotContain('\n', line.Message);
        Assert.DoesNotContain('\r', line.Message);
        Assert.DoesNotContain("hunter2", line.Message, StringComparison.Ordinal);
        Assert.True(line.Message.Length < WebAddress.MaxShownInLog + 100, "the refused text is not cut short in the log");
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AWebAddressIsHandedToTheOpenerAsItsOneArgumentWithoutAShell(string text, string argument)
    {
        Assert.True(engine.OpenUrl(text));

        var start = Assert.Single(launched);
        Assert.Equal(Found(DesktopPlatform.Opener), start.FileName);
        Assert.True(Path.IsPathFullyQualified(start.FileName), start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(string.Empty, start.Arguments);
        Assert.Equal([argument], start.ArgumentList);
        Assert.StartsWith("http", argument, StringComparison.Ordinal);
        foreach (var c in argument)
        {
            Assert.True(c is > ' ' and < (char)0x7F && c != '"' && c != '`' && c != '\\', $"'{c}' in {argument}");
        }

        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("/usr/bin/xdg-open", start.FileName);
        }

        var line = Assert.Single(capture.Entries);
        Assert.Equal(new LogEntry(LogLevel.Information, Opened + WebAddress.ForLog(new Uri(argument)) + " in the browser."), line);
    }

    [Theory]
    [InlineData(RunningPlatform.Linux, "xdg-open")]
    [InlineData(RunningPlatform.Windows, "explorer")]
    [InlineData(RunningPlatform.MacOs, "open")]
    public void EachSystemOpensAnAddressWithItsOwnOpener(RunningPlatform system, string opener)
    {
        // The argument is the same everywhere: one escaped address, never a command line for a shell to read.
        Assert.Equal(opener, DesktopPlatform.OpenerFor(system));
    }

    [Fact]
    public void TheLogLineOfAnOpenedAddressLeavesOutItsQueryAndFragmentButTheOpenerGetsThem()
    {
        Assert.True(engine.OpenUrl("https://example.com/reset?token=s3cr3t-t0ken&user=Big%20Sword#done"));

        Assert.Equal(["https://example.com/reset?token=s3cr3t-t0ken&user=Big%20Sword#done"], Assert.Single(launched).ArgumentList);
        Assert.Equal(new LogEntry(LogLevel.Information, "Opened https://example.com/reset in the browser."), Assert.Single(capture.Entries));
    }

    [Fact]
    public void AFileAddressHandedStraightToThePlatformIsRefusedThereToo()
    {
        var platform = new DesktopPlatform(new Log(capture), "com.gravesteel.game", Found, launched.Add);

        Assert.False(platform.OpenBrowser(new Uri("file:///etc/passwd"), out _));
        Assert.False(platform.OpenBrowser(new Uri("https://user:hunter2@example.com/"), out _));

        Assert.Empty(launched);
        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "Refused to open \"file:///etc/passwd\": " + OnlyWeb + "."),
                new LogEntry(LogLevel.Warning, "Refused to open \"https://***@example.com/\": the address carries a user name or password."),
            ],
            capture.Entries);
    }

    [Fact]
    public void AMissingOpenerIsAWarningNotACrash()
    {
        var platform = new DesktopPlatform(new Log(capture), "com.gravesteel.game", Found, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        using var game = new GameEngine(new EngineOptions { Log = new Log(capture), Store = new MemoryPreferenceStore(new Log(capture)), Platform = platform, Scenes = new SceneCatalogue() });

        Assert.False(game.OpenUrl("https://example.org/gravesteel/privacy?from=menu"));

        Assert.Equal(new LogEntry(LogLevel.Warning, "Could not open https://example.org/gravesteel/privacy: " + DesktopPlatform.Opener + " is not available (No such file or directory)."), Assert.Single(capture.Entries));
    }

    [Fact]
    public void AnOpenerNoAbsoluteFolderOfPathHoldsIsAWarningAndNothingIsStarted()
    {
        var asked = new List<string>();
        var platform = new DesktopPlatform(new Log(capture), "com.gravesteel.game", name => { asked.Add(name); return null; }, launched.Add);

        Assert.False(platform.OpenBrowser(new Uri("https://example.org/gravesteel/privacy?from=menu"), out _));

        Assert.Equal([DesktopPlatform.Opener], asked);
        Assert.Empty(launched);
        Assert.Equal(new LogEntry(LogLevel.Warning, "Could not open https://example.org/gravesteel/privacy: " + DesktopPlatform.Opener + " is not available (no absolute folder of PATH holds it)."), Assert.Single(capture.Entries));
    }
}
