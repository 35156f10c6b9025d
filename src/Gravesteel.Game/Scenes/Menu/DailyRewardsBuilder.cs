/*
 * Creates the calendar's screen canvas and returns the DailyRewardsInterface that runs it. Build
 * copies the settings into a DailyRewards component on the canvas root, lays out the calendar and
 * the confirmation inside it, and then hands the buttons, texts and DailyRewards over to the
 * interface component. The buttons are made with an empty handler, since the interface does the
 * wiring. Day cells aren't made here: DayCell supplies a template, and the interface gets the step
 * and row length for placing the copies. Just the calendar overlay is switched off, so both
 * components stay on an active root.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Clock;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// Builds the daily-reward facility on a screen canvas of its own (it outlives the menu as a singleton): the
/// calendar panel, hidden, with a row of day cells copied from a template, the status line, claim and close,
/// the claim confirmation and the debug buttons.
/// </summary>
public static class DailyRewardsBuilder
{
    public const string FacilityName = "Daily Rewards";
    public const string PanelName = "Daily Reward Panel";
    public const string RewardPanelName = "Reward Claimed Panel";
    public const int SortOrder = LayerOrder.DailyRewards;
    public const string WaitingText = "Checking the time…";

    /// <summary>
    /// Build works out the row width and the step between cells from these, and DayCell the size of
    /// a cell. Seven cells need 1052 of the box's 1140, so there is little room to widen them.
    /// </summary>
    private const float CellWidth = 140f;
    private const float CellHeight = 180f;
    private const float CellGap = 12f;

    /// <summary>
    /// Handed to the day cells as their claim colour: gold taken 35% of the way to the night
    /// colour, which keeps the gold mark and pale text apart from the plate.
    /// </summary>
    private static readonly Colour CellGold = Palette.Gold.Lerp(Palette.Night, 0.35f);
    private static readonly Colour CellSlate = Palette.Slate;
    private static readonly Colour ClaimedShade = Palette.Night.WithAlpha(190);

    /// <summary>The facility; its <see cref="DailyRewardsInterface.canvas"/> is the panel the menu's reward button shows.</summary>
    public static DailyRewardsInterface Build(GameEngine engine, DailyRewardSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);

        // Filled in by the callback, so engine.Build has to run it before returning.
        DailyRewardsInterface panel = null!;
        engine.Build(() =>
        {
            var root = UiBuilder.ScreenCanvas(engine, FacilityName, SortOrder);
            // Sits on the root and not on the calendar, so hiding the calendar doesn't switch it
            // off. It is made first because the interface below needs a reference to it.
            var rewards = root.AddComponent(new DailyRewards
            {
                instanceId = settings.InstanceId,
                isSingleton = settings.IsSingleton,
                cloudClockList = Copy(settings.CloudClocks),
                useCloudClock = settings.UseCloudClock,
                maxRetries = settings.MaxRetries,
                requestTimeoutSeconds = settings.RequestTimeoutSeconds,
                maxReplyBytes = settings.MaxReplyBytes,
                keepOpen = settings.KeepOpen,
                resetPrize = settings.ResetPrize,
                rewards = Copy(settings.Rewards),
            });

            var canvas = MenuPanelLayout.Overlay(engine, root, PanelName, MenuPanelLayout.Dim);
            var box = MenuPanelLayout.Box(engine, canvas, new Vector2(1140f, 560f), "DAILY REWARDS", Palette.Gold);
            MenuPanelLayout.Text(engine, box, "Subtitle", UiBuilder.TopCenter, new Vector2(0f, 84f), new Vector2(900f, 30f), "Come back every day: the seventh night pays the chest.", 22f, Palette.DimText, TextAlignment.MiddleCenter);

            // 7 * 140 + 6 * 12 = 1052: seven cells with six gaps between them. The 7 is repeated
            // in cellsPerRow, and both must change together for the row to stay centred.
            var rowWidth = (7 * CellWidth) + (6 * CellGap);
            var group = UiBuilder.Place(engine, "Days", box, UiBuilder.TopCenter, new Vector2(0f, 132f), new Vector2(rowWidth, CellHeight));
            var timeDue = MenuPanelLayout.Text(engine, box, "Time Due", UiBuilder.TopCenter, new Vector2(0f, 334f), new Vector2(900f, 40f), WaitingText, 28f, Palette.Text, TextAlignment.MiddleCenter);

            // CLAIM and CLOSE have the same place and size, so they are meant to be shown in turn.
            // Both are left on here and passed to the interface.
            var claim = UiBuilder.Button(engine, "Claim", box, UiBuilder.BottomCenter, new Vector2(0f, -36f), new Vector2(300f, 80f), MenuPanelLayout.Green, Nothing, "CLAIM", fontSize: 34f);
            var close = UiBuilder.Button(engine, "Close Calendar", box, UiBuilder.BottomCenter, new Vector2(0f, -36f), new Vector2(300f, 80f), Palette.ButtonBlue, Nothing, "CLOSE", fontSize: 34f);
            var closeWindow = MenuPanelLayout.CloseButton(engine, box, UiBuilder.TopRight, new Vector2(-14f, 14f), Nothing, 48f);
            var calendarLayer = canvas.GetComponent<UiLayer>()!;
            calendarLayer.DefaultButton = claim;
            // Back goes to the corner button and not to CLOSE, which shares its place with CLAIM.
            calendarLayer.BackButton = closeWindow;

            // A two by two grid: buttons of 140 by 44 at steps of 150 and 52 take up 290 by 96 of
            // this area. It ends at 320 from the box's left edge, short of CLAIM, which begins at
            // 420.
            var debug = UiBuilder.Place(engine, "Debug", box, UiBuilder.BottomLeft, new Vector2(20f, -20f), new Vector2(300f, 100f));
            var advanceDay = DebugButton(engine, debug, "Advance Day", "+1 DAY", 0f, 0f);
            var advanceHour = DebugButton(engine, debug, "Advance Hour", "+1 HOUR", 150f, 0f);
            var reset = DebugButton(engine, debug, "Reset", "RESET", 0f, 52f);
            var reload = DebugButton(engine, debug, "Reload Scene", "RELOAD", 150f, 52f);
            // The buttons are made in either case, so the interface gets real references even when
            // the group is hidden.
            debug.SetActive(settings.IsDebug);

            // A child of the calendar, so it can be seen just while the calendar is open, and it
            // comes after the calendar's box, so it lies on top.
            var claimed = MenuPanelLayout.Overlay(engine, canvas, RewardPanelName, MenuPanelLayout.Dim);
            var claimedBox = MenuPanelLayout.Box(engine, claimed, new Vector2(520f, 380f), "REWARD!", Palette.Gold);
            var picture = UiBuilder.Place(engine, "Picture", claimedBox, UiBuilder.TopCenter, new Vector2(0f, 96f), new Vector2(110f, 110f));
            var rewardImage = MenuPanelLayout.Decoration(picture, Colour.White, "coin");
            var rewardText = MenuPanelLayout.Text(engine, claimedBox, "Reward Text", UiBuilder.TopCenter, new Vector2(0f, 214f), new Vector2(460f, 44f), "", 32f, Palette.Text, TextAlignment.MiddleCenter);
            var collect = UiBuilder.Button(engine, "Collect", claimedBox, UiBuilder.BottomCenter, new Vector2(0f, -28f), new Vector2(240f, 72f), MenuPanelLayout.Green, Nothing, "COLLECT", fontSize: 30f);
            var claimedLayer = claimed.GetComponent<UiLayer>()!;
            claimedLayer.DefaultButton = collect;
            // COLLECT is the one button of this overlay, so back leads to it as well and the
            // player can't be left without a way out.
            claimedLayer.BackButton = collect;
            claimed.SetActive(false);

            // Comes last because its initializer needs the objects made above. The step is the
            // cell plus the gap, 152 by 192, so the seventh cell starts at 6 * 152 = 912 and ends
            // at 1052.
            panel = root.AddComponent(new DailyRewardsInterface
            {
                canvas = canvas,
                dailyRewardTemplate = DayCell(),
                isDebug = settings.IsDebug,
                panelDebug = debug,
                buttonAdvanceDay = advanceDay,
                buttonAdvanceHour = advanceHour,
                buttonReset = reset,
                buttonReloadScene = reload,
                panelReward = claimed,
                textReward = rewardText,
                buttonCloseReward = collect,
                imageReward = rewardImage,
                buttonClaim = claim,
                buttonClose = close,
                buttonCloseWindow = closeWindow,
                textTimeDue = timeDue,
                dailyRewardsGroup = group,
                dailyRewards = rewards,
                cellStep = new Vector2(CellWidth + CellGap, CellHeight + CellGap),
                cellsPerRow = 7,
            });
            canvas.SetActive(false);
        });

        return panel;
    }

    // Handlers are bound by the panel at its first frame.
    private static void Nothing()
    {
    }

    /// <summary>
    /// The offsets run from the top left of the debug area, with y growing downwards.
    /// </summary>
    private static Button DebugButton(GameEngine engine, SceneObject parent, string name, string caption, float x, float y) =>
        UiBuilder.Button(engine, name, parent, UiBuilder.TopLeft, new Vector2(x, y), new Vector2(140f, 44f), Palette.Slate, Nothing, caption, fontSize: 18f);

    // A day: the day's number, the reward's picture and amount, and the claimed shade over it all.
    private static Template DayCell() => new("Day Cell", engine =>
    {
        // Uses the engine passed to the template, not one captured from Build, and makes a fresh
        // object with its own component on each run.
        var cell = engine.CreateObject("Day Cell");
        var rect = cell.AddComponent<UiRect>();
        // Anchor and pivot are both the top left corner, so a cell's position is simply its column
        // and row times the step.
        rect.SetAnchor(UiBuilder.TopLeft);
        rect.Pivot = UiBuilder.TopLeft;
        rect.Size = new Vector2(CellWidth, CellHeight);
        var background = MenuPanelLayout.Decoration(cell, CellSlate);
        var day = MenuPanelLayout.Text(engine, cell, "Day", UiBuilder.TopCenter, new Vector2(0f, 10f), new Vector2(CellWidth - 12f, 30f), "Day", 24f, Palette.Text, TextAlignment.MiddleCenter);
        var picture = UiBuilder.Place(engine, "Picture", cell, UiBuilder.Center, new Vector2(0f, -4f), new Vector2(70f, 70f), UiBuilder.Center);
        var image = MenuPanelLayout.Decoration(picture, Colour.White);
        var amount = MenuPanelLayout.Text(engine, cell, "Amount", UiBuilder.BottomCenter, new Vector2(0f, -10f), new Vector2(CellWidth - 12f, 32f), "", 24f, Palette.Text, TextAlignment.MiddleCenter);
        // Made after the day, picture and amount, so that it covers them. It starts hidden and
        // goes to DailyRewardUI as claimedImage.
        var shade = UiBuilder.Fill(engine, "Claimed", cell);
        MenuPanelLayout.Decoration(shade, ClaimedShade);
        var mark = UiBuilder.Label(engine, "Mark", shade, "CLAIMED", 22f, Palette.Gold);
        // The mark is there to be read, so it mustn't catch the pointer.
        mark.RaycastTarget = false;
        shade.SetActive(false);
        cell.AddComponent(new DailyRewardUI
        {
            showRewardName = true,
            textDay = day,
            textReward = amount,
            imageRewardBackground = background,
            imageReward = image,
            colorClaim = CellGold,
            colorUnclaimed = CellSlate,
            claimedImage = shade,
        });
        return cell;
    });

    /// <summary>
    /// Makes new objects, so changes to the running component's clocks don't reach the settings,
    /// which may be the shared Offline record. An empty list stays empty; a null list or entry
    /// throws.
    /// </summary>
    private static List<CloudClock> Copy(IReadOnlyList<CloudClock> clocks)
    {
        var copy = new List<CloudClock>(clocks.Count);
        foreach (var clock in clocks)
        {
            // Copied member by member: a new setting on CloudClock has to be added here too, or it
            // falls back to its default.
            copy.Add(new CloudClock { name = clock.name, url = clock.url, timeFormat = clock.timeFormat });
        }

        return copy;
    }

    /// <summary>
    /// The order is kept, because a reward's place in the list is its day. As with the clocks, the
    /// entries are new objects and the settings keep their own.
    /// </summary>
    private static List<Reward> Copy(IReadOnlyList<Reward> rewards)
    {
        var copy = new List<Reward>(rewards.Count);
        foreach (var reward in rewards)
        {
            copy.Add(new Reward { unit = reward.unit, reward = reward.reward, sprite = reward.sprite });
        }

        return copy;
    }
}
