using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.UI;

/// <summary>The level's HUD hub: it holds the in-level panels and labels, writes the stage caption and pauses.</summary>
public sealed class UIManager : Script
{
    private static readonly SingleInstance<UIManager> Registry = new();

    public SceneObject? gameplayPanel;
    public SceneObject? pausePanel;
    public SceneObject? quitPanel;
    public SceneObject? levelFailedPanel;
    public SceneObject? levelCompletedPanel;
    public SceneObject? upgradesPanel;
    public SceneObject? gameCompletedPanel;
    public SceneObject? enemyCounter;
    public TextLabel? stageNumberText;
    public TextLabel? enemyCounterText;
    public Image? healthBarFillImage;

    public static UIManager? Instance => Registry.Current;

    public void OnPauseButtonPressed()
    {
        if (Level.Instance is not { } level || level.numberOfEnemiesInThisLevel < 1)
        {
            return;
        }

        gameplayPanel?.SetActive(false);
        Time.TimeScale = 0f;
        SFXManager.Instance?.PlayClickSfx();
        pausePanel?.SetActive(true);
    }

    /// <summary>Takes down a pause panel that a level's end has covered, and brings back the in-play layer under it.</summary>
    public void DismissPause()
    {
        if (pausePanel is not { ActiveSelf: true })
        {
            return;
        }

        pausePanel.SetActive(false);
        gameplayPanel?.SetActive(true);
    }

    protected override void OnCreated() => Registry.Register(this);

    /// <summary>A window that loses focus mid-fight pauses the level, wherever the pause button could.</summary>
    protected override void OnAppPaused()
    {
        if (gameplayPanel is { ActiveInHierarchy: true } && Engine.Ui.Layers.Accepts(gameplayPanel))
        {
            OnPauseButtonPressed();
        }
    }

    protected override void OnFirstFrame()
    {
        SetStageNumber();
        if (TutorialManager.Instance is not null)
        {
            enemyCounter?.SetActive(false);
        }
    }

    private void SetStageNumber()
    {
        if (stageNumberText is not null && Level.Instance is { } level)
        {
            stageNumberText.Text = string.Format(CultureInfo.InvariantCulture, "Stage {0}", level.levelNumber);
        }
    }
}
