using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.LevelFlow;

/// <summary>
/// The game's own scenes on a headless host. <see cref="PlayLevel"/> goes the way a level button does: the
/// static level number, then the loader, which opens the level.
/// </summary>
internal sealed class LevelFlowRig : IDisposable
{
    public LevelFlowRig()
    {
        Host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
    }

    public HeadlessHost Host { get; }

    public string? SceneName => Host.Engine.CurrentScene?.Name;

    public Level Level => Level.Instance ?? throw new InvalidOperationException("No level is loaded.");

    public SceneObject CompletedPanel => UIManager.Instance!.levelCompletedPanel!;

    public SceneObject FailedPanel => UIManager.Instance!.levelFailedPanel!;

    public LevelCompleted Completed => CompletedPanel.GetComponent<LevelCompleted>()!;

    public LevelFailed Failed => FailedPanel.GetComponent<LevelFailed>()!;

    public int Gold => Host.Store.GetInt(SaveKeys.Gold);

    public int Gems => Host.Store.GetInt(SaveKeys.Gems);

    public int Progress => Host.Store.GetInt(SaveKeys.CurrentLevel);

    /// <summary>Starts the level with that 0-based index through the loader and runs the level's first frame.</summary>
    public static LevelFlowRig PlayLevel(int index, int? storedProgress = null, int gold = 0, int gems = 0)
    {
        AdditiveSceneManager.levelNumber = index;
        var rig = new LevelFlowRig();
        if (storedProgress is { } progress)
        {
            rig.Host.Store.SetInt(SaveKeys.CurrentLevel, progress);
        }

        rig.Host.Store.SetInt(SaveKeys.Gold, gold);
        rig.Host.Store.SetInt(SaveKeys.Gems, gems);
        rig.OpenLoader();
        Assert.Equal(LevelTable.SceneNames[index], rig.SceneName);
        return rig;
    }

    /// <summary>Loads the loader's scene and steps through its one frame into whatever it loads.</summary>
    public void OpenLoader()
    {
        Host.LoadScene(GameScenes.LevelLoaderIndex);
        Host.Step();
        Host.Step();
    }

    public void ShowCompleted()
    {
        CompletedPanel.SetActive(true);
        Host.Step();
    }

    public void ShowFailed()
    {
        FailedPanel.SetActive(true);
        Host.Step();
    }

    /// <summary>A button of a panel's box by its object name.</summary>
    public static SceneObject ButtonOf(SceneObject panel, string name)
    {
        var button = panel.FindChild("Box")?.FindChild(name) ?? throw new InvalidOperationException($"\"{panel.Name}\" has no button \"{name}\".");
        Assert.NotNull(button.GetComponent<Button>());
        return button;
    }

    public void Click(SceneObject panel, string button) => Host.Click(ButtonOf(panel, button));

    /// <summary>Takes the ad service out of the scene, as on a build without one.</summary>
    public void RemoveAds()
    {
        while (AdsManager.Instance is { } ads)
        {
            Host.Engine.Destroy(ads.SceneObject);
        }

        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
