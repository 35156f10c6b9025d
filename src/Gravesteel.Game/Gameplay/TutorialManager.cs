using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Sequences;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// Teaches the two controls: a second into the level it freezes play under the joystick hint, and a real
/// second after that hint is dismissed it freezes play again under the attack hint.
/// </summary>
public sealed class TutorialManager : Script
{
    /// <summary>Name of the glowing ring inside a hint, laid over the control it points at.</summary>
    public const string RingName = "Ring";

    /// <summary>Name of the hint's caption panel, placed beside the ring.</summary>
    public const string CaptionName = "Caption Panel";

    /// <summary>Name of the HUD's attack button.</summary>
    public const string AttackButtonName = "Attack";

    private const float FirstHintDelaySeconds = 1f;
    private const float SecondHintDelaySeconds = 1f;
    private const float RingPadding = 36f;
    private const float CaptionGap = 24f;
    private const float ScreenMargin = 16f;

    private static readonly SingleInstance<TutorialManager> Registry = new();

    public bool isTutorialStarted;
    public SceneObject? joystickImage;
    public SceneObject? attackImage;

    public static TutorialManager? Instance => Registry.Current;

    public void OnNextFromJoystickButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        joystickImage?.SetActive(false);
        Time.TimeScale = 1f;
        StartSequence(EnableAttackButton());
    }

    public void OnNextFromAttackButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        joystickImage?.SetActive(false);
        attackImage?.SetActive(false);
        Time.TimeScale = 1f;
    }

    // Counts real time: it must run out even if the game is paused meanwhile.
    public IEnumerator<Wait> EnableAttackButton()
    {
        yield return Wait.RealSeconds(SecondHintDelaySeconds);
        PointAt(attackImage, Engine.FindByName(AttackButtonName), "attack button");
        attackImage?.SetActive(true);
        Time.TimeScale = 0f;
    }

    protected override void OnCreated() => Registry.Register(this);

    protected override void OnFirstFrame()
    {
        joystickImage?.SetActive(false);
        attackImage?.SetActive(false);
        StartSequence(StartTutorial());
    }

    private IEnumerator<Wait> StartTutorial()
    {
        yield return Wait.GameSeconds(FirstHintDelaySeconds);
        Time.TimeScale = 0f;
        isTutorialStarted = true;
        var joystick = Engine.FindComponent<OnScreenJoystick>();
        PointAt(joystickImage, joystick?.baseImage?.SceneObject ?? joystick?.SceneObject, "joystick");
        joystickImage?.SetActive(true);
    }

    // Lays the hint's ring over the control as it sits on screen now and its caption beside it, on the side
    // with more room. Without the control the hint still shows where it was built.
    private void PointAt(SceneObject? hint, SceneObject? target, string what)
    {
        if (hint is null)
        {
            return;
        }

        if (target is null)
        {
            Log.Warning($"Tutorial: no {what} on screen to point at; the hint keeps its place.");
            return;
        }

        var rect = Engine.Ui.ScreenRectOf(target);
        var screen = Engine.Ui.ScreenBounds;
        var centre = rect.Center;
        var side = MathF.Max(rect.Width, rect.Height) + RingPadding;

        if (hint.FindChild(RingName)?.GetComponent<UiRect>() is { } ring)
        {
            ring.SetAnchor(Vector2.Zero);
            ring.Pivot = new Vector2(0.5f, 0.5f);
            ring.Position = centre;
            ring.Size = new Vector2(side, side);
        }

        if (hint.FindChild(CaptionName)?.GetComponent<UiRect>() is { } caption)
        {
            var size = caption.Size;
            var onRight = centre.X < screen.Center.X;
            var x = onRight ? centre.X + (side / 2f) + CaptionGap : centre.X - (side / 2f) - CaptionGap - size.X;
            var y = centre.Y - (size.Y / 2f);
            caption.SetAnchor(Vector2.Zero);
            caption.Pivot = Vector2.Zero;
            caption.Position = new Vector2(
                Math.Clamp(x, ScreenMargin, MathF.Max(ScreenMargin, screen.Width - size.X - ScreenMargin)),
                Math.Clamp(y, ScreenMargin, MathF.Max(ScreenMargin, screen.Height - size.Y - ScreenMargin)));
        }
    }
}
