/*
 * Builds the scene objects for the local network's interstitial, rewarded and banner
 * advertisements, while their behaviour lives elsewhere. The two full-screen builders run inside
 * one engine.Build call: a shared step makes the canvas, card, badge and close button, then the
 * builder adds its picture, captions, button and count-down and fills in the remaining fields of
 * the LocalAdOverlay. That script runs the count-down and passes presses back to the
 * LocalFullScreenAd, which also destroys the overlay. The banner has no such script; its
 * LocalBannerAd shows, hides and destroys the returned root.
 */
using System.Globalization;
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// The house advertisements of the local network, built as engine UI: the Golden Paladin, and the rewarded one
/// saying what the game offers for watching it; each plainly marked as an advertisement, its button leading on.
/// </summary>
internal static class LocalAdCreatives
{
    public const string InterstitialName = "Interstitial Ad";
    public const string RewardedName = "Rewarded Ad";
    public const string BannerName = "Banner Ad";
    public const string CloseButtonName = "Close Ad";

    // The gold-trimmed portrait reads as the paladin.
    public const string PaladinName = "Golden Paladin";

    // The armoury's own portrait of the fighter the advertisement names.
    public static readonly string PaladinSprite = PortraitOf(PaladinName);

    private static readonly Colour Backdrop = Colour.FromHex("#05070DF2");
    private static readonly Colour BannerBack = Palette.PanelBack;

    /// <summary>The interstitial's pitch, and where its button leads: the armoury, or in a level, the way to it.</summary>
    public const string FighterTitle = "The " + PaladinName + " joins the fight";
    public const string FighterSubtitle = "A new fighter in the Armoury, in gilded armour.";
    public const string FighterWhereText = "Find him in the Armoury: FIGHTERS on the main menu.";

    /// <summary>The rewarded advertisement's lines when the game stated no offer.</summary>
    public const string DefaultRewardTitle = "A reward for watching";
    public const string RewardSubtitle = "Watch to the end for your reward.";
    /// <summary>
    /// {0} takes the offer's short form, so "+100 coins" reads "Keep watching: +100 coins when the
    /// count-down ends."
    /// </summary>
    public const string KeepWatchingFormat = "Keep watching: {0} when the count-down ends.";

    public static LocalAdOverlay Interstitial(GameEngine engine, LocalFullScreenAd ad)
    {
        // Assigned inside the lambda; the return below relies on Build having run it before coming
        // back.
        LocalAdOverlay overlay = null!;
        engine.Build(() =>
        {
            // With rewardAtEnd false the close button starts hidden and the plain number counts 3,
            // 2, 1. The empty finished text makes the overlay deactivate the count-down's object
            // when time is up, which clears the corner for the close button.
            overlay = Overlay(engine, InterstitialName, ad, LocalAdNetwork.InterstitialCloseDelaySeconds, rewardAtEnd: false, "{0}", string.Empty, out var card);
            Hero(engine, card, PaladinSprite, Colour.White);
            Caption(engine, card, "Title", 318f, 54f, FighterTitle, 40f, Palette.Gold);
            overlay.subtitleText = Caption(engine, card, "Subtitle", 374f, 34f, FighterSubtitle, 24f, Palette.DimText);
            // On the main menu a press closes the advertisement and opens the armoury; where no
            // menu is alive, the press only swaps the subtitle for followText.
            overlay.opensArmoury = true;
            overlay.followText = FighterWhereText;
            UiBuilder.Button(engine, "Play Now", card, UiBuilder.BottomCenter, new Vector2(0f, -28f), new Vector2(280f, 68f), Palette.Ember, overlay.OnCreativePressed, "PLAY NOW");

            // The count-down sits where the close button will appear, on a plate of the same shape.
            var countdown = UiBuilder.Place(engine, "Close Countdown", overlay.SceneObject, UiBuilder.TopRight, new Vector2(-24f, 24f), new Vector2(60f, 60f));
            UiBuilder.Image(countdown, Palette.Slate);
            // The label goes on the same object as the plate image, so deactivating the label's
            // object at the end hides both.
            overlay.countdownText = countdown.AddComponent(new TextLabel { FontSize = 30f, Colour = Palette.Text, Alignment = TextAlignment.MiddleCenter });
        });
        return overlay;
    }

    /// <summary>The rewarded advertisement, saying what the game stated it earns.</summary>
    public static LocalAdOverlay Rewarded(GameEngine engine, LocalFullScreenAd ad, RewardedOffer? offer = null)
    {
        LocalAdOverlay overlay = null!;
        engine.Build(() =>
        {
            // The offer is null when nothing was stated for this show, so title, sprite and reward
            // wording each have their own fallback.
            var title = offer?.Title ?? DefaultRewardTitle;
            // With rewardAtEnd true the close button is there from the first frame, and the end of
            // the count-down calls OnCountdownFinished on the advertisement. The label runs from
            // "Reward in 5 s" down to "Reward in 1 s", then stays up with the finished text
            // because that text is not empty.
            overlay = Overlay(engine, RewardedName, ad, LocalAdNetwork.RewardCountdownSeconds, rewardAtEnd: true, "Reward in {0} s", "Reward earned!", out var card);
            Hero(engine, card, offer?.Sprite ?? "star", Colour.White);
            Caption(engine, card, "Title", 318f, 54f, title, 40f, Palette.Gold);
            overlay.subtitleText = Caption(engine, card, "Subtitle", 374f, 34f, RewardSubtitle, 24f, Palette.DimText);
            // Appears only after GET IT is pressed. opensArmoury keeps its default of false here,
            // so that press never closes the advertisement or costs the player the reward.
            overlay.followText = string.Format(CultureInfo.InvariantCulture, KeepWatchingFormat, offer?.Gives ?? "the reward");
            UiBuilder.Button(engine, "Get It", card, UiBuilder.BottomCenter, new Vector2(-160f, -28f), new Vector2(240f, 68f), Palette.Ember, overlay.OnCreativePressed, "GET IT");

            var countdown = UiBuilder.Place(engine, "Reward Countdown", card, UiBuilder.BottomCenter, new Vector2(150f, -28f), new Vector2(280f, 68f));
            UiBuilder.Image(countdown, Palette.Slate);
            overlay.countdownText = countdown.AddComponent(new TextLabel { FontSize = 28f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        });
        return overlay;
    }

    /// <summary>
    /// Returns the canvas root, which the caller must keep: it survives scene changes until
    /// LocalBannerAd destroys it.
    /// </summary>
    public static SceneObject Banner(GameEngine engine, AdSize size, AdPosition position)
    {
        SceneObject root = null!;
        engine.Build(() =>
        {
            root = UiBuilder.ScreenCanvas(engine, BannerName, LocalAdNetwork.BannerSortOrder);
            root.KeepAcrossScenes();
            // The banner shares the screen with play, so its layer is neither modal nor a taker of
            // focus.
            root.AddComponent(new UiLayer { Modal = false, TakesFocus = false });
            var anchor = AnchorOf(position);
            var strip = UiBuilder.Place(engine, "Strip", root, anchor, Vector2.Zero, new Vector2(size.Width, size.Height));
            UiBuilder.Image(strip, BannerBack);

            var icon = UiBuilder.Place(engine, "Icon", strip, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(42f, 42f), UiBuilder.Center);
            UiBuilder.Image(icon, Colour.White, PaladinSprite);
            // The 100 units taken off the width leave room for the icon on the left and the badge
            // on the right: a strip 320 wide gives text from 58 to 278, and the badge begins at
            // 282.
            var text = UiBuilder.Place(engine, "Text", strip, new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(size.Width - 100f, size.Height), new Vector2(0f, 0.5f));
            text.AddComponent(new TextLabel { Text = "New: the " + PaladinName, FontSize = 17f, Colour = Palette.Text, Alignment = TextAlignment.MiddleLeft });

            var badge = UiBuilder.Place(engine, "Ad Badge", strip, UiBuilder.TopRight, new Vector2(-4f, 4f), new Vector2(34f, 20f));
            UiBuilder.Image(badge, Palette.Gold);
            badge.AddComponent(new TextLabel { Text = "Ad", FontSize = 15f, Colour = Palette.Night, Alignment = TextAlignment.MiddleCenter });
        });
        return root;
    }

    /// <summary>
    /// Must run inside the caller's Build call. Settings that LocalAdOverlay.OnCreated reads, such
    /// as the seconds and the format, go in through the initialiser so they are set before the
    /// component is attached; the card comes back for the caller to fill.
    /// </summary>
    private static LocalAdOverlay Overlay(GameEngine engine, string name, LocalFullScreenAd ad, float countdownSeconds, bool rewardAtEnd, string countdownFormat, string finishedText, out SceneObject card)
    {
        var root = UiBuilder.ScreenCanvas(engine, name, LocalAdNetwork.OverlaySortOrder);
        root.KeepAcrossScenes();
        var overlay = root.AddComponent(new LocalAdOverlay
        {
            ad = ad,
            countdownSeconds = countdownSeconds,
            rewardAtEnd = rewardAtEnd,
            countdownFormat = countdownFormat,
            finishedText = finishedText,
        });

        // The backdrop takes every press, so nothing under the advertisement can be pressed.
        UiBuilder.Image(UiBuilder.Fill(engine, "Backdrop", root), Backdrop);
        card = UiBuilder.Place(engine, "Card", root, UiBuilder.Center, Vector2.Zero, new Vector2(760f, 560f), UiBuilder.Center);
        UiBuilder.Image(card, Palette.PanelBack);

        var badge = UiBuilder.Place(engine, "Ad Badge", card, UiBuilder.TopLeft, new Vector2(16f, 16f), new Vector2(200f, 34f));
        UiBuilder.Image(badge, Palette.Gold);
        badge.AddComponent(new TextLabel { Text = "ADVERTISEMENT", FontSize = 20f, Colour = Palette.Night, Alignment = TextAlignment.MiddleCenter });

        // Parented to the root and not the card, so it sits in the corner of the screen, where the
        // interstitial's count-down is also placed.
        overlay.closeButton = MenuPanelLayout.CloseButton(engine, root, UiBuilder.TopRight, new Vector2(-24f, 24f), overlay.OnCloseButtonPressed, 60f, CloseButtonName);
        // The button's parent is its plate; the overlay toggles both together, as hiding the
        // button alone would leave an empty plate.
        overlay.closePlate = overlay.closeButton.SceneObject.Parent;

        // Esc closes it only once its close button is offered.
        root.AddComponent(new UiLayer { DefaultButton = overlay.closeButton, BackButton = overlay.closeButton });
        return overlay;
    }

    private static void Hero(GameEngine engine, SceneObject card, string sprite, Colour tint)
    {
        var hero = UiBuilder.Place(engine, "Hero", card, UiBuilder.TopCenter, new Vector2(0f, 64f), new Vector2(240f, 240f));
        UiBuilder.Image(hero, tint, sprite);
    }

    /// <summary>
    /// top is measured from the card's upper edge. The rows must not overlap: the hero fills 64 to
    /// 304, the title 318 to 372 and the subtitle 374 to 408, above the buttons at the bottom.
    /// </summary>
    private static TextLabel Caption(GameEngine engine, SceneObject card, string name, float top, float height, string text, float fontSize, Colour colour)
    {
        var o = UiBuilder.Place(engine, name, card, UiBuilder.TopCenter, new Vector2(0f, top), new Vector2(720f, height));
        return o.AddComponent(new TextLabel { Text = text, FontSize = fontSize, Colour = colour, Alignment = TextAlignment.MiddleCenter });
    }

    private static Vector2 AnchorOf(AdPosition position) => AdPlacement.AnchorOf(position);

    /// <summary>
    /// The sprite name carries the fighter's position in FighterLooks.All, so a match at index 2
    /// gives "fighter_2". Reordering that list changes which picture is used unless the sprites are
    /// renumbered with it.
    /// </summary>
    private static string PortraitOf(string name)
    {
        for (var i = 0; i < FighterLooks.All.Count; i++)
        {
            if (FighterLooks.All[i].Name == name)
            {
                return "fighter_" + i.ToString(CultureInfo.InvariantCulture);
            }
        }

        // PaladinSprite's initialiser calls this, so a name missing from the list surfaces as a
        // TypeInitializationException when the class is initialised, not as a blank picture.
        throw new InvalidOperationException($"No fighter is called {name}.");
    }
}
