using System.Globalization;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Data;

/// <summary>
/// The level loader: when its scene starts it replaces it with the scene of the level at the static level
/// number. It can also load by the stored progress, or say the game is complete once every level is done.
/// </summary>
public sealed class AdditiveSceneManager : Script
{
    private static readonly SingleInstance<AdditiveSceneManager> Registry = new();

    /// <summary>Entry i is the scene name of the level with index i.</summary>
    public string[] sceneNames = [];
    public int currentSceneNumber;
    public SceneObject? gameCompletedPanel;

    /// <summary>The index of the level being played or about to be loaded; it lives as long as the process.</summary>
    public static int levelNumber;

    public static AdditiveSceneManager? Instance => Registry.Current;

    public void OnLoadLevelEvent() => LoadByProgress();

    protected override void OnCreated() => Registry.Register(this);

    protected override void OnFirstFrame()
    {
        if (levelNumber >= 0 && levelNumber < sceneNames.Length)
        {
            Engine.LoadScene(sceneNames[levelNumber]);
            return;
        }

        // No scene for that index: rather than strand the player on the loading screen, go by the stored progress.
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "AdditiveSceneManager: level {0} has no scene name; loading by the stored progress instead.", levelNumber));

        // The level loaded is the level played: its completed panel saves the progress from this number.
        var loaded = LoadByProgress();
        if (loaded >= 0)
        {
            levelNumber = loaded;
        }
    }

    // Loads the level of the stored progress and answers its index, or shows the game-complete panel and answers -1.
    private int LoadByProgress()
    {
        currentSceneNumber = Store.GetInt(SaveKeys.CurrentLevel);
        if (currentSceneNumber < sceneNames.Length)
        {
            var index = currentSceneNumber;
            if (index < 0)
            {
                // Only a damaged store holds this; the first level is the sensible place to resume.
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "AdditiveSceneManager: stored level progress {0} is below 0; loading the first level.", index));
                index = 0;
            }

            if (index < sceneNames.Length)
            {
                Engine.LoadScene(sceneNames[index]);
                return index;
            }
        }

        Log.Info("GAME COMPLETED");
        if (gameCompletedPanel is null)
        {
            Log.Error("AdditiveSceneManager: there is no game-complete panel to show.");
        }
        else
        {
            gameCompletedPanel.SetActive(true);
        }

        return -1;
    }
}
