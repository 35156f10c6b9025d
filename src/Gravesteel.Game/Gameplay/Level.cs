using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Tweening;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// The level's controller: its number, reward and revive price, the enemies still to kill, and the two
/// endings, each a slow-motion zoom in and out followed by a result panel.
/// </summary>
public sealed class Level : Script
{
    private const float SlowMotion = 0.5f;
    private const float ZoomedInFieldOfView = 45f;
    private const float NormalFieldOfView = 60f;
    private const float ZoomInSeconds = 1.5f;
    private const float ZoomOutSeconds = 0.25f;
    private const float CompletedDelaySeconds = 2f;

    private static readonly SingleInstance<Level> Registry = new();

    public int levelNumber;
    public int numberOfEnemiesInThisLevel = 2;
    public bool isLevelCompleted;
    public bool isLevelFailed;
    public int gemsRequiredForReviving = 20;
    public int coinsForThisLevel = 100;
    public int gemsForThisLevel = 25;
    public int enemiesKilled;

    // A level ends one way only: the flags clear before the panels show, so these remember which ending began.
    private bool completedEndingStarted;
    private bool failedEndingStarted;

    public static Level? Instance => Registry.Current;

    public void OnLevelCompletedEvent()
    {
        if (failedEndingStarted)
        {
            Log.Info("Level: the level has already failed; the kill does not complete it.");
            return;
        }

        completedEndingStarted = true;
        isLevelCompleted = true;
        Log.Info("LEVEL COMPLETED");
        CallLater(nameof(DelayInLevelCompeleted), CompletedDelaySeconds);
        ZoomTo(ZoomedInFieldOfView, ZoomInSeconds);
    }

    public void OnLevelFailedEvent()
    {
        if (completedEndingStarted)
        {
            Log.Info("Level: the level is already completed; the fall does not fail it.");
            return;
        }

        failedEndingStarted = true;
        isLevelFailed = true;
        ZoomTo(ZoomedInFieldOfView, ZoomInSeconds).OnComplete(() =>
        {
            ZoomTo(NormalFieldOfView, ZoomOutSeconds).OnComplete(() => ShowPanel(UIManager.Instance?.levelFailedPanel));
            isLevelFailed = false;
            Time.TimeScale = 1f;
        });
    }

    /// <summary>The fighter's revival takes the failed ending back: the level can be won or lost again.</summary>
    public void OnPlayerRevived() => failedEndingStarted = false;

    protected override void OnCreated() => Registry.Register(this);

    /// <summary>
    /// Whatever ran in the level's last frame after a way out asked for the next scene (this slow motion, a hint's
    /// freeze, the failed panel's), the next scene starts at normal speed.
    /// </summary>
    protected override void OnDestroyed() => Time.TimeScale = 1f;

    protected override void OnFirstFrame()
    {
        if (AnalyticsInit.Instance is { } analytics)
        {
            analytics.LogEvent(string.Format(CultureInfo.InvariantCulture, "level_started_{0}", levelNumber));
        }
    }

    protected override void OnFrame()
    {
        if (isLevelCompleted)
        {
            Time.TimeScale = SlowMotion;
        }

        if (isLevelFailed)
        {
            Time.TimeScale = SlowMotion;
        }
    }

    // Called by name, after the completed sequence's delay.
    private void DelayInLevelCompeleted()
    {
        isLevelCompleted = false;
        Time.TimeScale = 1f;
        ZoomTo(NormalFieldOfView, ZoomOutSeconds).OnComplete(() => ShowPanel(UIManager.Instance?.levelCompletedPanel));
    }

    private TweenHandle ZoomTo(float fieldOfView, float seconds)
    {
        var camera = Engine.Render.MainCamera;
        if (camera is null)
        {
            Log.Error("Level: there is no main camera to zoom.");
            return default;
        }

        return Engine.Tweens.FieldOfView(camera, fieldOfView, seconds).SetEase(Ease.Linear);
    }

    private static void ShowPanel(SceneObject? panel)
    {
        panel?.SetActive(true);
        AdsManager.Instance?.ShowInterstitialAd();
    }
}
