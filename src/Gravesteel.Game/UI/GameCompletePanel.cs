using Gravesteel.Engine.Objects;
using Gravesteel.Game.Data;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.UI;

/// <summary>Shown once every level is done: home, or start the levels over while keeping everything earned.</summary>
public sealed class GameCompletePanel : Script
{
    private const int MainMenuScene = 1;

    public void OnHomeButtonPressed()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(MainMenuScene);
        SFXManager.Instance?.PlayClickSfx();
    }

    public void OnResetButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();

        // Only the progress goes: coins, gems, fighters, profile and settings stay.
        Store.DeleteKey(SaveKeys.CurrentLevel);
        Time.TimeScale = 1f;
        Engine.LoadScene(MainMenuScene);
    }
}
