/*
 * Checks what the local network's own advertisements show: the answer to Play Now, the fighter
 * portrait and the title of a rewarded ad. The tests show an ad through the service, run a frame,
 * then read the object tree of the overlay or banner by object name or by component. Find and
 * TryFind are the depth-first name search used to reach buttons and labels.
 */
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Ads;

public sealed class HouseAdTests
{
    [Fact]
    public void InALevelPlayNowSaysWhereTheFighterIsAndTheCloseKeepsItsDelay()
    {
        using var rig = new AdsRig(withLevel: true).Start();
        rig.Ads.ShowInterstitialAd();
        rig.Host.Step();
        var overlay = rig.Overlay!;

        rig.Host.Click(Find(overlay.SceneObject, "Play Now"));
        rig.Settle();

        // The press must neither close nor replace the overlay, only change its subtitle, and it
        // must not bring the close button forward.
        Assert.Same(overlay, rig.Overlay);
        Assert.Equal(LocalAdCreatives.FighterWhereText, overlay.subtitleText!.Text);
        Assert.False(overlay.IsCloseOffered);
        rig.Host.Advance(LocalAdNetwork.InterstitialCloseDelaySeconds + 0.2f);
        Assert.True(overlay.IsCloseOffered);
    }

    [Fact]
    public void TheFighterAdvertisementsAndTheBannerShowThePortraitOfTheFighterTheyName()
    {
        using var rig = new AdsRig(withLevel: true).Start();
        rig.Ads.ShowBannerAd();
        rig.Ads.ShowInterstitialAd();
        rig.Host.Step();

        foreach (var root in new[] { rig.Overlay!.SceneObject, rig.Host.Find(LocalAdCreatives.BannerName)! })
        {
            var images = new List<Image>();
            // Hidden children are included so that a second portrait that is merely switched off
            // would still break the Assert.Single below.
            root.GetComponentsInChildren(images, includeHidden: true);
            var portraits = images.Where(i => i.Sprite?.StartsWith("fighter_", StringComparison.Ordinal) == true).ToList();
            var portrait = Assert.Single(portraits);
            // The digits after "fighter_" are an index into FighterLooks.All: "fighter_2" would
            // give 2. Looking the name up by that index ties the picture to the text, so
            // reordering the fighters without renaming sprites fails here.
            var index = int.Parse(portrait.Sprite!["fighter_".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(LocalAdCreatives.PaladinName, FighterLooks.All[index].Name);

            var texts = new List<TextLabel>();
            root.GetComponentsInChildren(texts, includeHidden: true);
            Assert.Contains(texts, t => t.Text.Contains(FighterLooks.All[index].Name, StringComparison.Ordinal));
        }
    }

    // The creative names what the game stated for this show, and forgets it after.
    [Theory]
    [InlineData("revive")]
    [InlineData("double")]
    [InlineData("none")]
    public void TheRewardedAdvertisementsTitleIsTheOfferStatedForThatShow(string offer)
    {
        using var rig = new AdsRig().Start();
        var stated = offer switch
        {
            "revive" => LevelFailed.ReviveOffer,
            "double" => LevelCompleted.DoubleOffer,
            _ => null,
        };
        if (stated is not null)
        {
            // The offer has to be stated before the show, which uses it up. In the "none" case
            // nothing is stated and the default title is expected.
            LocalAdNetwork.Announce(rig.Ads.adNetwork, stated);
        }

        rig.Ads.ShowRewardedAd(null);
        rig.Host.Step();

        var title = Find(rig.Overlay!.SceneObject, "Title").GetComponent<TextLabel>()!;
        Assert.Equal(stated?.Title ?? LocalAdCreatives.DefaultRewardTitle, title.Text);
        // An offer left behind here would give its title to the next rewarded ad.
        Assert.Null(rig.Network.NextRewardedOffer);
    }

    /// <summary>
    /// Returns the root itself or the first match below it, and throws when there is none, so a
    /// renamed object fails with a message that names it.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (TryFind(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"No \"{name}\" under \"{root.Name}\".");
    }

    /// <summary>
    /// Tests the object before its children and takes children in index order, so the first match
    /// wins when names repeat. Null sends the caller on to the next sibling.
    /// </summary>
    private static SceneObject? TryFind(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            if (TryFind(o.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
