using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The main menu's hub: makes sure the economy and the profile exist, shows the balances, the name and the
/// picture, asks for a rating on every fifth launch and opens the menu's panels. The panels reach back through
/// <see cref="Instance"/> to return to the menu and to refresh its labels.
/// </summary>
public sealed class MainMenuManager : Script
{
    public const int StartingGold = 50;
    public const int StartingGems = 10;
    public const string DefaultPlayerName = "Guest - 01";
    public const int RateUsEveryLaunches = 5;
    /// <summary>The menu's frame rate: a cap, since the host never draws faster than the display shows.</summary>
    public const int MenuFrameRate = 300;

    private static readonly SingleInstance<MainMenuManager> Registry = new();

    /// <summary>Everything of the menu except the customization panel.</summary>
    public SceneObject? mainCanvas;

    /// <summary>The page of menu buttons.</summary>
    public SceneObject? mainMenuPanel;
    public SceneObject? settingsPanel;
    public SceneObject? rateUsPanel;
    public SceneObject? dailyRewardPanel;
    public SceneObject? profilePanel;
    public SceneObject? customizationPanel;
    public SceneObject? levelSelectionPanel;

    /// <summary>"Quit Gravesteel?", on a canvas of its own over the menu.</summary>
    public SceneObject? quitPanel;

    /// <summary>The coin balance ("Gold").</summary>
    public TextLabel? coinsDisplayText;

    /// <summary>The gem balance ("Gems").</summary>
    public TextLabel? bulletsDisplayText;
    public TextLabel? playerNameText;

    /// <summary>"+50 coins" and "+5 gems" over the balances when a reward lands.</summary>
    public RewardFloat? coinsFloat;
    public RewardFloat? gemsFloat;

    /// <summary>The selectable pictures in index order; the scene holds them all hidden.</summary>
    public List<SceneObject> displayImages = [];

    public static MainMenuManager? Instance => Registry.Current;

    public void OnPlayButtonPressed()
    {
        Click();
        Hide(mainMenuPanel);
        Show(levelSelectionPanel, "level-selection");
    }

    public void OnCustomizationButtonPressed()
    {
        Click();
        Show(customizationPanel, "customization");
        Hide(mainCanvas);
    }

    public void OnProfileButtonPressed()
    {
        Click();
        ShowOverlay(profilePanel, "profile");
    }

    public void OnSettingsButtonPressed()
    {
        ShowOverlay(settingsPanel, "settings");
        Click();
    }

    public void OnRateUsButtonPressed()
    {
        ShowOverlay(rateUsPanel, "rate-us");
        Click();
    }

    public void OnRewardButtonPressed()
    {
        Click();
        ShowOverlay(dailyRewardPanel, "daily-reward");
    }

    /// <summary>The menu's QUIT, and Esc on the menu's page: asks first.</summary>
    public void OnQuitButtonPressed()
    {
        Click();
        Show(quitPanel, "quit");
    }

    /// <summary>Stores the chosen picture and shows it alone; the profile's picture buttons call it.</summary>
    public void ToggleDisplayImage(int index)
    {
        if (index < 0 || index >= displayImages.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "MainMenuManager: there is no display image {0} (the menu has {1}); the choice is not stored.", index, displayImages.Count));
            return;
        }

        Store.SetInt(SaveKeys.CurrentDisplayImage, index);
        for (var i = 0; i < displayImages.Count; i++)
        {
            Hide(displayImages[i]);
        }

        displayImages[index]?.SetActive(true);
    }

    /// <summary>Shows over the balance that changed what a reward gave; other units change no balance.</summary>
    public void ShowReward(string unit, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        if (unit == "Gold")
        {
            coinsFloat?.Show(RewardFloat.Coins(amount));
        }
        else if (unit == "Gems")
        {
            gemsFloat?.Show(RewardFloat.Gems(amount));
        }
    }

    protected override void OnCreated() => Registry.Register(this);

    protected override void OnFirstFrame()
    {
        if (!Store.HasKey(SaveKeys.Gold))
        {
            Store.SetInt(SaveKeys.Gold, StartingGold);
        }

        SetNumber(coinsDisplayText, Store.GetInt(SaveKeys.Gold));
        if (!Store.HasKey(SaveKeys.Gems))
        {
            Store.SetInt(SaveKeys.Gems, StartingGems);
        }

        SetNumber(bulletsDisplayText, Store.GetInt(SaveKeys.Gems));

        if (Store.GetInt(SaveKeys.AppOpened) % RateUsEveryLaunches == 0)
        {
            ShowOverlay(rateUsPanel, "rate-us");
        }

        Engine.TargetFrameRate = MenuFrameRate;
        ShowStoredDisplayImage();

        if (Store.HasKey(SaveKeys.PlayerName))
        {
            SetText(playerNameText, Store.GetString(SaveKeys.PlayerName, DefaultPlayerName));
        }
        else
        {
            ShowOverlay(profilePanel, "profile");
            Store.SetString(SaveKeys.PlayerName, DefaultPlayerName);
            SetText(playerNameText, DefaultPlayerName);
        }

        Store.SetInt(SaveKeys.Player_0, 1);
        Store.SetInt(SaveKeys.Player_1, 1);
    }

    private void ShowStoredDisplayImage()
    {
        if (displayImages.Count == 0)
        {
            return;
        }

        var index = Store.GetInt(SaveKeys.CurrentDisplayImage);
        if (index < 0 || index >= displayImages.Count)
        {
            // Only a damaged store holds this; the first picture beats showing none.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "MainMenuManager: stored display image {0} does not exist (the menu has {1}); showing image 0.", index, displayImages.Count));
            index = 0;
        }

        displayImages[index]?.SetActive(true);
    }

    // Overlays draw over whatever opened before them, and so stand over it in the layer stack; moved before
    // showing, so the stack is right when the overlay takes the focus.
    private void ShowOverlay(SceneObject? panel, string what)
    {
        if (panel.IsAlive() && !panel!.ActiveSelf)
        {
            panel.SetAsLastSibling();
        }

        Show(panel, what);
    }

    private bool Show(SceneObject? panel, string what)
    {
        if (!panel.IsAlive())
        {
            Log.Warning($"MainMenuManager: there is no {what} panel to show.");
            return false;
        }

        panel.SetActive(true);
        return true;
    }

    private static void Hide(SceneObject? panel)
    {
        if (panel.IsAlive())
        {
            panel.SetActive(false);
        }
    }

    private static void SetNumber(TextLabel? label, int value) => SetText(label, value.ToString(CultureInfo.InvariantCulture));

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void Click() => SFXManager.Instance?.PlayClickSfx();
}
