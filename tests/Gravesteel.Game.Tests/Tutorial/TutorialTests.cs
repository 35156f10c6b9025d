/*
 * Plays the first level's tutorial on a headless host and checks when its two hints freeze play
 * and let it go. The joystick hint comes after one second of game time and sets the time scale to
 * 0; its next button sets 1, and the attack hint follows one real second later and freezes play
 * again until its own button is pressed. Open loads a scene, Frames lets real time pass even while
 * play is frozen, and the hints are reached through TutorialManager.Instance. Other tests cover
 * pausing, restarting and levels that have no tutorial.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Tutorial;

public sealed class TutorialTests
{
    private static HeadlessHost Open(string scene)
    {
        var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up afresh at each use, so after a restart this and the two hints below belong to the
    /// new scene and not to the old one.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance ?? throw new InvalidOperationException("No tutorial in this scene.");

    private static SceneObject JoystickHint => Tutorial.joystickImage!;

    private static SceneObject AttackHint => Tutorial.attackImage!;

    /// <summary>
    /// Counts the clicks heard since the host began, so tests take the number beforehand and check
    /// how far it has risen.
    /// </summary>
    private static int Clicks(HeadlessHost host) => host.Audio.Played.Count(p => p.ClipName == "Click");

    private static Button NextOf(SceneObject hint) => hint.GetComponentInChildren<Button>()!;

    // Frames at a fixed step; Advance would count game time, which stands still under a hint.
    private static void Frames(HeadlessHost host, float seconds)
    {
        // Runs whole frames until the time is reached or just passed: with frames of 0.02 seconds,
        // 0.05 seconds takes three steps.
        for (var t = 0f; t < seconds; t += host.FrameSeconds)
        {
            host.Step();
        }
    }

    private static void ToJoystickHint(HeadlessHost host)
    {
        // One second is the wait and 0.1 is to spare. This fits a scene just opened at time scale
        // 1; at a slower scale the hint would not be there yet.
        Frames(host, 1.1f);
        Assert.True(JoystickHint.ActiveSelf);
    }

    [Fact]
    public void TheJoystickHintFreezesPlayAfterOneSecondOfGameTime()
    {
        using var host = Open("Level1");
        Assert.False(JoystickHint.ActiveSelf);
        Assert.False(AttackHint.ActiveSelf);
        Assert.False(Tutorial.isTutorialStarted);

        // The checks at 0.9 and 1.1 seconds close in on the one-second wait from both sides.
        Frames(host, 0.9f);
        Assert.False(JoystickHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);

        Frames(host, 0.2f);
        Assert.True(JoystickHint.ActiveSelf);
        Assert.True(Tutorial.isTutorialStarted);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.False(AttackHint.ActiveSelf);

        // Frozen: more frames bring nothing new.
        Frames(host, 3f);
        Assert.True(JoystickHint.ActiveSelf);
        Assert.False(AttackHint.ActiveSelf);
        Assert.Equal(0f, host.Time.TimeScale);
    }

    [Fact]
    public void TheFirstWaitCountsGameTimeSoASlowerGameShowsTheHintLater()
    {
        using var host = Open("Level1");
        host.Time.TimeScale = 0.5f;

        // At half speed 1.5 real seconds are 0.75 of game time, too few for the hint. The next 0.6
        // bring the total to 2.1 real seconds, or 1.05 of game time.
        Frames(host, 1.5f);
        Assert.False(JoystickHint.ActiveSelf);

        Frames(host, 0.6f);
        Assert.True(JoystickHint.ActiveSelf);
        Assert.Equal(0f, host.Time.TimeScale);
    }

    [Fact]
    public void TheJoystickNextResumesAndTheAttackHintFollowsOneRealSecondLater()
    {
        using var host = Open("Level1");
        ToJoystickHint(host);
        var clicks = Clicks(host);

        // The click takes effect at once: the hint, the time scale and the sound are checked with
        // no frame in between.
        host.Click(NextOf(JoystickHint));
        Assert.False(JoystickHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(clicks + 1, Clicks(host));

        Frames(host, 0.9f);
        Assert.False(AttackHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);

        Frames(host, 0.2f);
        Assert.True(AttackHint.ActiveSelf);
        Assert.Equal(0f, host.Time.TimeScale);

        host.Click(NextOf(AttackHint));
        Assert.False(AttackHint.ActiveSelf);
        Assert.False(JoystickHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(clicks + 2, Clicks(host));

        // Done for good: play runs on with no hint.
        Frames(host, 3f);
        Assert.False(JoystickHint.ActiveSelf);
        Assert.False(AttackHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void APauseDuringTheRealSecondDoesNotDelayTheAttackHint()
    {
        using var host = Open("Level1");
        ToJoystickHint(host);
        host.Click(NextOf(JoystickHint));
        host.Step();

        // The pause falls inside the wait and stops game time. The attack hint must still appear
        // after 1.1 real seconds, which shows that this wait does not run on game time.
        UIManager.Instance!.OnPauseButtonPressed();
        Assert.Equal(0f, host.Time.TimeScale);

        Frames(host, 1.1f);
        Assert.True(AttackHint.ActiveSelf);
        Assert.Equal(0f, host.Time.TimeScale);

        // Continue is the last writer, so play runs under the shown hint until its next sets 1 again.
        UIManager.Instance.pausePanel!.GetComponent<PausePanel>()!.OnContinueButtonPressed();
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.True(AttackHint.ActiveSelf);

        Tutorial.OnNextFromAttackButtonPressed();
        Assert.False(AttackHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void EnterPressesTheShownHintsNextButton()
    {
        using var host = Open("Level1");
        ToJoystickHint(host);

        host.Press(Key.Enter);
        // A key press is taken in when the next frame runs, so unlike a click it needs a step
        // before the result is checked.
        host.Step();
        Assert.False(JoystickHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);

        Frames(host, 1.1f);
        Assert.True(AttackHint.ActiveSelf);
        host.Press(Key.Enter);
        host.Step();
        Assert.False(AttackHint.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void EachHintsRingSitsOnTheRealControlAndTheCaptionBesideIt()
    {
        using var host = Open("Level1");

        // Touched last, the hints speak of touch.
        host.Click(host.Find("Stage")!);
        ToJoystickHint(host);
        // The joystick's base image is what the ring must surround, so its place on the screen is
        // measured, not a position written into the test.
        var joystick = host.FindComponent<OnScreenJoystick>()!;
        AssertPointsAt(host, JoystickHint, host.Engine.Ui.ScreenRectOf(joystick.baseImage!.SceneObject), "Drag here to move");

        host.Click(NextOf(JoystickHint));
        Frames(host, 1.1f);
        AssertPointsAt(host, AttackHint, host.Engine.Ui.ScreenRectOf(host.Find("Attack")!), "Tap to strike");
    }

    /// <summary>
    /// The ring must be centred on the control to within half a unit and be at least as large,
    /// while the caption must stay clear of the control and inside the screen.
    /// </summary>
    private static void AssertPointsAt(HeadlessHost host, SceneObject hint, ScreenRect control, string caption)
    {
        var ui = host.Engine.Ui;
        var ring = ui.ScreenRectOf(hint.FindChild(TutorialManager.RingName)!);
        var panel = ui.ScreenRectOf(hint.FindChild(TutorialManager.CaptionName)!);

        Assert.InRange(ring.Center.X, control.Center.X - 0.5f, control.Center.X + 0.5f);
        Assert.InRange(ring.Center.Y, control.Center.Y - 0.5f, control.Center.Y + 0.5f);
        Assert.True(ring.Width >= control.Width && ring.Height >= control.Height);
        Assert.False(panel.Overlaps(control));
        // Two opposite corners are enough: if both lie inside the screen's rectangle, so does the
        // whole panel.
        Assert.True(ui.ScreenBounds.Contains(new System.Numerics.Vector2(panel.X, panel.Y)));
        Assert.True(ui.ScreenBounds.Contains(new System.Numerics.Vector2(panel.Right, panel.Bottom)));
        // The text must equal the whole of one label under the hint, not just a part of it.
        Assert.Contains(caption, TextsUnder(hint));

        // The hint is drawn over the HUD.
        Assert.True(hint.GetComponentInParent<Canvas>()!.SortOrder > UIManager.Instance!.SceneObject.GetComponent<Canvas>()!.SortOrder);
    }

    private static List<string> TextsUnder(SceneObject root)
    {
        var labels = new List<TextLabel>();
        // Hidden labels are gathered too, so finding a text here does not by itself show that it
        // is visible.
        root.GetComponentsInChildren(labels, includeHidden: true);
        return labels.ConvertAll(l => l.Text);
    }

    [Theory]
    [InlineData("Level1", false)]
    [InlineData("Level2", true)]
    [InlineData("Level5", true)]
    public void TheEnemyCounterIsHiddenOnlyWhereTheTutorialRuns(string scene, bool counterShown)
    {
        using var host = Open(scene);

        // Ties the two facts together: a tutorial manager must exist in just those scenes where
        // the enemy counter is hidden.
        Assert.Equal(!counterShown, TutorialManager.Instance is not null);
        Assert.Equal(counterShown, UIManager.Instance!.enemyCounter!.ActiveSelf);
        Assert.StartsWith("Stage ", UIManager.Instance.stageNumberText!.Text);
        Assert.NotEqual("Stage", UIManager.Instance.stageNumberText.Text);
    }

    [Fact]
    public void ALevelWithoutTheTutorialNeverFreezes()
    {
        using var host = Open("Level2");
        // Two seconds is well past the wait for the first hint, so a tutorial running here would
        // have frozen play by now.
        Frames(host, 2f);

        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Null(host.Find("Joystick Hint"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestartingTheFirstLevelRunsTheWholeTutorialAgain(bool midway)
    {
        // This field is static and may hold a value from an earlier test. Level numbers here count
        // from 0, so 0 is the scene "Level1".
        AdditiveSceneManager.levelNumber = 0;
        using var host = Open("Level1");
        ToJoystickHint(host);
        // The restart is tried from both hints: from the joystick hint as it stands, or from the
        // attack hint after going on through the first.
        if (midway)
        {
            host.Click(NextOf(JoystickHint));
            Frames(host, 1.1f);
            Assert.True(AttackHint.ActiveSelf);
        }

        // Kept so that the manager found after the restart can be shown to be a new object and not
        // the old one reset.
        var first = Tutorial;
        UIManager.Instance!.OnPauseButtonPressed();
        UIManager.Instance.pausePanel!.GetComponent<PausePanel>()!.OnRestartButtonPressed();
        // The scene change happens in the frames after the button press, so two are run before the
        // new level is read.
        host.Step();
        host.Step();

        Assert.Equal("Level1", host.Engine.CurrentScene!.Name);
        Assert.NotSame(first, Tutorial);
        // Both the hint and the pause had set the time scale to 0, so the restart must put it back
        // to 1, or the new first wait would not run out.
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(Tutorial.isTutorialStarted);
        Assert.False(JoystickHint.ActiveSelf);
        Assert.False(AttackHint.ActiveSelf);
        Assert.False(UIManager.Instance!.enemyCounter!.ActiveSelf);

        ToJoystickHint(host);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(Tutorial.isTutorialStarted);
    }

    [Fact]
    public void LoadingTheLoaderForTheFirstLevelStartsTheTutorialFresh()
    {
        AdditiveSceneManager.levelNumber = 0;
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        // Enters by the loader scene and not straight into the level. The loader takes the level
        // from levelNumber, and after two frames the first level must be the current scene.
        host.LoadScene(GameScenes.LevelLoaderIndex);
        host.Step();
        host.Step();

        Assert.Equal(LevelTable.SceneNames[0], host.Engine.CurrentScene!.Name);
        ToJoystickHint(host);
        // The way through the loader and up to the first hint must leave no warning or error in
        // the log.
        Assert.Equal(0, host.LogCapture.Count(LogLevel.Warning) + host.LogCapture.Count(LogLevel.Error));
    }
}
