/*
 * Runs the game headless from scene 0 to the main menu and checks what the launch leaves behind:
 * the stored preferences, the order their keys are created in, and the service singletons. Each
 * test builds its own host, then loads and steps the splash. Two tests press Enter to give
 * consent, while the third seeds the consent key beforehand; all then run until the menu scene is
 * current.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.Scenes;

public sealed class FirstRunTests
{
    [Fact]
    public void AFreshInstallThroughSplashConsentAndTheFirstMenuStoresExactlyTheFirstRunKeys()
    {
        // The level number is static and outlives a host, so without this reset a value left by
        // another test would carry over into this run.
        AdditiveSceneManager.levelNumber = 0;
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        host.LoadScene(0);
        host.Step();

        // Enter presses the consent panel's main button, as a click would.
        host.Press(Key.Enter);
        Assert.True(host.RunUntil(() => host.Engine.CurrentScene?.Name == MainMenuScene.Name, maxSeconds: 10f), "the menu never opened");
        host.Advance(0.5f);

        Assert.True(ProfileShown(host), "the profile panel opens on a first run");
        var stored = new Dictionary<string, string>();
        foreach (var entry in host.Store.ReadAll())
        {
            // Integers become invariant text so that one string dictionary holds both kinds: 50
            // gold compares as "50". The stored type itself is therefore not checked.
            stored[entry.Key] = entry.Type == PreferenceType.Integer ? entry.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : entry.TextValue!;
        }

        var expected = new Dictionary<string, string>
        {
            [SaveKeys.PrivacyPolicy] = "1",
            [SaveKeys.AppOpened] = "1",
            [SaveKeys.Sound] = "1",
            [SaveKeys.Music] = "1",
            [SaveKeys.Vibration] = "1",
            [SaveKeys.Gold] = "50",
            [SaveKeys.Gems] = "10",
            [SaveKeys.PlayerName] = "Guest - 01",
            [SaveKeys.Player_0] = "1",
            [SaveKeys.Player_1] = "1",
            [SaveKeys.CurrentDisplayImage] = "0",
        };
        // Dictionary order is not guaranteed, so both sides are sorted by key. Comparing whole
        // sequences makes an extra key fail just as a missing or wrong one does.
        Assert.Equal(expected.OrderBy(p => p.Key), stored.OrderBy(p => p.Key));
        Assert.NotNull(SFXManager.Instance);
        Assert.NotNull(AdsManager.Instance);
        Assert.NotNull(AnalyticsInit.Instance);
    }

    [Fact]
    public void AFreshInstallCreatesTheKeysInTheirOrderSplashFirstThenTheSoundManagerThenTheMenu()
    {
        AdditiveSceneManager.levelNumber = 0;
        FirstWritesStore? store = null;
        // The store is assigned inside the call so the test keeps its own reference for reading
        // Created at the end.
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()), store = new FirstWritesStore(new Engine.Logging.Log()));
        host.LoadScene(0);
        host.Step();
        host.Press(Key.Enter);
        Assert.True(host.RunUntil(() => host.Engine.CurrentScene?.Name == MainMenuScene.Name, maxSeconds: 10f), "the menu never opened");
        host.Advance(0.5f);

        // The menu shows the profile panel (which stores the picture index) before it stores the guest name.
        string[] expected =
        [
            SaveKeys.PrivacyPolicy, SaveKeys.AppOpened,
            SaveKeys.Sound, SaveKeys.Music, SaveKeys.Vibration,
            SaveKeys.Gold, SaveKeys.Gems, SaveKeys.CurrentDisplayImage, SaveKeys.PlayerName, SaveKeys.Player_0, SaveKeys.Player_1,
        ];
        Assert.Equal(expected, store.Created);
    }

    [Fact]
    public void TheSurvivingServicesComeFromTheSplashAndTheirCopiesInLaterScenesLeave()
    {
        AdditiveSceneManager.levelNumber = 0;
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        // Consent must be stored before the splash loads, since this test presses no key and still
        // expects the menu to open.
        host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
        host.LoadScene(0);
        host.Step();
        // Taken before any scene change, so the later checks compare against the splash's own
        // instances.
        var sound = SFXManager.Instance;
        var ads = AdsManager.Instance;

        Assert.True(host.RunUntil(() => host.Engine.CurrentScene?.Name == MainMenuScene.Name, maxSeconds: 10f));
        host.LoadScene(GameScenes.LevelLoaderIndex);
        Assert.True(host.RunUntil(() => host.Engine.CurrentScene?.Name == "Level1", maxSeconds: 2f));
        host.Step();

        Assert.Same(sound, SFXManager.Instance);
        Assert.Same(ads, AdsManager.Instance);
        var managers = 0;
        foreach (var o in host.Engine.Objects)
        {
            // Instance could be the right one while a second copy still lived, so the live objects
            // are counted too, skipping destroyed ones.
            if (!o.IsDestroyed && o.GetComponent<SFXManager>() is not null)
            {
                managers++;
            }
        }

        Assert.Equal(1, managers);
    }

    /// <summary>
    /// False when no panel is found, and also when the panel sits under an inactive parent.
    /// </summary>
    private static bool ProfileShown(HeadlessHost host) =>
        host.FindComponent<ProfilePanel>() is { } profile && profile.SceneObject.ActiveInHierarchy;
}
