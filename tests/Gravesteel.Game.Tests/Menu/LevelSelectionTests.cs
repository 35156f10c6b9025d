using Gravesteel.Engine.Input;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;

namespace Gravesteel.Game.Tests.MenuHub;

public sealed class LevelSelectionTests : IDisposable
{
    private readonly MenuRig rig = new();

    /// <summary>
    /// With a name stored, the profile does not open over the menu and take the presses meant for
    /// its buttons.
    /// </summary>
    public LevelSelectionTests() => rig.Host.Store.SetString(SaveKeys.PlayerName, "Red Fox");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Progress is the highest open index, so 2 opens buttons 0 to 2, and 10 opens all ten. Null
    /// leaves the key unwritten and counts as 0. The scroll rows sit on both sides of each change,
    /// between 1 and 2 and between 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0.35f)]
    [InlineData(5, 0.35f)]
    [InlineData(6, 1f)]
    [InlineData(9, 1f)]
    [InlineData(10, 1f)]
    public void PlayOpensTheListWithLevelsUpToTheProgressOpenAndTheRestLocked(int? progress, float scroll)
    {
        if (progress is { } stored)
        {
            rig.Host.Store.SetInt(SaveKeys.CurrentLevel, stored);
        }

        rig.Open();
        rig.Host.Click(rig.MenuButton("Play"));

        Assert.True(rig.LevelsObject.ActiveInHierarchy);
        Assert.False(rig.Menu.mainMenuPanel!.ActiveSelf);
        var open = progress ?? 0;
        var buttons = rig.Levels.levelButtons;
        Assert.Equal(10, buttons.Length);
        for (var i = 0; i < buttons.Length; i++)
        {
            Assert.Equal(i <= open, buttons[i].Interactable);
            // The button's second child is the lock mark, shown exactly when the button cannot be
            // pressed.
            Assert.Equal(i > open, buttons[i].SceneObject.GetChild(1).ActiveSelf);
        }

        Assert.Equal(scroll, rig.Levels.scrollRect!.NormalizedPosition);
    }

    /// <summary>
    /// Progress changes while the list is hidden, so button 3 can open only if showing the list
    /// reads the store again.
    /// </summary>
    [Fact]
    public void TheListIsRecomputedEachTimeItIsShown()
    {
        rig.Open();
        rig.Host.Click(rig.MenuButton("Levels"));
        Assert.False(rig.Levels.levelButtons[3].Interactable);

        rig.Host.Click(rig.LevelsObject.FindChild("Back")!);
        Assert.False(rig.LevelsObject.ActiveSelf);
        Assert.True(rig.Menu.mainMenuPanel!.ActiveSelf);

        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, 6);
        rig.Host.Click(rig.MenuButton("Play"));
        Assert.True(rig.Levels.levelButtons[3].Interactable);
        Assert.False(rig.Levels.levelButtons[3].SceneObject.GetChild(1).ActiveSelf);
        Assert.Equal(1f, rig.Levels.scrollRect!.NormalizedPosition);
    }

    /// <summary>
    /// Index 3 is the last open level at progress 3. The menu instance must be gone once the loader
    /// scene has replaced it.
    /// </summary>
    [Fact]
    public void AnOpenLevelButtonSetsTheStaticNumberAndLoadsTheLevelLoader()
    {
        rig.Host.Store.SetInt(SaveKeys.CurrentLevel, 3);
        rig.Open();
        rig.Host.Click(rig.MenuButton("Play"));

        rig.Host.Click(rig.Levels.levelButtons[3]);

        Assert.Equal(3, AdditiveSceneManager.levelNumber);
        Assert.Equal(MenuRig.LoaderName, rig.SceneName);
        Assert.Equal(1, rig.LoaderLoads);
        Assert.Null(MainMenuManager.Instance);
    }

    /// <summary>
    /// Button 1 is the first locked one in a fresh store. The level number must keep the 0 that the
    /// rig gave it.
    /// </summary>
    [Fact]
    public void ALockedLevelButtonTakesNoPress()
    {
        rig.Open();
        rig.Host.Click(rig.MenuButton("Play"));

        rig.Host.Click(rig.Levels.levelButtons[1]);

        Assert.Equal(0, rig.LoaderLoads);
        Assert.Equal(0, AdditiveSceneManager.levelNumber);
        Assert.True(rig.LevelsObject.ActiveInHierarchy);
    }

    [Fact]
    public void EscapeLeavesTheListForTheMainPage()
    {
        rig.Open();
        rig.Host.Click(rig.MenuButton("Play"));

        rig.Host.Press(Key.Escape);

        Assert.False(rig.LevelsObject.ActiveSelf);
        Assert.True(rig.Menu.mainMenuPanel!.ActiveSelf);
        Assert.Equal(0, rig.LoaderLoads);
    }
}
