using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Game.Scenes;

/// <summary>
/// Every scene of the game by build index: 0 is where a run starts, 1 the main menu and 2 the level loader
/// (both reached by index from the levels), 3 to 12 the ten levels, loaded by name, then the developer's
/// sandbox. Until the front door exists a run starts in the level loader, which opens the first level.
/// </summary>
public static class GameScenes
{
    public const string Sandbox = "sandbox";
    public const int MainMenuIndex = 1;
    public const int LevelLoaderIndex = 2;
    public const int FirstLevelIndex = 3;

    public static SceneCatalogue Create(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Platform.Controls.ControlBindings.Current = services.Bindings;
        var scenes = new SceneCatalogue();
        scenes.Add(0, SplashScene.Name, engine => SplashScene.Build(engine, services, services.Splash));
        scenes.Add(MainMenuIndex, MainMenuScene.Name, engine => MainMenuScene.Build(engine, services, services.MenuPanels, services.ReviewClientFactory, services.DailyRewards));
        scenes.Add(LevelLoaderIndex, LevelLoaderScene.Name, engine => LevelLoaderScene.Build(engine, services));
        for (var i = 0; i < LevelTable.Levels.Count; i++)
        {
            var level = LevelTable.Levels[i];
            scenes.Add(FirstLevelIndex + i, level.SceneName, engine => LevelScene.Build(engine, level, services));
        }

        scenes.Add(Sandbox, SandboxScene.Build);
        return scenes;
    }

    /// <summary>
    /// A run started straight in a level (a developer's --scene) skips the level button that sets the static
    /// level number; set it here so the level's completed panel saves the right progress.
    /// </summary>
    public static void PrepareDirectStart(string sceneName)
    {
        for (var i = 0; i < LevelTable.SceneNames.Count; i++)
        {
            if (LevelTable.SceneNames[i] == sceneName)
            {
                AdditiveSceneManager.levelNumber = i;
            }
        }
    }

    /// <summary>"0 name, 1 name, ..." for messages.</summary>
    public static string Describe(SceneCatalogue scenes)
    {
        var names = new List<string>(scenes.Count);
        foreach (var scene in scenes.Scenes)
        {
            names.Add($"{scene.Index} {scene.Name}");
        }

        return string.Join(", ", names);
    }
}
