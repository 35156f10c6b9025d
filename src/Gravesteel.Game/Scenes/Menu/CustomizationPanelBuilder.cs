/*
 * Lays out the shop for fighters and blades and wires it to one CustomizationPanel, which receives
 * the pages, tabs, texts and buttons as they are made. Build creates the header, then two pages
 * that hold just artwork and names, then a third layer with the buttons, so both pages share one
 * set of controls per entry. CardPosition gives a card and its controls the same spot, which is
 * what keeps the layers aligned. The popup is built last and kept on the root beside the safe
 * area. The panel starts hidden, on the characters page, with the unlock buttons showing.
 */
using System.Globalization;
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// Builds the customization panel, hidden: a header with the title, the characters and swords tabs, the coin
/// balance and the close button; eight entry cards in two rows of four (portraits on the characters page,
/// blades on the swords page); the per-entry unlock, select and selected controls shared by both pages; and the
/// not-enough-coins popup with the free-coins offer.
/// </summary>
public static class CustomizationPanelBuilder
{
    public const string PanelName = "Customization Panel";
    public const string SafeAreaName = "Safe Area";
    public const string PopupName = "Not Enough Coins Panel";

    /// <summary>
    /// The steps are the card size plus a gap of 16: 290 + 16 = 306 across and 262 + 16 = 278 down.
    /// Change a size and its step together, or the gaps close up.
    /// </summary>
    private const float CardWidth = 290f;
    private const float CardHeight = 262f;
    private const float ColumnStep = 306f;
    private const float FirstRowTop = 126f;
    private const float RowStep = 278f;
    /// <summary>
    /// Down a card: art from 12 to 136, trim from 138 to 142, name from 143 to 171, price from 172
    /// to 200, button from 204 to 252 of 262. The offsets 12 and 143 are written out where they are
    /// used, so a change here has to be carried there.
    /// </summary>
    private const float ArtSize = 124f;
    private const float ControlTop = 204f;

    /// <summary>The entries' prices in coins, in entry order; entries 0 and 1 are always unlocked.</summary>
    public static IReadOnlyList<int> Prices { get; } = [0, 0, 300, 600, 1000, 1600, 2500, 4000];

    /// <summary>Each fighter's blade, in entry order, for the swords page.</summary>
    public static IReadOnlyList<string> BladeNames { get; } =
    [
        "Night Warden", "Ember Fang", "Grave Cleaver", "Moon Crescent", "Iron Oath", "Crimson Thorn", "Ash Reaper", "Dawnbringer",
    ];

    private static readonly Colour Backdrop = Palette.Night.WithAlpha(238);
    private static readonly Colour TabIdle = Palette.Slate;

    /// <summary>
    /// A null price list means the default Prices. The list given here both goes to the panel and
    /// supplies the captions, so the two start out in agreement.
    /// </summary>
    public static CustomizationPanel Build(GameEngine engine, SceneObject canvas, MenuPanelsSettings settings, IReadOnlyList<int>? prices = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(settings);
        prices ??= Prices;

        CustomizationPanel panel = null!;
        engine.Build(() =>
        {
            var root = MenuPanelLayout.Overlay(engine, canvas, PanelName, Backdrop);
            panel = root.AddComponent<CustomizationPanel>();
            // The numbers are copied into the panel's own list, so later changes to that list
            // don't reach the shared Prices.
            panel.charactersPrices.AddRange(prices);
            panel.priceColour = Palette.Gold;
            panel.shortColour = Palette.Short;

            var safeArea = UiBuilder.Fill(engine, SafeAreaName, root);
            // The header gets the root's UiLayer because its close button becomes the focus and
            // back target of the whole panel. Overlay must have put that component on the root.
            Header(engine, safeArea, panel, root.GetComponent<UiLayer>()!);

            var characters = UiBuilder.Fill(engine, "Characters Page", safeArea);
            var swords = UiBuilder.Fill(engine, "Swords Page", safeArea);
            panel.charactersPanel = characters;
            panel.swordsPanel = swords;

            // Drawn after both pages, so one set of controls sits on whichever page is shown.
            var entries = UiBuilder.Fill(engine, "Entries", safeArea);
            var looks = FighterLooks.All;
            // The smaller of the two counts bounds the loop, so a short list of looks gives fewer
            // cards instead of an index out of range.
            var count = Math.Min(CustomizationPanel.EntryCount, looks.Count);
            for (var i = 0; i < count; i++)
            {
                var look = looks[i];
                var (x, top) = CardPosition(i);
                CharacterCard(engine, characters, i, look, x, top);
                SwordCard(engine, swords, i, look, x, top);
                // An entry past the end of the price list is captioned 0. The calls must run in
                // rising index order, because EntryControls appends to the panel's lists.
                EntryControls(engine, entries, panel, i, i < prices.Count ? prices[i] : 0, x, top);
            }

            // Matches the header, which starts with the CHARACTERS tab lit; change one and the
            // other has to follow.
            swords.SetActive(false);
            // Made after the safe area, so it comes later among the root's children and lies over
            // the cards.
            panel.notEnoughCoinsPanel = Popup(engine, root, safeArea, panel);
            root.SetActive(false);
        });

        return panel;
    }

    /// <summary>
    /// Four columns centred on the middle of the page, filled row by row. Index 5 is column 1, row
    /// 1: x = (1 - 1.5) * 306 = -153 and top = 126 + 278 = 404. The division is on integers and
    /// drops the remainder.
    /// </summary>
    private static (float X, float Top) CardPosition(int index) =>
        (((index % 4) - 1.5f) * ColumnStep, FirstRowTop + ((index / 4) * RowStep));

    private static void Header(GameEngine engine, SceneObject safeArea, CustomizationPanel panel, UiLayer focus)
    {
        MenuPanelLayout.Text(engine, safeArea, "Title", UiBuilder.TopLeft, new Vector2(40f, 22f), new Vector2(340f, 56f), "ARMOURY", 46f, Palette.Gold, TextAlignment.MiddleLeft);
        MenuPanelLayout.Text(engine, safeArea, "Subtitle", UiBuilder.TopLeft, new Vector2(42f, 78f), new Vector2(352f, 28f), "Unlock a fighter, then take the field.", 19f, Palette.DimText, TextAlignment.MiddleLeft);

        // A tab is two objects on the same spot, a lit plate and a button, and the panel gets both
        // so it can swap them. Their place and size are repeated in SelectedTab and here and must
        // stay equal, or the tab jumps when it changes.
        var characterTab = SelectedTab(engine, safeArea, "Characters Tab", -124f, "CHARACTERS");
        var characterButton = UiBuilder.Button(engine, "Characters Tab Button", safeArea, UiBuilder.TopCenter, new Vector2(-124f, 30f), new Vector2(232f, 56f), TabIdle, panel.OnCharactersButtonPressed, "CHARACTERS", fontSize: 24f);
        var swordTab = SelectedTab(engine, safeArea, "Swords Tab", 124f, "SWORDS");
        var swordButton = UiBuilder.Button(engine, "Swords Tab Button", safeArea, UiBuilder.TopCenter, new Vector2(124f, 30f), new Vector2(232f, 56f), TabIdle, panel.OnSwordsButtonPressed, "SWORDS", fontSize: 24f);
        panel.characterSelectedButton = characterTab;
        panel.characterUnselectedButton = characterButton.SceneObject;
        panel.swordsSelectedButton = swordTab;
        panel.swordsUnselectedButton = swordButton.SceneObject;
        // One half of each pair goes off: CHARACTERS shows its lit plate, SWORDS its button.
        characterButton.SceneObject.SetActive(false);
        swordTab.SetActive(false);

        var coins = UiBuilder.Place(engine, "Coins", safeArea, UiBuilder.TopRight, new Vector2(-100f, 30f), new Vector2(210f, 56f));
        UiBuilder.Image(coins, Palette.Slate);
        var coin = UiBuilder.Place(engine, "Coin", coins, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        MenuPanelLayout.Decoration(coin, Colour.White, "coin");
        panel.coinsDisplayText = MenuPanelLayout.Text(engine, coins, "Amount", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(140f, 48f), "0", 32f, Palette.Gold, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));
        panel.coinsFloat = MenuPanelLayout.RewardFloat(engine, coins, Palette.Gold);

        // The close button is the focus target as well, so a device without a pointer starts on a
        // control that exists whichever page or entry state is shown.
        focus.DefaultButton = MenuPanelLayout.CloseButton(engine, safeArea, UiBuilder.TopRight, new Vector2(-24f, 30f), panel.OnBackButtonPressed);
        focus.BackButton = focus.DefaultButton;
    }

    // The active look of a tab: a gold plate that is not a button.
    private static SceneObject SelectedTab(GameEngine engine, SceneObject parent, string name, float x, string caption)
    {
        var tab = UiBuilder.Place(engine, name, parent, UiBuilder.TopCenter, new Vector2(x, 30f), new Vector2(232f, 56f));
        UiBuilder.Image(tab, Palette.Gold);
        UiBuilder.Label(engine, "Caption", tab, caption, 24f, Palette.Night);
        return tab;
    }

    /// <summary>
    /// The part common to both pages. It takes the trim colour and the name from the caller and
    /// returns the card, so that the caller can add its own art in the space left free from 12 to
    /// 136.
    /// </summary>
    private static SceneObject Card(GameEngine engine, SceneObject page, int index, float x, float top, Colour trim, string name)
    {
        var card = UiBuilder.Place(engine, "Card " + Number(index), page, UiBuilder.TopCenter, new Vector2(x, top), new Vector2(CardWidth, CardHeight));
        UiBuilder.Image(card, Palette.Slate);
        // 12 + 124 + 2 = 138, which is two units below the art.
        var bar = UiBuilder.Place(engine, "Trim", card, UiBuilder.TopCenter, new Vector2(0f, 12f + ArtSize + 2f), new Vector2(ArtSize, 4f));
        MenuPanelLayout.Decoration(bar, trim);
        MenuPanelLayout.Text(engine, card, "Name", UiBuilder.TopCenter, new Vector2(0f, 143f), new Vector2(CardWidth - 12f, 28f), name, 24f, Palette.Text, TextAlignment.MiddleCenter);
        return card;
    }

    private static void CharacterCard(GameEngine engine, SceneObject page, int index, FighterLookData look, float x, float top)
    {
        var card = Card(engine, page, index, x, top, look.Trim, look.Name);
        var frame = UiBuilder.Place(engine, "Frame", card, UiBuilder.TopCenter, new Vector2(0f, 12f), new Vector2(ArtSize, ArtSize));
        MenuPanelLayout.Decoration(frame, look.Cloth.Lerp(Palette.Night, 0.55f));
        // The picture is looked up by entry number, so the order of FighterLooks.All decides which
        // portrait goes with which name.
        MenuPanelLayout.Decoration(UiBuilder.Fill(engine, "Portrait", frame, margin: 4f), Colour.White, "fighter_" + Number(index));
    }

    private static void SwordCard(GameEngine engine, SceneObject page, int index, FighterLookData look, float x, float top)
    {
        // Falls back on the fighter's name when there are more looks than blade names.
        var card = Card(engine, page, index, x, top, look.Trim, index < BladeNames.Count ? BladeNames[index] : look.Name);
        var frame = UiBuilder.Place(engine, "Frame", card, UiBuilder.TopCenter, new Vector2(0f, 12f), new Vector2(ArtSize, ArtSize));
        MenuPanelLayout.Decoration(frame, Palette.Night.Lerp(look.Trim, 0.12f));
        MenuPanelLayout.Decoration(UiBuilder.Fill(engine, "Blade", frame, margin: 10f), Colour.White, "sword_" + Number(index));
    }

    // The controls of one entry, over the lower part of its card: unlock (with the price and a lock over the
    // art), select, and the gold selected marker that also frames the card.
    private static void EntryControls(GameEngine engine, SceneObject entries, CustomizationPanel panel, int index, int price, float x, float top)
    {
        // Unlock, select and the selected marker share this spot and size, so they are meant to be
        // shown one at a time. The unlock button is the one left on here.
        var position = new Vector2(x, top + ControlTop);
        var size = new Vector2(220f, 48f);
        // Both click handlers capture this number, and it is how the panel learns which entry was
        // pressed.
        var entry = index;

        var unlock = UiBuilder.Button(engine, "Unlock " + Number(index), entries, UiBuilder.TopCenter, position, size, MenuPanelLayout.UnlockOrange, () => panel.OnUnlockButtonPressed(entry), "UNLOCK", fontSize: 24f);
        // A child of the unlock button, so price and lock vanish with it. The pivot at the bottom
        // and the offset of -4 put the row's lower edge four units above the button.
        var priceRow = UiBuilder.Place(engine, "Price", unlock.SceneObject, UiBuilder.TopCenter, new Vector2(0f, -4f), new Vector2(200f, 28f), UiBuilder.BottomCenter);
        var coin = UiBuilder.Place(engine, "Coin", priceRow, UiBuilder.Center, new Vector2(-30f, 0f), new Vector2(26f, 26f), UiBuilder.Center);
        MenuPanelLayout.Decoration(coin, Colour.White, "coin");
        panel.priceTexts.Add(MenuPanelLayout.Text(engine, priceRow, "Amount", UiBuilder.Center, new Vector2(-12f, 0f), new Vector2(120f, 28f), Number(price), 24f, Palette.Gold, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f)));
        // -(204 - 12 - 124) = -68: the veil's lower edge lies 68 above the button's top, at 136 on
        // the card, and with a height of 124 it reaches up to 12, covering the art exactly.
        var veil = UiBuilder.Place(engine, "Lock", unlock.SceneObject, UiBuilder.TopCenter, new Vector2(0f, -(ControlTop - 12f - ArtSize)), new Vector2(ArtSize, ArtSize), UiBuilder.BottomCenter);
        MenuPanelLayout.Decoration(veil, Palette.Night.WithAlpha(150));
        MenuPanelLayout.Decoration(UiBuilder.Place(engine, "Icon", veil, UiBuilder.Center, Vector2.Zero, new Vector2(52f, 52f), UiBuilder.Center), Palette.Text, "lock");

        var select = UiBuilder.Button(engine, "Select " + Number(index), entries, UiBuilder.TopCenter, position, size, Palette.ButtonBlue, () => panel.OnSelectButtonPressed(entry), "SELECT", fontSize: 24f);
        select.SceneObject.SetActive(false);

        var selected = UiBuilder.Place(engine, "Selected " + Number(index), entries, UiBuilder.TopCenter, position, size);
        UiBuilder.Image(selected, Palette.Gold);
        UiBuilder.Label(engine, "Caption", selected, "SELECTED", 24f, Palette.Night);
        // The bars are children of the marker, so switching the marker switches the frame around
        // the card too.
        Frame(engine, selected);
        selected.SetActive(false);

        // Position in these lists, and in priceTexts above, is the entry number. Adding to one
        // without the others would make the panel switch the wrong entry's controls.
        panel.unlockButtons.Add(unlock.SceneObject);
        panel.selectedButtons.Add(selected);
        panel.selectButtons.Add(select.SceneObject);
    }

    // Four gold bars around the card, laid out from the marker's top edge.
    private static void Frame(GameEngine engine, SceneObject marker)
    {
        const float thickness = 4f;
        // The side bars are placed by their centres: (290 - 4) / 2 = 143, so their outer edges
        // fall at 145, half the card's width.
        var halfWidth = (CardWidth - thickness) / 2f;
        // The marker begins 204 below the card's top, so -204 leads back to that top.
        Bar(engine, marker, "Frame Top", new Vector2(0f, -ControlTop), new Vector2(CardWidth, thickness));
        // 262 - 204 - 4 = 54 below the marker's top, so the bar ends flush with the card's lower
        // edge.
        Bar(engine, marker, "Frame Bottom", new Vector2(0f, CardHeight - ControlTop - thickness), new Vector2(CardWidth, thickness));
        Bar(engine, marker, "Frame Left", new Vector2(-halfWidth, -ControlTop), new Vector2(thickness, CardHeight));
        Bar(engine, marker, "Frame Right", new Vector2(halfWidth, -ControlTop), new Vector2(thickness, CardHeight));
    }

    private static void Bar(GameEngine engine, SceneObject marker, string name, Vector2 position, Vector2 size)
    {
        var bar = UiBuilder.Place(engine, name, marker, UiBuilder.TopCenter, position, size);
        MenuPanelLayout.Decoration(bar, Palette.Gold);
    }

    private static SceneObject Popup(GameEngine engine, SceneObject root, SceneObject safeArea, CustomizationPanel panel)
    {
        // An overlay of its own with its own UiLayer, so focus and back have targets inside the
        // popup, apart from those of the panel underneath.
        var popup = MenuPanelLayout.Overlay(engine, root, PopupName, Palette.Dim);
        // The popup isn't inside the safe area, so its component is handed that object explicitly.
        popup.AddComponent(new NotEnoughCoinsPanel { safeAreaCanvas = safeArea });
        var box = MenuPanelLayout.Box(engine, popup, new Vector2(620f, 420f), "NOT ENOUGH COINS", Palette.Gold, 42f);
        // Starting text for a shortfall of nothing; the label is given to the panel to be
        // rewritten.
        panel.shortfallText = MenuPanelLayout.Text(engine, box, "Shortfall", UiBuilder.TopCenter, new Vector2(0f, 88f), new Vector2(560f, 38f), CustomizationPanel.ShortfallText(0, 0), 28f, Palette.Text, TextAlignment.MiddleCenter);
        MenuPanelLayout.Text(engine, box, "Message", UiBuilder.TopCenter, new Vector2(0f, 130f), new Vector2(560f, 32f), "Watch a short video to earn free coins.", 22f, Palette.DimText, TextAlignment.MiddleCenter);

        var offer = UiBuilder.Place(engine, "Offer", box, UiBuilder.TopCenter, new Vector2(0f, 174f), new Vector2(260f, 84f));
        UiBuilder.Image(offer, Palette.Slate);
        var coin = UiBuilder.Place(engine, "Coin", offer, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));
        MenuPanelLayout.Decoration(coin, Colour.White, "coin");
        // The amount comes from the panel's constant, so the offer and the reward can't be worded
        // apart.
        MenuPanelLayout.Text(engine, offer, "Amount", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(150f, 60f), "+" + Number(CustomizationPanel.FreeCoinsReward), 44f, Palette.Gold, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));

        var free = UiBuilder.Button(engine, "Free Coins", box, UiBuilder.BottomCenter, new Vector2(0f, -34f), new Vector2(320f, 72f), MenuPanelLayout.Green, panel.OnClick100FreeCoins, "GET FREE COINS", fontSize: 26f);
        MenuPanelLayout.AdMark(engine, free.SceneObject);
        var close = MenuPanelLayout.CloseButton(engine, box, UiBuilder.TopRight, new Vector2(-14f, 14f), panel.OnCloseNotEnoughCoinsPanel, 48f);
        var layer = popup.GetComponent<UiLayer>()!;
        layer.DefaultButton = free;
        layer.BackButton = close;
        // Hidden on its own account, so that switching the root on doesn't bring the popup up with
        // it.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Used for object names, picture names and shown amounts. The invariant culture keeps names
    /// such as "sword_3" the same whatever the player's locale.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
