using System.Globalization;
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.UI;

/// <summary>
/// "+100 coins" rising over the balance it changed and fading, for about a second of real time (so a frozen
/// level still shows it); hidden the rest of the time.
/// </summary>
public sealed class RewardFloat : Script
{
    public const float Seconds = 1.1f;
    public const float Rise = 30f;

    public TextLabel? label;

    /// <summary>The text's colour at full strength.</summary>
    public Colour colour = Colour.White;

    private UiRect? rect;
    private Vector2 home;
    private bool placed;
    private double startedAt;

    /// <summary>The text of a coin reward.</summary>
    public static string Coins(int amount) => Text(amount, amount == 1 ? "coin" : "coins");

    /// <summary>The text of a gem reward.</summary>
    public static string Gems(int amount) => Text(amount, amount == 1 ? "gem" : "gems");

    /// <summary>Shown from the start again, with the given text; an amount of nothing shows nothing.</summary>
    public void Show(string text)
    {
        if (label is null)
        {
            return;
        }

        if (!placed)
        {
            rect = SceneObject.GetComponent<UiRect>();
            home = rect?.Position ?? Vector2.Zero;
            placed = true;
        }

        label.Text = text;
        label.Colour = colour;
        if (rect is not null)
        {
            rect.Position = home;
        }

        startedAt = Engine.Time.RealTime;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        var t = (float)((Time.RealTime - startedAt) / Seconds);
        if (t >= 1f || label is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        // Quick to rise, slow to settle; it fades in its last half.
        var eased = 1f - ((1f - t) * (1f - t));
        if (rect is not null)
        {
            rect.Position = home - new Vector2(0f, Rise * eased);
        }

        var fade = t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
        label.Colour = colour.WithAlpha((byte)(colour.A * fade));
    }

    private static string Text(int amount, string unit) => "+" + amount.ToString(CultureInfo.InvariantCulture) + " " + unit;
}
