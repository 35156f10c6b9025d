/*
 * Connects the reward logic in DailyRewards, on the same object, to the calendar's widgets.
 * OnFirstFrame builds the cells and binds the buttons. Once the clock has started, onInitialize
 * leads to OnInitialize, which may open the canvas and starts a per-frame sequence that advances
 * the clock and checks the time left. State changes funnel through UpdateUI, which has
 * DailyRewards re-check its rewards and then sets cells, buttons and readyToClaim from the result.
 * A claim's confirmation keeps its reward in shownReward until it is closed, and only then is the
 * main menu told to show the gain.
 */
using System.Globalization;
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Sequences;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The reward calendar's panel: one cell per day, the claim button while a reward waits, otherwise the count-down
/// to the next one, and the confirmation of a claim. It opens by itself at start when a reward waits (or always
/// with keepOpen) and never without a clock. Esc closes the confirmation, then the calendar.
/// </summary>
public sealed class DailyRewardsInterface : Script
{
    public const string ClaimText = "You can claim your reward!";
    public const string ComeBackFormat = "Come back in {0} for your next reward";
    public const string NoClockText = "The reward calendar needs the time service. Try again later.";

    public SceneObject? canvas;
    public Template? dailyRewardTemplate;
    public bool isDebug;
    public SceneObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;
    public SceneObject? panelReward;
    public TextLabel? textReward;
    public Button? buttonCloseReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    public TextLabel? textTimeDue;
    public SceneObject? dailyRewardsGroup;
    /// <summary>
    /// While true, the count-down is skipped, so the claim text stays on the label. UpdateUI sets
    /// it from availableReward.
    /// </summary>
    public bool readyToClaim;
    /// <summary>
    /// Holds only cells that were really built, so an index here need not equal day - 1; go by each
    /// cell's day.
    /// </summary>
    public List<DailyRewardUI> dailyRewardsUI = [];
    public DailyRewards? dailyRewards;

    /// <summary>Where each cell sits from the previous one, and how many share a row.</summary>
    public Vector2 cellStep = new(150f, 190f);
    public int cellsPerRow = 7;

    /// <summary>
    /// Pairs each subscription with one removal, so showing the object repeatedly can't attach the
    /// handlers twice and handle one claim twice.
    /// </summary>
    private bool subscribed;

    // The claim the open confirmation shows: its balance rises once the confirmation is collected.
    private Reward? shownReward;
    /// <summary>
    /// Whole seconds left as last written to the label. -1 matches no real value, since a positive
    /// remainder gives 0 or more, and so forces the next write.
    /// </summary>
    private long shownSecond = -1;

    /// <summary>
    /// Appends one cell per reward without clearing earlier ones, so a second call would double the
    /// calendar.
    /// </summary>
    public void InitializeDailyRewardsUI()
    {
        if (dailyRewards is null || dailyRewardTemplate is null)
        {
            Log.Warning("DailyRewardsInterface: the calendar has no rewards or no day cell to show them in.");
            return;
        }

        // At least 1, because the column and row below divide by it.
        var perRow = Math.Max(1, cellsPerRow);
        for (var d = 1; d <= dailyRewards.rewards.Count; d++)
        {
            var copy = Engine.Instantiate(dailyRewardTemplate, Vector3.Zero, Quaternion.Identity, dailyRewardsGroup);
            if (copy.GetComponent<DailyRewardUI>() is not { } cell)
            {
                Log.Warning("DailyRewardsInterface: the day cell template has no DailyRewardUI; day " + d.ToString(CultureInfo.InvariantCulture) + " is not shown.");
                // The unusable copy is removed and its day skipped. Positions come from the day
                // number, so the later cells keep their places and a gap remains.
                Destroy(copy);
                continue;
            }

            copy.Transform.LocalScale = new Vector3(1f, 1f, 0f);
            if (copy.GetComponent<UiRect>() is { } rect)
            {
                // Days count from 1, places from 0. With 7 per row and the default step, day 9 has
                // index 8: column 8 % 7 = 1, row 8 / 7 = 1, so (150, 190).
                rect.Position = new Vector2(((d - 1) % perRow) * cellStep.X, ((d - 1) / perRow) * cellStep.Y);
            }

            // Day and reward are set before Initialize, so the cell already has them when it runs.
            cell.day = d;
            cell.reward = dailyRewards.GetReward(d);
            cell.Initialize();
            dailyRewardsUI.Add(cell);
        }
    }

    public void UpdateUI()
    {
        if (dailyRewards is null)
        {
            return;
        }

        // Must come first: the waiting flag and the cell states below read what this check leaves
        // in availableReward and lastReward.
        dailyRewards.CheckRewards();
        var waiting = dailyRewards.availableReward > 0;
        for (var i = 0; i < dailyRewardsUI.Count; i++)
        {
            var cell = dailyRewardsUI[i];
            // The available day is tested first, as it may also lie beyond lastReward. With
            // lastReward 3 and availableReward 4, days 1 to 3 are claimed, 4 is available and 5
            // onwards unavailable. With availableReward 0 no cell matches, since days start at 1.
            cell.state = cell.day == dailyRewards.availableReward ? DailyRewardState.UNCLAIMED_AVAILABLE
                : cell.day > dailyRewards.lastReward ? DailyRewardState.UNCLAIMED_UNAVAILABLE
                : DailyRewardState.CLAIMED;
            cell.Refresh();
        }

        buttonClaim?.SceneObject.SetActive(waiting);
        buttonClose?.SceneObject.SetActive(!waiting);
        // Makes the next count-down check rewrite the label even within the same second, since the
        // label may hold the claim text.
        shownSecond = -1;
        if (waiting)
        {
            SnapToReward();
            SetText(textTimeDue, ClaimText);
        }

        readyToClaim = waiting;
    }

    /// <summary>Lays the calendar's texts out at once, so the first frame shown is already right.</summary>
    public void SnapToReward()
    {
        textTimeDue?.Rebuild();
        for (var i = 0; i < dailyRewardsUI.Count; i++)
        {
            dailyRewardsUI[i].textDay?.Rebuild();
            dailyRewardsUI[i].textReward?.Rebuild();
        }
    }

    public void CheckTimeDifference()
    {
        if (readyToClaim || dailyRewards is null)
        {
            return;
        }

        var left = dailyRewards.GetTimeDifference();
        if (left > TimeSpan.Zero)
        {
            // The line changes once a second; format only then.
            var second = left.Ticks / TimeSpan.TicksPerSecond;
            // With 5 h 3 min 9.7 s left, second is 18189 and the label reads 05:03:09; frames
            // within that second skip the formatting.
            if (second != shownSecond)
            {
                shownSecond = second;
                SetText(textTimeDue, string.Format(CultureInfo.InvariantCulture, ComeBackFormat, DailyRewardsCore.GetFormattedTime(left)));
            }
        }
        else
        {
            readyToClaim = true;
            // Overwrites readyToClaim with what the reward check finds. If no reward turns up it
            // is false again, and the next frame repeats the check.
            UpdateUI();
            SnapToReward();
        }
    }

    public void OnClaimPrize(int day)
    {
        ShowOverlay(panelReward);
        if (dailyRewards is null || day < 1 || day > dailyRewards.rewards.Count)
        {
            return;
        }

        var reward = dailyRewards.GetReward(day);
        // Kept for OnCloseRewardButtonPressed, which passes it to the main menu.
        shownReward = reward;
        if (imageReward is not null)
        {
            imageReward.Sprite = reward.sprite;
        }

        // Amounts below 1 are left out: 50 of "Gold" reads "You got 50 Gold!", while 0 names only
        // the unit.
        SetText(textReward, reward.reward >= 1
            ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", reward.reward, reward.unit)
            : string.Format(CultureInfo.InvariantCulture, "You got {0}!", reward.unit));
    }

    public void OnInitialize(bool error, string errorMessage)
    {
        if (error || dailyRewards is null)
        {
            // The calendar stays shut; opened from the menu it says why nothing can be claimed.
            SetText(textTimeDue, NoClockText);
            return;
        }

        // Decided from availableReward as it stands before UpdateUI runs the check again.
        var show = dailyRewards.keepOpen || dailyRewards.availableReward > 0;
        UpdateUI();
        if (show)
        {
            ShowOverlay(canvas);
        }

        SnapToReward();
        CheckTimeDifference();
        // Started only on success, so without a clock no count-down replaces the notice. A second
        // running copy would advance the clock twice per frame.
        StartSequence(TickTime());
    }

    public void OnClaimButtonPressed()
    {
        dailyRewards?.ClaimPrize();
        readyToClaim = false;
        // Puts the cells and buttons in their state after the claim and sets readyToClaim anew, in
        // case another reward waits.
        UpdateUI();
        Click();
    }

    public void OnCloseRewardButtonPressed()
    {
        panelReward?.SetActive(false);
        if (shownReward is { } reward)
        {
            // Cleared before the menu is told, so closing again can't show the same gain twice.
            shownReward = null;
            MainMenuManager.Instance?.ShowReward(reward.unit, reward.reward);
        }

        if (dailyRewards?.keepOpen == true)
        {
            ShowOverlay(canvas);
        }
        else
        {
            canvas?.SetActive(false);
        }

        Click();
    }

    public void OnCloseButtonPressed()
    {
        canvas?.SetActive(false);
        Click();
    }

    public void OnAdvanceDayButtonPressed()
    {
        if (dailyRewards is not null)
        {
            // Shifts only the debug offset, then re-evaluates the rewards at once.
            dailyRewards.debugTime += TimeSpan.FromDays(1);
            UpdateUI();
        }
    }

    public void OnAdvanceHourButtonPressed()
    {
        if (dailyRewards is not null)
        {
            dailyRewards.debugTime += TimeSpan.FromHours(1);
            UpdateUI();
        }
    }

    public void OnResetButtonPressed()
    {
        if (dailyRewards is not null)
        {
            dailyRewards.Reset();
            dailyRewards.debugTime = TimeSpan.Zero;
            dailyRewards.lastRewardTime = DateTime.MinValue;
        }

        // Lets the per-frame check run again. The cells are redrawn here only once that check
        // finds no time left and calls UpdateUI.
        readyToClaim = false;
    }

    public void OnReloadSceneButtonPressed()
    {
        if (Engine.CurrentScene is { } scene)
        {
            Engine.LoadScene(scene.Index);
        }
    }

    protected override void OnCreated()
    {
        canvas?.SetActive(false);
        // OnShown subscribes only when this is set, so it has to be fetched before then.
        dailyRewards = SceneObject.GetComponent<DailyRewards>();
    }

    /// <summary>This copy leaves as a duplicate: a menu built with it gets the calendar that stays.</summary>
    internal void HandOver(DailyRewardsCore? survivor)
    {
        // Replaces the menu's panel only if it is this copy's own canvas; a menu pointing
        // elsewhere is left alone.
        if (survivor?.SceneObject.GetComponent<DailyRewardsInterface>()?.canvas is { } kept
            && MainMenuManager.Instance is { } menu && ReferenceEquals(menu.dailyRewardPanel, canvas))
        {
            menu.dailyRewardPanel = kept;
        }
    }

    protected override void OnShown()
    {
        if (dailyRewards is not null && !subscribed)
        {
            dailyRewards.onClaimPrize += OnClaimPrize;
            dailyRewards.onInitialize += OnInitialize;
            subscribed = true;
        }
    }

    protected override void OnHidden()
    {
        if (dailyRewards is not null && subscribed)
        {
            dailyRewards.onClaimPrize -= OnClaimPrize;
            dailyRewards.onInitialize -= OnInitialize;
            subscribed = false;
        }
    }

    protected override void OnFirstFrame()
    {
        // Cells must exist before the UpdateUI at the end, which sets states only on those already
        // in the list.
        InitializeDailyRewardsUI();
        panelDebug?.SetActive(isDebug);
        buttonClose?.SceneObject.SetActive(false);
        Bind(buttonClaim, OnClaimButtonPressed);
        Bind(buttonCloseReward, OnCloseRewardButtonPressed);
        Bind(buttonClose, OnCloseButtonPressed);
        Bind(buttonCloseWindow, OnCloseButtonPressed);
        Bind(buttonAdvanceDay, OnAdvanceDayButtonPressed);
        Bind(buttonAdvanceHour, OnAdvanceHourButtonPressed);
        Bind(buttonReset, OnResetButtonPressed);
        Bind(buttonReloadScene, OnReloadSceneButtonPressed);
        UpdateUI();
    }

    private IEnumerator<Wait> TickTime()
    {
        while (true)
        {
            // The clock moves first, so the check below compares against this frame's time.
            dailyRewards?.TickTime();
            CheckTimeDifference();
            yield return Wait.NextFrame;
        }
    }

    private void ShowOverlay(SceneObject? panel)
    {
        // A panel already showing keeps its place in the order. A hidden one moves to the front
        // before it is activated, so it is on top from the moment it appears.
        if (panel is null || panel.ActiveSelf)
        {
            return;
        }

        panel.SetAsLastSibling();
        panel.SetActive(true);
    }

    private static void Bind(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void Click() => SFXManager.Instance?.PlayClickSfx();
}
