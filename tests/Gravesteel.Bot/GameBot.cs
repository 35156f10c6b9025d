using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Bot;

/// <summary>
/// Plays the real game on a headless host the way a player does: it presses the buttons it can see (a press
/// goes to whatever is on top under the pointer, as a tap would), holds keys to fight, watches advertisements
/// to the end, and reads the scene only for what a player reads off the screen. Each call of <see cref="Tick"/>
/// looks at what is showing and answers it with one press or one frame of play.
/// </summary>
public sealed class GameBot : IDisposable
{
    public const int LevelCount = 10;

    // After an advertisement a player takes a moment before the next press; the next one is loading meanwhile.
    private const int PauseAfterAdvertisementFrames = 90;

    // Falling again within this many frames of a revive counts as falling at once.
    private const int QuickDefeatFrames = 120;
    private const int QuickDefeatsBeforeRestart = 3;

    private static readonly TimeSpan ReportWait = TimeSpan.FromSeconds(10);

    private readonly FighterPilot pilot;
    private int? levelToStart;
    private LevelRun? run;
    private long waitingSince = -1;
    private string waitingFor = string.Empty;
    private int menuEscapes;
    private long advertisementClosedAt = long.MinValue / 2;
    private bool restartedOnce;
    private int revives;

    public GameBot(BotOptions? options = null)
    {
        Options = options ?? new BotOptions();

        // The static level number lives as long as the process; a fresh game starts it at 0.
        AdditiveSceneManager.levelNumber = 0;
        var services = new GameServices
        {
            DailyRewards = DailyRewardSettings.Offline,
            AdNetworkSettings = new AdNetworkSettings { Seed = Options.Seed },
        };
        Host = new HeadlessHost(GameScenes.Create(services), randomSeed: Options.Seed);
        Log = new LogWatch();
        Host.Log.AddSink(Log);
        pilot = new FighterPilot(Host.Engine);
    }

    public BotOptions Options { get; }

    public HeadlessHost Host { get; }

    /// <summary>Every line the game logged in this run, counted and checked against the allow-list.</summary>
    public LogWatch Log { get; }

    /// <summary>Frames the bot has run.</summary>
    public long Frames { get; private set; }

    /// <summary>Wall time of the last frame's engine step alone, in stopwatch ticks.</summary>
    public long LastFrameTicks { get; private set; }

    public long Swings => pilot.Swings;

    public long Rolls => pilot.Rolls;

    /// <summary>Tutorial hints the bot dismissed with their next buttons.</summary>
    public int HintsDismissed { get; private set; }

    /// <summary>Interstitial advertisements the bot closed once their close button came.</summary>
    public int InterstitialsClosed { get; private set; }

    /// <summary>Rewarded advertisements the bot watched to the reward and closed.</summary>
    public int RewardedWatched { get; private set; }

    public string? SceneName => Host.Engine.CurrentScene?.Name;

    /// <summary>Runs after every frame the bot steps: for a harness that samples or changes the scene as play goes on.</summary>
    public Action? AfterFrame { get; set; }

    public static bool IsLevelScene(string? name)
    {
        for (var i = 0; i < LevelTable.SceneNames.Count; i++)
        {
            if (LevelTable.SceneNames[i] == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// From a fresh store to the last level's next button: the splash and its consent, the menu, level
    /// selection, then each level in order, and finally the level list again with every level open.
    /// </summary>
    public PlaythroughReport PlayThrough(int levels = LevelCount)
    {
        var started = Stopwatch.GetTimestamp();
        var firstFrame = Frames;
        OpenGame();
        StartLevel(0);
        var reports = new List<LevelReport>(levels);
        for (var i = 0; i < levels; i++)
        {
            reports.Add(PlayLevel(i));
        }

        // After the last level the next button leads home; a short rest there, then the level list.
        var menuOpen = false;
        if (levels == LevelCount)
        {
            RunUntil(() => SceneName == MainMenuScene.Name && MainMenuManager.Instance is not null, "the main menu after the last level");
            Rest(30);
            menuOpen = AllLevelsOpen();
        }

        return new PlaythroughReport
        {
            Levels = reports,
            Frames = Frames - firstFrame,
            WallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds,
            FinalScene = SceneName ?? string.Empty,
            FinalProgress = Host.Store.GetInt(SaveKeys.CurrentLevel),
            FinalLevelNumber = AdditiveSceneManager.levelNumber,
            AllLevelsOpen = menuOpen,
            UnexpectedLines = Log.UnexpectedSince(0),
            AllowedProblems = Log.AllowedProblems,
            LogLines = Log.Lines,
        };
    }

    /// <summary>Starts the game at the splash and goes on until the main menu's play button can be pressed.</summary>
    public void OpenGame()
    {
        Host.LoadScene(0);
        Step();
        RunUntil(() => SceneName == MainMenuScene.Name && MainMenuManager.Instance is not null, "the main menu");
        Rest(10);
    }

    /// <summary>From the main menu: play, then the level's button in the list, until the level's scene runs.</summary>
    public void StartLevel(int index)
    {
        if (index < 0 || index >= LevelTable.SceneNames.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "There is no level with that index.");
        }

        levelToStart = index;
        menuEscapes = 0;
        RunUntil(() => SceneName == LevelTable.SceneNames[index], $"level {index + 1} to start from the menu");
        levelToStart = null;
    }

    /// <summary>
    /// Plays the level of that index from wherever the game is (its scene, or the loader on the way to it)
    /// until its completed panel's next button has been pressed, or until <paramref name="until"/> holds
    /// (checked between frames), and says how it went.
    /// </summary>
    public LevelReport PlayLevel(int index, Func<bool>? until = null)
    {
        var scene = LevelTable.SceneNames[index];
        RunUntil(() => SceneName == scene && Level.Instance is not null, $"the scene {scene}");

        // The level's scene is built and its managers have registered in place of the last level's; no zombie yet.
        ClearHostRecords();
        var heapAtStart = ManagedMemory.AfterFullCollection();
        var started = Stopwatch.GetTimestamp();
        var firstFrame = Frames;
        var gameStart = Host.Time.Time;
        var unexpectedMark = Log.UnexpectedCount;
        run = new LevelRun(Options.Doublings.GetValueOrDefault(index))
        {
            ProgressBefore = Host.Store.GetInt(SaveKeys.CurrentLevel),
            GoldBefore = Host.Store.GetInt(SaveKeys.Gold),
            GemsBefore = Host.Store.GetInt(SaveKeys.Gems),
        };

        try
        {
            while (!run.Finished && until?.Invoke() != true)
            {
                if (Frames - firstFrame > Options.MaxFramesPerLevel)
                {
                    throw Stuck($"level {index + 1} is not finished after {Options.MaxFramesPerLevel} frames");
                }

                Tick();
            }

            // The scene the next button opened: nothing of the level is left, so the heap shows what stays.
            // A level left by the condition is measured where it stands.
            ClearHostRecords();
            var heap = ManagedMemory.AfterFullCollection();
            return new LevelReport
            {
                Index = index,
                Scene = scene,
                Frames = Frames - firstFrame,
                GameSeconds = Host.Time.Time - gameStart,
                WallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds,
                Kills = run.Kills + run.KillsNow,
                Defeats = run.Defeats,
                GemRevives = run.GemRevives,
                AdRevives = run.AdRevives,
                Restarts = run.Restarts,
                Doublings = run.Doublings,
                AdsUnavailable = run.AdsUnavailable,
                ProgressBefore = run.ProgressBefore,
                ProgressAfter = Host.Store.GetInt(SaveKeys.CurrentLevel),
                GoldBefore = run.GoldBefore,
                GoldAfter = Host.Store.GetInt(SaveKeys.Gold),
                GemsBefore = run.GemsBefore,
                GemsAfter = Host.Store.GetInt(SaveKeys.Gems),
                CoinsClaimed = run.CoinsClaimed,
                GemsClaimed = run.GemsClaimed,
                GemsSpent = run.GemsSpent,
                UnexpectedLines = Log.UnexpectedSince(unexpectedMark),
                ManagedBytesAtStart = heapAtStart,
                ManagedBytesAfter = heap,
            };
        }
        finally
        {
            run = null;
            pilot.ReleaseAll();
        }
    }

    /// <summary>Opens level selection from the main menu and reads every level button as a player sees it: open, no padlock.</summary>
    public bool AllLevelsOpen()
    {
        var menu = MainMenuManager.Instance ?? throw Stuck("there is no main menu to open the level list from");
        PressPlay(menu);
        var list = menu.levelSelectionPanel?.GetComponent<LevelSelectionPanel>() ?? throw Stuck("the menu has no level list");
        RunUntil(() => list.SceneObject.ActiveInHierarchy, "the level list");
        var open = list.levelButtons.Length == LevelCount;
        foreach (var button in list.levelButtons)
        {
            var padlock = button.SceneObject.ChildCount > 1 ? button.SceneObject.GetChild(1) : null;
            open &= button.Interactable && padlock is not { ActiveSelf: true };
        }

        return open;
    }

    /// <summary>Runs frames with the hands off the keys: a player looking at the screen.</summary>
    public void Rest(int frames)
    {
        pilot.ReleaseAll();
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Ticks until the condition holds; stuck after <see cref="BotOptions.MaxWaitFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var from = Frames;
        while (!condition())
        {
            if (Frames - from > Options.MaxWaitFrames)
            {
                throw Stuck($"waited {Options.MaxWaitFrames} frames for {what}");
            }

            Tick();
        }
    }

    /// <summary>Looks at what is showing and answers it: one press, or one frame of play or of waiting.</summary>
    public void Tick()
    {
        if (AnswerAdvertisement())
        {
            return;
        }

        var scene = SceneName;
        if (scene == SplashScene.Name)
        {
            AnswerSplash();
        }
        else if (scene == MainMenuScene.Name)
        {
            AnswerMenu();
        }
        else if (IsLevelScene(scene))
        {
            AnswerLevel();
        }
        else
        {
            // The loader's one frame, or a scene the bot has no business in.
            pilot.ReleaseAll();
            Step();
        }
    }

    /// <summary>One frame, after the ad network's reports on their way have landed, so runs repeat.</summary>
    public void Step()
    {
        if (AdsManager.Instance?.adNetwork is LocalAdNetwork network && network.ReportsOnTheirWay > 0 && !network.WaitForReports(ReportWait))
        {
            throw Stuck($"the ad network's reports did not come within {ReportWait.TotalSeconds:0} s");
        }

        var start = Stopwatch.GetTimestamp();
        Host.Step();
        LastFrameTicks = Stopwatch.GetTimestamp() - start;
        Frames++;
        AfterFrame?.Invoke();
        if (Options.ClearCaptureEveryFrames > 0 && Frames % Options.ClearCaptureEveryFrames == 0)
        {
            ClearHostRecords();
        }
    }

    /// <summary>What is showing, for a stuck message.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frame {Frames}, scene {SceneName ?? "none"}, time scale {Host.Time.TimeScale}, game time {Host.Time.Time:0.0} s");
        text.Append(CultureInfo.InvariantCulture, $", static level {AdditiveSceneManager.levelNumber}, stored progress {Host.Store.GetInt(SaveKeys.CurrentLevel)}");
        if (Level.Instance is { } level)
        {
            text.Append(CultureInfo.InvariantCulture, $", enemies left {level.numberOfEnemiesInThisLevel}, killed {level.enemiesKilled}, completing {level.isLevelCompleted}, failing {level.isLevelFailed}");
        }

        if (CustomCharacterController.Instance is { } fighter)
        {
            text.Append(CultureInfo.InvariantCulture, $", fighter health {fighter.playerHealth}, dead {fighter.isPlayerDead}, at {fighter.Transform.Position}");
        }

        text.Append(CultureInfo.InvariantCulture, $", standing zombies {pilot.Standing}");
        if (UIManager.Instance is { } ui)
        {
            text.Append(CultureInfo.InvariantCulture, $", panels: completed {Shown(ui.levelCompletedPanel)}, failed {Shown(ui.levelFailedPanel)}, pause {Shown(ui.pausePanel)}");
        }

        var top = Host.Engine.Ui.HitTest(ScreenCentre());
        text.Append(CultureInfo.InvariantCulture, $", on top at the centre: {PathOf(top)}");
        return text.ToString();
    }

    /// <summary>
    /// Empties what the headless host records for tests (every log line, every sound started): the host's,
    /// not the game's, and unbounded over a long run.
    /// </summary>
    public void ClearHostRecords()
    {
        Host.LogCapture.Clear();
        Host.Audio.Clear();
    }

    public void Dispose() => Host.Dispose();

    private static bool Shown(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    private static string PathOf(SceneObject? o)
    {
        if (o is null)
        {
            return "nothing";
        }

        var path = o.Name;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }

        return path;
    }

    private static int Number(TextLabel? label) =>
        label is not null && int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private Vector2 ScreenCentre() => Host.Engine.Ui.ScreenBounds.Center;

    private BotStuckException Stuck(string what) => new($"Bot stuck: {what}. {Describe()}");

    // A full-screen advertisement takes every press: watch it to the end, then close it.
    private bool AnswerAdvertisement()
    {
        var top = Host.Engine.Ui.HitTest(ScreenCentre());
        var overlay = top?.GetComponentInParent<LocalAdOverlay>();
        if (overlay is not null)
        {
            pilot.ReleaseAll();
            Wait("the advertisement to offer its close button");
            if (overlay.IsCloseOffered && (!overlay.rewardAtEnd || overlay.IsRewardEarned))
            {
                EndWait();
                Press(overlay.closeButton!.SceneObject, "the advertisement's close button");
                advertisementClosedAt = Frames;
                if (overlay.rewardAtEnd)
                {
                    RewardedWatched++;
                }
                else
                {
                    InterstitialsClosed++;
                }
            }
            else
            {
                Step();
            }

            return true;
        }

        if (AdsManager.Instance?.adNotAvailableCanvas is { ActiveInHierarchy: true } notAvailable)
        {
            pilot.ReleaseAll();
            if (run is not null)
            {
                run.AdsUnavailable++;
                run.AdRefused = true;
            }

            Press(ChildButton(notAvailable, "Box", "OK"), "the not-available panel's OK");
            return true;
        }

        return false;
    }

    private void AnswerSplash()
    {
        var splash = Host.FindComponent<SplashSceneManager>();
        if (splash?.privacyPanel is { ActiveInHierarchy: true } consent)
        {
            Press(ChildButton(consent, "Box", "Accept"), "the consent panel's accept");
            return;
        }

        // The loading counter runs to 100% and the menu follows.
        Step();
    }

    private void AnswerMenu()
    {
        var menu = MainMenuManager.Instance;
        if (menu is null || levelToStart is not { } index)
        {
            Step();
            return;
        }

        var list = menu.levelSelectionPanel?.GetComponent<LevelSelectionPanel>();
        if (list is not null && list.SceneObject.ActiveInHierarchy)
        {
            var button = list.levelButtons[index];
            RevealInList(button);
            Press(button.SceneObject, $"the button of level {index + 1}");
            return;
        }

        PressPlay(menu);
    }

    // Whatever lies over the play button (the first run's profile, a rate-us prompt, the daily reward) is
    // closed the way a player closes it with the keyboard: Esc.
    private void PressPlay(MainMenuManager menu)
    {
        var play = menu.mainMenuPanel?.FindChild("Play") ?? throw Stuck("the main menu has no play button");
        if (IsPressable(play))
        {
            Press(play, "the main menu's play button");
            return;
        }

        if (++menuEscapes > 20)
        {
            throw Stuck("Esc did not clear what lies over the main menu's play button");
        }

        Host.Engine.Input.KeyDown(Key.Escape);
        Step();
        Host.Engine.Input.KeyUp(Key.Escape);
        Step();
    }

    private void AnswerLevel()
    {
        var level = Level.Instance;
        var ui = UIManager.Instance;
        if (run is null || level is null || ui is null)
        {
            pilot.ReleaseAll();
            Step();
            return;
        }

        run.Watch(level);
        if (TutorialManager.Instance is { } tutorial)
        {
            foreach (var hint in (ReadOnlySpan<SceneObject?>)[tutorial.joystickImage, tutorial.attackImage])
            {
                if (hint is { ActiveInHierarchy: true })
                {
                    pilot.ReleaseAll();
                    Press(ChildButton(hint, TutorialManager.CaptionName, "Next"), $"the next button of the {hint.Name}");
                    HintsDismissed++;
                    return;
                }
            }
        }

        if (ui.levelCompletedPanel is { ActiveInHierarchy: true } completed)
        {
            pilot.ReleaseAll();
            AnswerCompleted(completed, level);
            return;
        }

        if (ui.levelFailedPanel is { ActiveInHierarchy: true } failed)
        {
            pilot.ReleaseAll();
            AnswerFailed(failed, level);
            return;
        }

        if (run.FailedShown)
        {
            // The failed panel went: a revive.
            run.FailedShown = false;
            run.RevivedAt = Frames;
        }

        if (run.AdReviveAsked)
        {
            run.AdReviveAsked = false;
            run.AdRevives++;
        }

        if (ui.pausePanel is { ActiveInHierarchy: true } pause)
        {
            pilot.ReleaseAll();
            Press(ChildButton(pause, "Box", "Continue"), "the pause panel's continue");
            return;
        }

        if (CustomCharacterController.Instance is { isPlayerDead: true } && run.FellAt <= run.RevivedAt)
        {
            // The moment of the fall, not of the panel: the slow zoom and an interstitial come in between.
            run.FellAt = Frames;
        }

        WatchForEnd(level);
        pilot.Steer();
        Step();
    }

    // A level whose last zombie fell must show its completed panel, and a fallen fighter the failed one, in time.
    private void WatchForEnd(Level level)
    {
        var fighter = CustomCharacterController.Instance;
        if (level.numberOfEnemiesInThisLevel <= 0)
        {
            Wait("the level-completed panel after the last kill");
        }
        else if (fighter is { isPlayerDead: true })
        {
            Wait("the level-failed panel after the fighter fell");
        }
        else
        {
            EndWait();
        }
    }

    private void AnswerCompleted(SceneObject panel, Level level)
    {
        EndWait();
        var completed = panel.GetComponent<LevelCompleted>() ?? throw Stuck("the completed panel has no script");
        var state = run!;
        if (completed.claimButton is { ActiveInHierarchy: true } claim)
        {
            var coins = Number(completed.coinsText);
            if (state.DoublingAsked)
            {
                // Back from the advertisement: its reward shows in the labels, or it never came.
                state.DoublingAsked = false;
                if (coins == state.CoinsBeforeDoubling * 2)
                {
                    state.Doublings++;
                }
                else if (!state.AdRefused)
                {
                    throw Stuck($"a watched advertisement did not double the reward ({state.CoinsBeforeDoubling} coins before, {coins} after)");
                }
            }

            if (state.Doublings < state.DoublingsWanted && !state.AdRefused && completed.claim2xButton is { ActiveInHierarchy: true } twice)
            {
                if (Frames - advertisementClosedAt < PauseAfterAdvertisementFrames)
                {
                    Step();
                    return;
                }

                state.DoublingAsked = true;
                state.CoinsBeforeDoubling = coins;
                Press(twice, "the completed panel's claim x2");
                return;
            }

            state.CoinsClaimed = coins;
            state.GemsClaimed = Number(completed.gemsText);
            Press(claim, "the completed panel's claim");
            return;
        }

        if (completed.nextButton is { ActiveInHierarchy: true } next)
        {
            // The next press replaces the scene at the end of its frame: count the kills while the level is there.
            state.Finish(level);
            Press(next, "the completed panel's next");
            return;
        }

        throw Stuck("the completed panel shows neither claim nor next");
    }

    private void AnswerFailed(SceneObject panel, Level level)
    {
        EndWait();
        var failed = panel.GetComponent<LevelFailed>() ?? throw Stuck("the failed panel has no script");
        var state = run!;
        if (!state.FailedShown)
        {
            state.FailedShown = true;
            state.Defeats++;
            state.AdRefused = false;
            state.QuickDefeats = state.FellAt - state.RevivedAt < QuickDefeatFrames ? state.QuickDefeats + 1 : 0;
        }

        // A revive puts the fighter back at the start, among the zombies that felled it there: a player who
        // falls again at once three times in a row starts the level over instead.
        if ((Options.RestartAtFirstDefeat && !restartedOnce) || state.QuickDefeats >= QuickDefeatsBeforeRestart)
        {
            restartedOnce = true;
            state.QuickDefeats = 0;
            Restart(panel, level);
            return;
        }

        var balance = Number(failed.totalGemsText);
        var price = Number(failed.gemsRequiredForReviving);
        var preferAdvertisement = Options.AdReviveEvery > 0 && (revives + 1) % Options.AdReviveEvery == 0;
        if (balance >= price && !(preferAdvertisement && !state.AdReviveAsked && !state.AdRefused))
        {
            revives++;
            state.GemsSpent += price;
            state.GemRevives++;
            Press(ChildButton(panel, "Box", "Revive Gems"), "the failed panel's revive for gems");
            return;
        }

        if (state.AdReviveAsked || state.AdRefused)
        {
            // The advertisement came and went, or none could be shown: start the level over instead.
            state.AdReviveAsked = false;
            Restart(panel, level);
            return;
        }

        revives++;
        state.AdReviveAsked = true;
        Press(ChildButton(panel, "Box", "Revive Ad"), "the failed panel's revive for an advertisement");
    }

    private void Restart(SceneObject panel, Level level)
    {
        var state = run!;
        state.Restarts++;
        state.Bank(level);
        Press(ChildButton(panel, "Box", "Restart"), "the failed panel's restart");
    }

    private void Wait(string what)
    {
        if (waitingFor != what)
        {
            waitingFor = what;
            waitingSince = Frames;
        }
        else if (Frames - waitingSince > Options.MaxWaitFrames)
        {
            throw Stuck($"waited {Options.MaxWaitFrames} frames for {what}");
        }
    }

    private void EndWait()
    {
        waitingFor = string.Empty;
        waitingSince = -1;
    }

    private SceneObject ChildButton(SceneObject panel, string box, string name) =>
        panel.FindChild(box)?.FindChild(name) ?? throw Stuck($"\"{panel.Name}\" has no \"{box}/{name}\"");

    // What a tap at the button's centre would reach: the topmost target there, up to its button.
    private bool IsPressable(SceneObject button)
    {
        if (!button.ActiveInHierarchy)
        {
            return false;
        }

        var hit = Host.Engine.Ui.HitTest(Host.Engine.Ui.ScreenRectOf(button).Center)?.GetComponentInParent<Button>();
        return hit is not null && ReferenceEquals(hit.SceneObject, button) && hit.Interactable;
    }

    /// <summary>A tap on the button's centre: press, release, one frame. Only what a player could tap.</summary>
    private void Press(SceneObject button, string what)
    {
        if (!IsPressable(button))
        {
            var centre = Host.Engine.Ui.ScreenRectOf(button).Center;
            throw Stuck($"cannot press {what}: under the pointer at {centre} is {PathOf(Host.Engine.Ui.HitTest(centre))}");
        }

        var point = Host.Engine.Ui.ScreenRectOf(button).Center;
        var input = Host.Engine.Input;
        input.PointerMove(point);
        input.PointerDown(point);
        input.PointerUp(point);
        Step();
    }

    // A level button beyond the list's edge is dragged into view, as a thumb would.
    private void RevealInList(Button button)
    {
        var view = button.SceneObject.GetComponentInParent<ScrollView>();
        if (view is null)
        {
            return;
        }

        for (var attempt = 0; attempt < 12; attempt++)
        {
            var viewRect = Host.Engine.Ui.ScreenRectOf(view.SceneObject);
            var rect = Host.Engine.Ui.ScreenRectOf(button.SceneObject);
            if (rect.X >= viewRect.X && rect.Right <= viewRect.Right)
            {
                return;
            }

            var shift = Math.Clamp(viewRect.Center.X - rect.Center.X, -viewRect.Width * 0.4f, viewRect.Width * 0.4f);
            var from = viewRect.Center;
            var to = from + new Vector2(shift, 0f);
            var input = Host.Engine.Input;
            input.PointerMove(from);
            input.PointerDown(from);
            Step();
            const int dragFrames = 12;
            for (var i = 1; i <= dragFrames; i++)
            {
                input.PointerMove(Vector2.Lerp(from, to, i / (float)dragFrames));
                Step();
            }

            input.PointerUp(to);
            Step();
        }

        throw Stuck($"could not drag {button.SceneObject.Name} into the level list's view");
    }

    /// <summary>What the bot keeps about the level it is playing.</summary>
    private sealed class LevelRun
    {
        private Level? watched;
        private int watchedKills;

        public LevelRun(int doublingsWanted)
        {
            DoublingsWanted = doublingsWanted;
        }

        public int DoublingsWanted { get; }

        public bool Finished { get; private set; }

        public int ProgressBefore { get; init; }

        public int GoldBefore { get; init; }

        public int GemsBefore { get; init; }

        public int Kills { get; private set; }

        public int Defeats { get; set; }

        public int GemRevives { get; set; }

        public int AdRevives { get; set; }

        public int Restarts { get; set; }

        public int Doublings { get; set; }

        public int AdsUnavailable { get; set; }

        public int CoinsClaimed { get; set; }

        public int GemsClaimed { get; set; }

        public int GemsSpent { get; set; }

        public bool FailedShown { get; set; }

        public bool AdReviveAsked { get; set; }

        public bool DoublingAsked { get; set; }

        public bool AdRefused { get; set; }

        public int CoinsBeforeDoubling { get; set; }

        public long RevivedAt { get; set; } = long.MinValue / 2;

        public long FellAt { get; set; } = long.MinValue / 2;

        public int QuickDefeats { get; set; }

        /// <summary>Kills in the level scene now running, not yet banked.</summary>
        public int KillsNow => watched is null ? 0 : watchedKills;

        /// <summary>Notes the kills of the level scene now running; a restart's new scene starts its own count.</summary>
        public void Watch(Level level)
        {
            if (!ReferenceEquals(level, watched))
            {
                watched = level;
                watchedKills = 0;
            }

            watchedKills = level.enemiesKilled;
        }

        /// <summary>The scene is about to go (restart): keep its kills.</summary>
        public void Bank(Level level)
        {
            Watch(level);
            Kills += watchedKills;
            watched = null;
            watchedKills = 0;
        }

        public void Finish(Level level)
        {
            Bank(level);
            Finished = true;
        }
    }
}
