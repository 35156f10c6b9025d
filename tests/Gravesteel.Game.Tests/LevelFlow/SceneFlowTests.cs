/*
 * Covers how the loader scene picks what to open. Its first frame uses the static level number
 * when a scene exists for it and otherwise falls back to the stored progress, while its load event
 * goes by the stored progress alone. A progress of 10 or more means that every level is done and
 * brings up the game complete panel, whose Reset and Home both lead to the main menu. A shared
 * helper opens that end state for the tests here and for the time scale tests.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.LevelFlow;

public sealed class SceneFlowTests : IDisposable
{
    // The static level number outlives every host; each test starts and ends at 0.
    public SceneFlowTests() => AdditiveSceneManager.levelNumber = 0;

    public void Dispose() => AdditiveSceneManager.levelNumber = 0;

    /// <summary>
    /// The stored progress of 2 would give Level3, so each row shows that a valid static number
    /// takes precedence.
    /// </summary>
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(5, "Level6")]
    [InlineData(9, "Level10")]
    public void TheLoaderOpensTheLevelAtTheStaticNumber(int levelNumber, string scene)
    {
        AdditiveSceneManager.levelNumber = levelNumber;
        using var rig = new LevelFlowRig();
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, 2);

        rig.Host.LoadScene(GameScenes.LevelLoaderIndex);
        // These checks must come before the step, because the loader's first frame replaces its
        // scene with the level.
        var loader = AdditiveSceneManager.Instance!;
        Assert.Equal(LevelTable.SceneNames, loader.sceneNames);
        Assert.Equal("Loading…", rig.Host.Find("Loading")!.GetComponent<Engine.UI.TextLabel>()!.Text);
        Assert.False(loader.gameCompletedPanel!.ActiveSelf);
        rig.Host.Step();

        Assert.Equal(scene, rig.SceneName);
        Assert.Equal(levelNumber, AdditiveSceneManager.levelNumber);
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Warning) + rig.Host.LogCapture.Count(LogLevel.Error));
    }

    /// <summary>
    /// The valid numbers are 0 to 9, and the rows take the nearest value outside each end. With 10
    /// and a stored progress of 2 the loader opens index 2, which is Level3.
    /// </summary>
    [Theory]
    [InlineData(10, 2, "Level3")]
    [InlineData(-1, 0, "Level1")]
    public void AStaticNumberWithoutASceneFallsBackToTheStoredProgress(int levelNumber, int progress, string scene)
    {
        AdditiveSceneManager.levelNumber = levelNumber;
        using var rig = new LevelFlowRig();
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, progress);

        rig.OpenLoader();

        Assert.Equal(scene, rig.SceneName);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, $"AdditiveSceneManager: level {levelNumber} has no scene name; loading by the stored progress instead."));
    }

    /// <summary>
    /// The fallback must also write the chosen index back to the static number, because the win
    /// counts from it: 10 with progress 2 loads index 2 and saves 3. In the last row both values
    /// are unusable, so the negative progress becomes 0 and the win saves 1.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 2)]
    [InlineData(-1, 0, 0)]
    [InlineData(12, -3, 0)]
    public void TheFallbackLevelIsTheLevelPlayedAndItsWinSavesTheNextIndex(int levelNumber, int progress, int loaded)
    {
        AdditiveSceneManager.levelNumber = levelNumber;
        using var rig = new LevelFlowRig();
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, progress);

        rig.OpenLoader();
        Assert.Equal(LevelTable.SceneNames[loaded], rig.SceneName);
        Assert.Equal(loaded, AdditiveSceneManager.levelNumber);

        rig.ShowCompleted();

        Assert.Equal(loaded + 1, rig.Progress);
        Assert.Equal(loaded + 1, AdditiveSceneManager.levelNumber);
    }

    /// <summary>
    /// The static number is 6 throughout, which would give Level7. The event ignores it and leaves
    /// it unchanged, and records the progress in the loader's own scene number.
    /// </summary>
    [Theory]
    [InlineData(3, "Level4")]
    [InlineData(0, "Level1")]
    [InlineData(9, "Level10")]
    public void LoadLevelEventLoadsTheLevelOfTheStoredProgress(int progress, string scene)
    {
        AdditiveSceneManager.levelNumber = 6;
        using var rig = new LevelFlowRig();
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, progress);
        rig.Host.LoadScene(GameScenes.LevelLoaderIndex);
        var loader = AdditiveSceneManager.Instance!;

        loader.OnLoadLevelEvent();

        Assert.Equal(scene, rig.SceneName);
        Assert.Equal(progress, loader.currentSceneNumber);
        Assert.Equal(6, AdditiveSceneManager.levelNumber);
        Assert.False(rig.Host.LogCapture.Contains(LogLevel.Information, "GAME COMPLETED"));
    }

    /// <summary>
    /// There are ten levels, so 10 is the first progress with nothing left to load, and a larger
    /// value is treated the same way. The loader stays open and keeps the progress unclamped.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    public void LoadLevelEventWithEveryLevelDoneShowsTheGameCompletePanel(int progress)
    {
        using var rig = new LevelFlowRig();
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, progress);
        rig.Host.LoadScene(GameScenes.LevelLoaderIndex);
        var loader = AdditiveSceneManager.Instance!;

        loader.OnLoadLevelEvent();

        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, "GAME COMPLETED"));
        Assert.True(loader.gameCompletedPanel!.ActiveInHierarchy);
        Assert.NotNull(loader.gameCompletedPanel.GetComponent<GameCompletePanel>());
        Assert.Equal(progress, loader.currentSceneNumber);
        Assert.Equal("LevelLoader", rig.SceneName);
    }

    /// <summary>
    /// The event guards against a negative progress by itself: -3 is reported with a warning and
    /// index 0 is loaded.
    /// </summary>
    [Fact]
    public void ABrokenNegativeProgressLoadsTheFirstLevel()
    {
        using var rig = new LevelFlowRig();
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, -3);
        rig.Host.LoadScene(GameScenes.LevelLoaderIndex);

        AdditiveSceneManager.Instance!.OnLoadLevelEvent();

        Assert.Equal("Level1", rig.SceneName);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "AdditiveSceneManager: stored level progress -3 is below 0; loading the first level."));
    }

    [Fact]
    public void ResetForgetsOnlyTheProgressAndTheNextLoadStartsAtTheFirstLevel()
    {
        using var rig = OpenGameComplete();
        var store = rig.Host.Store;
        // Other saved values are filled in first, so that a reset which cleared the whole store
        // would be caught.
        store.SetInt(SaveKeys.Gold, 480);
        store.SetInt(SaveKeys.Gems, 75);
        store.SetInt(SaveKeys.SelectedPlayer, 3);
        store.SetInt(SaveKeys.Player_3, 1);
        store.SetString(SaveKeys.PlayerName, "Ada");

        rig.Click(AdditiveSceneManager.Instance!.gameCompletedPanel!, "Reset");
        rig.Host.Step();

        // Asks for the key itself, because a missing number also reads as 0 and could not be told
        // from a stored 0.
        Assert.False(store.HasKey(SaveKeys.CurrentLevel));
        Assert.Equal(480, store.GetInt(SaveKeys.Gold));
        Assert.Equal(75, store.GetInt(SaveKeys.Gems));
        Assert.Equal(3, store.GetInt(SaveKeys.SelectedPlayer));
        Assert.Equal(1, store.GetInt(SaveKeys.Player_3));
        Assert.Equal("Ada", store.GetString(SaveKeys.PlayerName));
        Assert.Equal(Gravesteel.Game.Scenes.MainMenuScene.Name, rig.Host.Engine.CurrentScene!.Name);

        // With the progress gone the loader's progress path starts at the first level again.
        Assert.Equal(0, store.GetInt(SaveKeys.CurrentLevel));
    }

    /// <summary>
    /// Home leaves the stored 10 in place, unlike Reset, so the game still counts as completed.
    /// </summary>
    [Fact]
    public void HomeOnTheGameCompletePanelKeepsTheProgress()
    {
        using var rig = OpenGameComplete();

        rig.Click(AdditiveSceneManager.Instance!.gameCompletedPanel!, "Home");
        rig.Host.Step();

        Assert.Equal(10, rig.Progress);
        Assert.Equal(Gravesteel.Game.Scenes.MainMenuScene.Name, rig.Host.Engine.CurrentScene!.Name);
    }

    /// <summary>The loader after the last level: no scene for the static number and every level done.</summary>
    internal static LevelFlowRig OpenGameComplete()
    {
        // Both numbers have to be 10. The static one has no scene and sends the loader to the
        // stored progress, and only a progress of 10 or more keeps it from opening a level.
        AdditiveSceneManager.levelNumber = 10;
        var rig = new LevelFlowRig();
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, 10);
        rig.OpenLoader();
        Assert.Equal("LevelLoader", rig.SceneName);
        Assert.True(AdditiveSceneManager.Instance!.gameCompletedPanel!.ActiveInHierarchy);
        return rig;
    }
}
