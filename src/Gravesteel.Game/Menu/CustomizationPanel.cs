using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Menu;

/// <summary>
/// Where the player spends coins: eight character entries, each locked, unlocked or selected, with their
/// prices. The characters and swords tabs are two pages over the same entries; the selection is the fighter a
/// level starts with. Coins short of a price open the not-enough-coins popup, which offers 100 free coins for
/// a rewarded advertisement.
/// </summary>
public sealed class CustomizationPanel : Script
{
    public const int EntryCount = 8;
    public const int FreeCoinsReward = 100;
    public const string UnlockKeyPrefix = "Player_";
    public const string NotEnoughCoins = "NOT ENOUGH COINS";

    /// <summary>What the free-coins advertisement pays, as its creative states it.</summary>
    public static readonly RewardedOffer FreeCoinsOffer = new("Free coins: " + RewardFloat.Coins(FreeCoinsReward), "coin", RewardFloat.Coins(FreeCoinsReward));

    // The unlock keys, built once the way every unlock builds them: "Player_" and the index in decimal.
    private static readonly string[] UnlockKeys = BuildUnlockKeys();

    public TextLabel? coinsDisplayText;
    public SceneObject? characterSelectedButton;
    public SceneObject? characterUnselectedButton;
    public SceneObject? swordsSelectedButton;
    public SceneObject? swordsUnselectedButton;
    public SceneObject? charactersPanel;
    public SceneObject? swordsPanel;
    public SceneObject? notEnoughCoinsPanel;

    /// <summary>Per entry: 1 unlocked, 0 locked. Filled from the store when the panel starts.</summary>
    public List<int> playerUnlockStatus = [];

    /// <summary>Per entry, in entry order: the unlock button, the selected marker and the select button.</summary>
    public List<SceneObject> unlockButtons = [];
    public List<SceneObject> selectedButtons = [];
    public List<SceneObject> selectButtons = [];

    /// <summary>Per entry, in entry order: the price over its unlock button, red while the balance is short of it.</summary>
    public List<TextLabel> priceTexts = [];
    public Colour priceColour = Colour.White;
    public Colour shortColour = Colour.Red;

    /// <summary>"Price 600 · You have 50" in the not-enough-coins popup.</summary>
    public TextLabel? shortfallText;

    /// <summary>"+100 coins" over the balance when the free coins land.</summary>
    public RewardFloat? coinsFloat;

    /// <summary>Per entry: the price in coins; the panel's own, set by the scene.</summary>
    internal List<int> charactersPrices = [];

    private Action? freeCoinsReward;
    private int shortPrice;

    /// <summary>The unlock key of an entry: "Player_" followed by the index.</summary>
    public static string UnlockKey(int index) =>
        index >= 0 && index < UnlockKeys.Length ? UnlockKeys[index] : UnlockKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The price of an entry, or -1 when the scene gave it none.</summary>
    public int PriceOf(int index) => index >= 0 && index < charactersPrices.Count ? charactersPrices[index] : -1;

    /// <summary>The popup's line of what is asked against what is held.</summary>
    public static string ShortfallText(int price, int balance) =>
        string.Format(CultureInfo.InvariantCulture, "Price {0} \u00B7 You have {1}", price, balance);

    public void OnBackButtonPressed()
    {
        Click();
        SceneObject.SetActive(false);
        if (MainMenuManager.Instance?.mainCanvas is { } mainCanvas)
        {
            mainCanvas.SetActive(true);
        }

        notEnoughCoinsPanel?.SetActive(false);
    }

    public void OnCharactersButtonPressed()
    {
        Click();
        SetActive(charactersPanel, true);
        SetActive(swordsPanel, false);
        SetActive(characterSelectedButton, true);
        SetActive(characterUnselectedButton, false);
        SetActive(swordsUnselectedButton, true);
        SetActive(swordsSelectedButton, false);
    }

    public void OnSwordsButtonPressed()
    {
        Click();
        SetActive(charactersPanel, false);
        SetActive(swordsPanel, true);
        SetActive(characterSelectedButton, false);
        SetActive(characterUnselectedButton, true);
        SetActive(swordsSelectedButton, true);
        SetActive(swordsUnselectedButton, false);
    }

    public void OnUnlockButtonPressed(int index)
    {
        Click();
        if (!IsEntry(index, "unlock"))
        {
            return;
        }

        var balance = Store.GetInt(SaveKeys.Gold);
        var price = charactersPrices[index];
        if (balance < price)
        {
            Log.Info(NotEnoughCoins);
            shortPrice = price;
            SetText(shortfallText, ShortfallText(price, balance));
            notEnoughCoinsPanel?.SetActive(true);
            return;
        }

        // The fighter and its price land together: a crash between them must not give it away or take the coins for nothing.
        var left = 0;
        Store.WriteTogether(writes =>
        {
            writes.SetInt(UnlockKey(index), 1);
            left = StoredBalance.Debit(writes, SaveKeys.Gold, price);
        });
        playerUnlockStatus[index] = 1;
        for (var i = 0; i < playerUnlockStatus.Count; i++)
        {
            if (playerUnlockStatus[i] == 1)
            {
                SetActive(At(unlockButtons, i), false);
            }
        }

        SetActive(At(selectButtons, index), true);
        SetActive(At(unlockButtons, index), false);
        ShowNewBalance(left);
    }

    public void OnSelectButtonPressed(int index)
    {
        Click();
        if (!IsEntry(index, "select"))
        {
            return;
        }

        for (var i = 0; i < playerUnlockStatus.Count; i++)
        {
            if (playerUnlockStatus[i] == 1)
            {
                SetActive(At(selectButtons, i), true);
            }

            SetActive(At(selectedButtons, i), false);
        }

        SetActive(At(selectedButtons, index), true);
        SetActive(At(selectButtons, index), false);
        Store.SetInt(SaveKeys.SelectedPlayer, index);
    }

    public void OnCloseNotEnoughCoinsPanel()
    {
        Click();
        notEnoughCoinsPanel?.SetActive(false);
    }

    public void OnClick100FreeCoins()
    {
        Click();
        var ads = AdsManager.Instance;
        LocalAdNetwork.Announce(ads?.adNetwork, FreeCoinsOffer);
        ads?.ShowRewardedAd(freeCoinsReward ??= GrantFreeCoins);
    }

    // The start: the first showing after the menu scene was built.
    protected override void OnCreated()
    {
        freeCoinsReward = GrantFreeCoins;

        SetActive(characterSelectedButton, true);
        SetActive(characterUnselectedButton, false);
        SetActive(swordsSelectedButton, false);
        SetActive(swordsUnselectedButton, true);
        SetActive(charactersPanel, true);
        SetActive(swordsPanel, false);

        for (var i = 0; i < EntryCount; i++)
        {
            playerUnlockStatus.Add(Store.GetInt(UnlockKey(i)));
        }

        WarnAboutShortLists();
        for (var i = 0; i < playerUnlockStatus.Count; i++)
        {
            if (playerUnlockStatus[i] != 0)
            {
                SetActive(At(unlockButtons, i), false);
                SetActive(At(selectButtons, i), true);
            }
            else
            {
                SetActive(At(unlockButtons, i), true);
            }
        }

        for (var i = 0; i < selectedButtons.Count; i++)
        {
            SetActive(selectedButtons[i], false);
        }

        var selected = Store.GetInt(SaveKeys.SelectedPlayer);
        if (selected < 0 || selected >= EntryCount)
        {
            // Only a damaged store holds this. A level then fights with entry 0, so the panel marks that one;
            // the stored value stays until the player selects an entry.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "CustomizationPanel: the stored selection {0} is not one of the {1} entries; entry 0 is marked, the fighter a level starts with.", selected, EntryCount));
            selected = 0;
        }

        At(selectedButtons, selected)?.SetActive(true);

        // The marker covers its entry's SELECT: left active, the keyboard would focus a button nobody can see.
        SetActive(At(selectButtons, selected), false);
    }

    protected override void OnShown()
    {
        ShowBalance(Store.GetInt(SaveKeys.Gold));
    }


    // Runs when the ad service reports the reward, on the main thread, perhaps after the popup was closed.
    private void GrantFreeCoins()
    {
        var balance = StoredBalance.Credit(Store, SaveKeys.Gold, FreeCoinsReward);
        ShowNewBalance(balance);
        coinsFloat?.Show(RewardFloat.Coins(FreeCoinsReward));
        if (notEnoughCoinsPanel is { ActiveSelf: true })
        {
            SetText(shortfallText, ShortfallText(shortPrice, balance));
        }
    }

    private void ShowNewBalance(int balance)
    {
        ShowBalance(balance);
        if (MainMenuManager.Instance?.coinsDisplayText is { } menuCoins)
        {
            menuCoins.Text = Number(balance);
        }
    }

    private void ShowBalance(int balance)
    {
        if (coinsDisplayText is not null)
        {
            coinsDisplayText.Text = Number(balance);
        }

        // A price out of reach reads red; the press still opens the popup that says so.
        for (var i = 0; i < priceTexts.Count && i < charactersPrices.Count; i++)
        {
            priceTexts[i].Colour = balance < charactersPrices[i] ? shortColour : priceColour;
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private bool IsEntry(int index, string what)
    {
        if (index >= 0 && index < playerUnlockStatus.Count && index < charactersPrices.Count)
        {
            return true;
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, "CustomizationPanel: there is no character entry {0} to {1} (the panel has {2} entries and {3} prices).", index, what, playerUnlockStatus.Count, charactersPrices.Count));
        return false;
    }

    private void WarnAboutShortLists()
    {
        if (unlockButtons.Count < EntryCount || selectButtons.Count < EntryCount || selectedButtons.Count < EntryCount || charactersPrices.Count < EntryCount)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "CustomizationPanel: the scene gives {0} unlock buttons, {1} select buttons, {2} selected markers and {3} prices for {4} entries; the missing ones are left out.", unlockButtons.Count, selectButtons.Count, selectedButtons.Count, charactersPrices.Count, EntryCount));
        }
    }

    private static SceneObject? At(List<SceneObject> list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    private static void SetActive(SceneObject? target, bool active) => target?.SetActive(active);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Click() => SFXManager.Instance?.PlayClickSfx();

    private static string[] BuildUnlockKeys()
    {
        var keys = new string[EntryCount];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = UnlockKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
