/*
 * Checks what the player sees when a web page can or cannot be opened. The constructor brings a
 * headless host up to the main menu. The tests then call the engine's OpenUrl or press a link, run
 * a frame, and read the notice through its static instance. The headless platform's OpenFailure
 * decides the outcome for addresses the engine lets through: null opens the page, any other value
 * makes it fail. The pure text part, ShownAddress, is tested directly from its own table. Level
 * number and analytics state are static, so they are reset before each host is built and after it
 * is disposed.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Links;

/// <summary>
/// A web page that cannot be opened says so on screen, over whatever is shown, with the address as text; a page
/// that opens shows nothing. The notice is the same one in every scene and only its OK closes it.
/// </summary>
public sealed class LinkNoticeTests : IDisposable
{
    /// <summary>
    /// Handed to the platform as its failure and expected back word for word, since the notice
    /// passes on the platform's own reason.
    /// </summary>
    private const string NoOpener = "No program to open web pages was found (xdg-open is not installed).";
    private const string NotStarted = "xdg-open could not be started.";

    private readonly HeadlessHost host;

    public LinkNoticeTests()
    {
        // The statics are cleared before the host exists, so that the menu starts from a known
        // state whichever test ran before.
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
        host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        // These values keep the main page uncovered: a stored name stops the profile from opening
        // by itself, and a launch count of 1 is not one that brings up the rate prompt. The tests
        // rely on this when they compare the topmost layer.
        host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
        host.Store.SetInt(SaveKeys.AppOpened, 1);
        host.Store.SetString(SaveKeys.PlayerName, "Tester");
        host.LoadScene(MainMenuScene.Name);
        host.Step();
        host.Step();
    }

    /// <summary>
    /// Each row holds the address, the platform's failure, the expected reason and the expected
    /// address text. In the first four rows the failure is null, so the platform would have opened
    /// the page and the refusal can come from the engine alone. In the last row the platform fails
    /// with an empty reason, and the notice falls back to a general sentence. The privacy address
    /// is 38 characters long and so breaks after its 32nd, the "p".
    /// </summary>
    public static TheoryData<string, string?, string, string> Failures => new()
    {
        // Refused by the engine's own check: nothing reaches the platform.
        { "javascript:alert(1)", null, "The address was refused: only http and https addresses are opened.", "javascript:alert(1)" },
        { "https://example.com/a\nb", null, "The address was refused: the address holds a control character.", "https://example.com/a\\nb" },
        { "https://user:pw@example.com/", null, "The address was refused: the address carries a user name or password.", "https://user:pw@example.com/" },
        { "", null, "The address was refused: the address is empty.", "(no address)" },

        // Refused or failed by the platform, which says why.
        { "https://example.org/gravesteel/privacy", NoOpener, NoOpener, "https://example.org/gravesteel/p\nrivacy" },
        { "https://example.org/help", NotStarted, NotStarted, "https://example.org/help" },
        { "https://example.org/x", "The address was refused: only http and https addresses are opened.", "The address was refused: only http and https addresses are opened.", "https://example.org/x" },
        { "https://example.org/y", "", "The page could not be handed to a browser.", "https://example.org/y" },
    };

    /// <summary>
    /// The rows cover escaping, wrapping and shortening. The two escapes in the third row bring 20
    /// characters to exactly 32, which still fits one line. The 295 characters of the sixth row
    /// become the first 63, an ellipsis and the last 32, which fill three lines of 32. In the
    /// seventh row the 63rd character would be half of a surrogate pair, so the head stops at 62
    /// and the tail takes 33 instead, which again makes 96.
    /// </summary>
    public static TheoryData<string, string> Shown => new()
    {
        { "https://example.com/", "https://example.com/" },
        { "https://example.com/\r\n\tx", "https://example.com/\\r\\n\\tx" },
        { "https://example.com/\u0007\u202E", "https://example.com/\\u0007\\u202E" },
        { "https://example.com/\U0001F600", "https://example.com/\U0001F600" },
        { new string('a', 32) + new string('b', 32), new string('a', 32) + "\n" + new string('b', 32) },
        { new string('a', 63) + new string('m', 200) + new string('z', 32), new string('a', 32) + "\n" + new string('a', 31) + "…\n" + new string('z', 32) },
        { new string('a', 62) + "\U0001F600" + new string('z', 100), new string('a', 32) + "\n" + new string('a', 30) + "…z\n" + new string('z', 32) },
    };

    /// <summary>
    /// Read anew on each use; if no notice has been built, the first member access throws and the
    /// test fails there.
    /// </summary>
    private LinkNotice Notice => LinkNotice.Instance!;

    // The reason as one sentence again: the notice breaks it into lines that fit.
    private string Reason => Notice.reasonText!.Text.Replace('\n', ' ');

    /// <summary>
    /// The host goes first, so nothing of it is still running when the statics are cleared for the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
    }

    /// <summary>
    /// OpenUrl reports the failure to its caller by returning false, and the notice is looked at
    /// after one more frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void EachFailureShowsTheNoticeWithWhyAndTheAddress(string address, string? platformFailure, string reason, string shown)
    {
        host.Platform.OpenFailure = platformFailure;

        Assert.False(host.Engine.OpenUrl(address));
        host.Step();

        Assert.True(Notice.IsOpen);
        // Being open is not enough: the notice's layer must be the topmost one, above the menu
        // page.
        Assert.Same(Notice.panel!.GetComponent<UiLayer>(), host.Engine.Ui.Layers.Top);
        // Joining the lines with spaces gives back the exact sentence only if each line break took
        // the place of a space, so a break inside a word fails here.
        Assert.Equal(reason, Reason);
        // The lower bound of 1 rules out blank lines, the upper one text too wide for the panel.
        Assert.All(Notice.reasonText!.Text.Split('\n'), line => Assert.InRange(line.Length, 1, LinkNotice.ReasonLineLength));
        Assert.Equal(shown, Notice.addressText!.Text);
    }

    /// <summary>
    /// The counterpart to the failures: OpenFailure stays unset, the platform gets the whole
    /// address once, and the menu page is still the topmost layer.
    /// </summary>
    [Fact]
    public void AnAddressThatOpensShowsNothing()
    {
        Assert.True(host.Engine.OpenUrl("https://example.org/gravesteel/privacy"));
        host.Step();

        Assert.False(Notice.IsOpen);
        Assert.Equal([new Uri("https://example.org/gravesteel/privacy")], host.Platform.OpenedAddresses);
        Assert.Same(MainMenuManager.Instance!.mainMenuPanel!.GetComponent<UiLayer>(), host.Engine.Ui.Layers.Top);
    }

    [Theory]
    [MemberData(nameof(Shown))]
    public void TheAddressIsShownEscapedAndShortened(string address, string shown)
    {
        var text = LinkNotice.ShownAddress(address);

        Assert.Equal(shown, text);
        // The limits are checked on the finished text, so escapes and the ellipsis count towards a
        // line's length too.
        Assert.All(text.Split('\n'), line => Assert.InRange(line.Length, 1, LinkNotice.LineLength));
        Assert.InRange(text.Split('\n').Length, 1, LinkNotice.LineCount);
    }

    /// <summary>
    /// The high half is followed by an "x" and the low half has no high half before it, so neither
    /// forms a character and both are written as escapes. A complete pair, as in the table above,
    /// is shown unchanged.
    /// </summary>
    [Fact]
    public void ABrokenSurrogateIsShownAsItsEscape()
    {
        // Not a theory row: a lone surrogate does not survive the test runner's serialisation.
        Assert.Equal("https://e.com/\\uD800x\\uDC00", LinkNotice.ShownAddress("https://e.com/" + (char)0xD800 + "x" + (char)0xDC00));
    }

    /// <summary>
    /// Follows a real press from the settings panel through the notice and back, checking at each
    /// stage which layer is on top.
    /// </summary>
    [Fact]
    public void ALinkPressedOnAPanelShowsTheNoticeOverItAndOkGoesBackToIt()
    {
        host.Platform.OpenFailure = NoOpener;
        var menu = MainMenuManager.Instance!;
        host.Click(menu.mainMenuPanel!.FindChild("Settings")!);
        var settings = menu.settingsPanel!.GetComponent<UiLayer>()!;
        Assert.Same(settings, host.Engine.Ui.Layers.Top);

        var link = FindButtonOpening(menu.settingsPanel);
        host.Click(link);

        Assert.True(Notice.IsOpen);
        Assert.Equal(NoOpener, Reason);
        // The platform records an address even when opening it fails, so this count tells how many
        // presses got through. It must still be 1 after the second click.
        Assert.Single(host.Platform.OpenedAddresses);

        // The settings under it take no press while it is up; Enter presses its focused OK.
        host.Click(link);
        Assert.Single(host.Platform.OpenedAddresses);
        host.Press(Key.Enter);

        Assert.False(Notice.IsOpen);
        Assert.True(menu.settingsPanel.ActiveSelf);
        Assert.Same(settings, host.Engine.Ui.Layers.Top);
    }

    /// <summary>
    /// The notice is built once and has to survive a scene load. The instance must be the same
    /// object afterwards, and one living object may carry its name, which would catch a scene that
    /// builds a second notice.
    /// </summary>
    [Fact]
    public void OneNoticeServesEveryScene()
    {
        var first = Notice;
        host.LoadScene(LevelTable.SceneNameOf(2));
        host.Step();
        host.Step();

        Assert.Same(first, LinkNotice.Instance);
        Assert.Single(host.Engine.Objects, o => o.Name == LinkNoticeBuilder.Name && !o.IsDestroyed);

        // Being the same object does not prove that it still works, so a failure is raised inside
        // the level as well.
        host.Platform.OpenFailure = NotStarted;
        Assert.False(host.Engine.OpenUrl("https://example.org/in-a-level"));
        host.Step();
        Assert.True(Notice.IsOpen);
        Assert.Equal("https://example.org/in-a-level", Notice.addressText!.Text);

        // Escape closes the notice too, not just Enter.
        host.Press(Key.Escape);
        Assert.False(Notice.IsOpen);
    }

    // The settings panel's Instagram link.
    private static Button FindButtonOpening(SceneObject root)
    {
        // Walks the whole tree below the root with an explicit stack, because the link may sit at
        // any depth.
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // An object with the right name but no Button is passed over, and its children are
            // still searched.
            if (o.Name == "Instagram" && o.GetComponent<Button>() is { } button)
            {
                return button;
            }

            foreach (var child in o.Children)
            {
                stack.Push(child);
            }
        }

        // Throwing names the missing link at once, where a null would fail later inside the click.
        throw new InvalidOperationException("The settings panel has no Instagram link.");
    }
}
