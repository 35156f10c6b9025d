/*
 * Copies a day cell's public fields into its labels and images. Initialize writes the day and
 * reward, Refresh draws the state; neither calls the other, so set the fields first and call
 * Refresh again after changing the state.
 */
using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Menu;

/// <summary>One day's cell of the reward calendar: its day, its reward and whether it waits, is to come or is claimed.</summary>
public sealed class DailyRewardUI : Script
{
    public bool showRewardName;
    public TextLabel? textDay;
    public TextLabel? textReward;
    public Image? imageRewardBackground;
    public Image? imageReward;
    public Colour colorClaim = Colour.White;
    public Colour colorUnclaimed = Colour.Grey;
    public SceneObject? claimedImage;
    public int day;
    public Reward? reward;
    public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
    public string? availableSprite;
    public string? notAvailableSprite;

    public void Initialize()
    {
        if (textDay is not null)
        {
            textDay.Text = string.Format(CultureInfo.InvariantCulture, "Day {0}", day);
        }

        if (reward is null)
        {
            // The day label is already written; the reward label and picture keep what they had.
            return;
        }

        if (textReward is not null)
        {
            // An amount below 1 shows the unit alone. With unit "Gold", 50 reads "50", or "50
            // Gold" when showRewardName is set, and 0 reads "Gold".
            textReward.Text = reward.reward >= 1
                ? reward.reward.ToString(CultureInfo.InvariantCulture) + (showRewardName ? " " + reward.unit : "")
                : reward.unit;
        }

        if (imageReward is not null)
        {
            imageReward.Sprite = reward.sprite;
        }
    }

    public void Refresh()
    {
        var available = state == DailyRewardState.UNCLAIMED_AVAILABLE;
        if (imageRewardBackground is not null)
        {
            // Colour and sprite split the states differently: a claimed cell takes colorClaim but
            // notAvailableSprite.
            imageRewardBackground.Colour = state == DailyRewardState.UNCLAIMED_UNAVAILABLE ? colorUnclaimed : colorClaim;
            imageRewardBackground.Sprite = available ? availableSprite : notAvailableSprite;
        }

        claimedImage?.SetActive(state == DailyRewardState.CLAIMED);
    }
}
