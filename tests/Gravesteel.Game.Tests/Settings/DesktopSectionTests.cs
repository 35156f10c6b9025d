/*
 * Clicks through the desktop part of the settings panel and checks the player options behind it
 * and the text it shows. The constructor sets up a scene with a canvas and the panel, tied to one
 * PlayerOptions object that the tests read and write directly. xUnit makes a new instance for each
 * case, so changes do not carry over. Controls are looked up by name through Find, and labels are
 * read after a Step, since the panel shows a change on the next frame.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.Settings;

/// <summary>The settings panel's desktop section on a headless host: each control changes its option at once.</summary>
public sealed class DesktopSectionTests : IDisposable
{
    private readonly PlayerOptions options = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// Set by the scene's builder, which runs at LoadScene and not when the host is made, so it
    /// holds a panel by the time the constructor ends.
    /// </summary>
    private SettingsPanel panel = null!;
    private int controlsOpened;

    public DesktopSectionTests()
    {
        host = new HeadlessHost(new SceneCatalogue().Add(1, "Settings", engine =>
        {
            var canvas = UiBuilder.ScreenCanvas(engine, "Canvas");
            panel = SettingsPanelBuilder.Build(engine, canvas, new MenuPanelsSettings(), options, () => controlsOpened++);
        }));
        // Set before the scene loads, because the Auto choice takes its level from the device
        // memory. TheGraphicsChoiceAppliesItsLevel relies on 3000 giving Medium.
        host.Platform.DeviceMemoryMegabytes = 3000;
        host.LoadScene(1);
        // The panel is switched on here, and the step gives it a frame before the first click.
        panel.SceneObject.SetActive(true);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row gives a control, the number of presses, how to read the option and its value
    /// afterwards. Volumes start at 1 and fall by 0.1 a press, so 12 presses show the stop at 0.
    /// Graphics starts at Auto and is back there on the fourth press.
    /// </summary>
    public static TheoryData<string, int, Func<PlayerOptions, object>, object> Presses() => new()
    {
        { "Master Volume Down", 1, o => o.MasterVolume, 0.9f },
        { "Master Volume Down", 12, o => o.MasterVolume, 0f },
        { "Music Volume Down", 3, o => o.MusicVolume, 0.7f },
        { "Effects Volume Down", 10, o => o.EffectsVolume, 0f },
        { "Graphics Choice", 1, o => o.Quality, QualityChoice.Low },
        { "Graphics Choice", 3, o => o.Quality, QualityChoice.High },
        { "Graphics Choice", 4, o => o.Quality, QualityChoice.Auto },
        { "Full Screen Choice", 1, o => o.Fullscreen, true },
        { "Full Screen Choice", 2, o => o.Fullscreen, false },
        { "Vertical Sync Choice", 1, o => o.VerticalSync, false },
        { "Reduced Motion Choice", 1, o => o.ReduceMotion, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EachControlChangesItsOptionAtOnce(string button, int presses, Func<PlayerOptions, object> read, object expected)
    {
        for (var i = 0; i < presses; i++)
        {
            host.Click(Control(button));
            host.Step();
        }

        // The values are compared as objects, so floats must match exactly: 0.7 after three
        // presses leaves no room for rounding errors that build up from press to press.
        Assert.Equal(expected, read(options));
    }

    [Fact]
    public void UpStopsAtFullAndTheValueShowsInPercent()
    {
        host.Click(Control("Music Volume Down"));
        host.Click(Control("Music Volume Down"));
        host.Step();
        Assert.Equal("80%", Value("Music Volume"));
        // Five presses from 80% would reach 130%, so the volume must stop at full.
        for (var i = 0; i < 5; i++)
        {
            host.Click(Control("Music Volume Up"));
        }

        host.Step();
        Assert.Equal(1f, options.MusicVolume);
        Assert.Equal("100%", Value("Music Volume"));
    }

    [Fact]
    public void DraggingASliderSetsTheVolume()
    {
        var track = host.Engine.Ui.ScreenRectOf(Find("Effects Volume Slider"));
        // Presses a quarter of the way along the track at half its height, so a volume near 0.25
        // is due; the range allows 0.05 either way.
        host.Click(new System.Numerics.Vector2(track.X + (track.Width * 0.25f), track.Y + (track.Height / 2f)));
        host.Step();
        Assert.InRange(options.EffectsVolume, 0.2f, 0.3f);
        // The label is checked against the volume really set, not against a fixed 25%.
        Assert.Equal(Percent(options.EffectsVolume), Value("Effects Volume"));
    }

    [Fact]
    public void TheGraphicsChoiceAppliesItsLevelAndAutoNamesTheLevelTheMemoryGives()
    {
        Assert.Equal("AUTO (MEDIUM)", Caption("Graphics Choice"));
        host.Click(Control("Graphics Choice"));
        host.Step();
        Assert.Equal((0, "LOW"), (host.Platform.AppliedQualityLevel, Caption("Graphics Choice")));
        // One press has already chosen Low, so three more come round to Auto, which must apply
        // level 1 again and not keep the last level picked by hand.
        host.Click(Control("Graphics Choice"));
        host.Click(Control("Graphics Choice"));
        host.Click(Control("Graphics Choice"));
        host.Step();
        Assert.Equal((1, "AUTO (MEDIUM)"), (host.Platform.AppliedQualityLevel, Caption("Graphics Choice")));
    }

    [Fact]
    public void AChangeMadeElsewhereShowsOnTheNextFrame()
    {
        // F11 toggles full screen in the host; the panel, open meanwhile, says so.
        options.Fullscreen = true;
        options.MasterVolume = 0.3f;
        host.Step();
        Assert.Equal(("ON", "30%"), (Caption("Full Screen Choice"), Value("Master Volume")));
    }

    [Fact]
    public void TheDesignsSwitchesKeepTheirPlaceAndControlsOpensItsPage()
    {
        Assert.NotNull(panel.soundOnButton);
        // Either button will do, since which of the two shows depends on the sound setting.
        Assert.True(panel.soundOnButton!.ActiveInHierarchy || panel.soundOffButton!.ActiveInHierarchy);
        host.Click(Control("Controls"));
        host.Step();
        Assert.Equal(1, controlsOpened);
    }

    /// <summary>
    /// Rounds to the nearest whole percent before the cast, which by itself would cut off the
    /// fraction: 0.256 gives "26%" and not "25%".
    /// </summary>
    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Throws with the missing name, so a renamed control fails with a clear message and not as a
    /// null further on.
    /// </summary>
    private SceneObject Find(string name) =>
        FindIn(panel.SceneObject, name) ?? throw new InvalidOperationException($"No \"{name}\" in the settings panel.");

    private Button Control(string name) => Find(name).GetComponent<Button>()!;

    private string Caption(string button) => Find(button).FindChild("Caption")!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Takes the name of the whole row, such as "Music Volume", not that of a button in it, such as
    /// "Music Volume Down".
    /// </summary>
    private string Value(string row) => Find(row).FindChild("Value")!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Searches depth first, a parent before its children, and gives the first match. It does not
    /// look at whether an object is active, so hidden controls are found too.
    /// </summary>
    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
