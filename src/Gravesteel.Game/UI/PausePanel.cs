/*
 * Ends the pause that UIManager.OnPauseButtonPressed began, by resuming the level or loading
 * another scene, with a banner advertisement requested while the panel shows.
 */
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.UI;

/// <summary>Freezes and resumes play, and offers restart and quit.</summary>
public sealed class PausePanel : Script
{
    private const int LevelLoaderScene = 2;
    private const int MainMenuScene = 1;

    public void OnContinueButtonPressed()
    {
        // Pausing set this to 0; without the reset the level stays frozen.
        Time.TimeScale = 1f;
        SFXManager.Instance?.PlayClickSfx();
        SceneObject.SetActive(false);
        // UIManager.OnAppPaused pauses only while this panel is active.
        UIManager.Instance?.gameplayPanel?.SetActive(true);
    }

    public void OnRestartButtonPressed()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(LevelLoaderScene);
        // Still runs, since the scene is replaced only at the frame's end.
        SFXManager.Instance?.PlayClickSfx();
    }

    public void OnQuitButtonPressed()
    {
        Time.TimeScale = 1f;
        SFXManager.Instance?.PlayClickSfx();
        Engine.LoadScene(MainMenuScene);
    }

    protected override void OnShown() => AdsManager.Instance?.ShowBannerAd();

    // Also when the level scene unloads with the game paused.
    protected override void OnHidden() => AdsManager.Instance?.HideBannerAd();
}
