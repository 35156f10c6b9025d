using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;

namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// A full-screen house advertisement on screen. Its count-down runs on real time, so a frozen game does not
/// stop it: at the end an interstitial offers its close button and a rewarded one grants the reward (its close
/// button is there from the start, for leaving early with nothing).
/// </summary>
public sealed class LocalAdOverlay : Script
{
    public Button? closeButton;
    public TextLabel? countdownText;
    public float countdownSeconds;

    /// <summary>True: the end of the count-down earns the reward. False: it offers the close button.</summary>
    public bool rewardAtEnd;

    /// <summary>The count-down's text with {0} for the whole seconds left, and the text once it has ended.</summary>
    public string countdownFormat = "{0}";
    public string finishedText = string.Empty;

    /// <summary>The close button's plate, shown and hidden with it.</summary>
    public SceneObject? closePlate;

    /// <summary>The line under the title, and what it says once the advertisement's button was pressed.</summary>
    public TextLabel? subtitleText;
    public string followText = string.Empty;

    /// <summary>True for a fighter's advertisement: on the menu its button closes it and opens the armoury.</summary>
    public bool opensArmoury;

    internal LocalFullScreenAd? ad;

    private string[] countdownTexts = [];
    private double shownAt;
    private int lastSecondsLeft = -1;

    public bool IsCountdownOver { get; private set; }

    public bool IsRewardEarned => rewardAtEnd && IsCountdownOver;

    public bool IsCloseOffered => closeButton is { } button && button.SceneObject.ActiveInHierarchy;

    public void OnCloseButtonPressed() => ad?.OnOverlayClosed();

    /// <summary>The advertisement's own button: reported as a click, then it leads to what it shows.</summary>
    public void OnCreativePressed()
    {
        ad?.OnOverlayClicked();
        if (opensArmoury && MainMenuManager.Instance is { } menu && menu.customizationPanel.IsAlive())
        {
            ad?.OnOverlayClosed();
            menu.OnCustomizationButtonPressed();
            return;
        }

        // Elsewhere it says where to go, or what watching on earns; the count-down keeps its rules.
        if (subtitleText is not null && followText.Length > 0)
        {
            subtitleText.Text = followText;
        }
    }

    protected override void OnCreated()
    {
        shownAt = Time.RealTime;
        var whole = (int)MathF.Ceiling(MathF.Max(0f, countdownSeconds));

        // Every text the count-down can show, made once so the frames need no formatting.
        countdownTexts = new string[whole + 1];
        for (var i = 0; i <= whole; i++)
        {
            countdownTexts[i] = string.Format(CultureInfo.InvariantCulture, countdownFormat, i);
        }

        ShowClose(rewardAtEnd);
        ShowSecondsLeft(whole);
    }

    protected override void OnFrame()
    {
        if (IsCountdownOver)
        {
            return;
        }

        var left = countdownSeconds - (Time.RealTime - shownAt);
        if (left > 0.0)
        {
            ShowSecondsLeft((int)Math.Ceiling(left));
            return;
        }

        IsCountdownOver = true;
        if (countdownText is not null)
        {
            countdownText.Text = finishedText;
            countdownText.SceneObject.SetActive(finishedText.Length > 0);
        }

        if (closeButton is not null)
        {
            // The keys go where the way out has just appeared.
            ShowClose(true);
            Engine.Ui.Navigation.FocusOn(closeButton);
        }

        if (rewardAtEnd)
        {
            ad?.OnCountdownFinished();
        }
    }

    private void ShowClose(bool shown)
    {
        closePlate?.SetActive(shown);
        closeButton?.SceneObject.SetActive(shown);
    }

    private void ShowSecondsLeft(int seconds)
    {
        if (seconds == lastSecondsLeft || countdownText is null)
        {
            return;
        }

        lastSecondsLeft = seconds;
        countdownText.Text = countdownTexts[Math.Clamp(seconds, 0, countdownTexts.Length - 1)];
    }
}
