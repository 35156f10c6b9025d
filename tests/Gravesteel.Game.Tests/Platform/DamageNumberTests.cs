/*
 * Tests the floating numbers that show damage in the world. DamageNumbers.Spawn takes a template,
 * a position and a value and returns a FloatingDamageNumber, which then rises and fades as the
 * host's clock advances. A finished number is hidden and kept for the next hit, while one still
 * showing is left alone and a second copy is made. Tests about reuse therefore pass one and the
 * same template to every Spawn call.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Tests.Platform;

public sealed class DamageNumberTests
{
    private static readonly Vector3 Where = new(1f, 2f, 3f);

    /// <summary>
    /// 12.6 giving 13 shows rounding instead of cutting off, and 1000 shows that no thousands
    /// separator is written.
    /// </summary>
    [Theory]
    [InlineData(20f, "20")]
    [InlineData(12.6f, "13")]
    [InlineData(1000f, "1000")]
    public void The_number_is_written_as_a_plain_whole_number(float value, string shown)
    {
        using var host = PlatformRig.Host(_ => { });

        var number = DamageNumbers.Spawn(host.Engine, Template(), Where, value);

        Assert.Equal(shown, number!.label!.Text);
        Assert.Equal(Where, number.Transform.Position);
    }

    [Fact]
    public void It_rises_fades_and_is_hidden_after_its_life_then_shown_again_for_the_next_hit()
    {
        using var host = PlatformRig.Host(_ => { });
        var template = Template();
        var number = DamageNumbers.Spawn(host.Engine, template, Where, 20f)!;
        var label = number.label!;

        // The checks fall at 0.4, 0.75 and 0.85 seconds in total. Height must grow and alpha must
        // fall between the first two, and the life must be over by the third.
        host.Advance(0.4f);
        var halfway = number.Transform.Position.Y;
        var halfwayAlpha = label.Colour.A;
        Assert.InRange(halfway, Where.Y + 0.5f, Where.Y + 1f);
        // Strictly between the ends, so the fade has begun but not finished.
        Assert.InRange(halfwayAlpha, (byte)1, (byte)254);

        host.Advance(0.35f);
        Assert.True(number.Transform.Position.Y > halfway);
        Assert.True(label.Colour.A < halfwayAlpha);
        Assert.False(number.SceneObject.IsDestroyed);

        host.Advance(0.1f);
        Assert.False(number.SceneObject.ActiveInHierarchy);
        // The rise ends exactly one unit above the spawn point, with no overshoot from the frame
        // that passes the end of the life.
        Assert.Equal(Where.Y + 1f, number.Transform.Position.Y, 1e-3f);
        Assert.Equal(0, label.Colour.A);
        Assert.Equal("20", label.Text);

        // The next hit shows the same copy from the start of a new life, not a new object.
        var elsewhere = new Vector3(-4f, 0.5f, 2f);
        var again = DamageNumbers.Spawn(host.Engine, template, elsewhere, 35f)!;
        Assert.Same(number, again);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal("35", label.Text);
        // The previous life ended at alpha 0, so without a reset the reused number would be
        // invisible.
        Assert.Equal(255, label.Colour.A);
        host.Advance(0.2f);
        // Height is measured from the new position: 0.2 seconds in, it lies between 0.8 and 1.5.
        Assert.InRange(again.Transform.Position.Y, elsewhere.Y + 0.3f, elsewhere.Y + 1f);
        Assert.Equal(elsewhere.X, again.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Numbers_on_screen_together_are_separate_copies()
    {
        using var host = PlatformRig.Host(_ => { });
        var template = Template();

        var first = DamageNumbers.Spawn(host.Engine, template, Where, 20f)!;
        // After 0.1 seconds the first number is still showing, so taking it over would wipe 20 off
        // the screen.
        host.Advance(0.1f);
        var second = DamageNumbers.Spawn(host.Engine, template, Where, 40f)!;

        Assert.NotSame(first, second);
        Assert.Equal("20", first.label!.Text);
        Assert.Equal("40", second.label!.Text);
    }

    [Fact]
    public void It_runs_on_game_time_and_holds_while_paused()
    {
        using var host = PlatformRig.Host(_ => { });
        var number = DamageNumbers.Spawn(host.Engine, Template(), Where, 20f)!;
        host.Advance(0.2f);
        var held = number.Transform.Position;

        host.Time.TimeScale = 0f;
        // Two seconds is well beyond the number's life, so any use of unscaled time would move or
        // end it.
        host.Advance(2f);

        Assert.False(number.SceneObject.IsDestroyed);
        Assert.Equal(held, number.Transform.Position);
    }

    /// <summary>
    /// The three bad inputs are a value that is not a number, a missing template, and a template
    /// whose object lacks the FloatingDamageNumber component. Each returns null and logs one
    /// warning.
    /// </summary>
    [Fact]
    public void Bad_requests_are_logged_and_show_nothing()
    {
        using var host = PlatformRig.Host(_ => { });
        var objects = host.Engine.Objects.Count(o => !o.IsDestroyed);

        Assert.Null(DamageNumbers.Spawn(host.Engine, Template(), Where, float.NaN));
        Assert.Null(DamageNumbers.Spawn(host.Engine, null!, Where, 20f));
        Assert.Null(DamageNumbers.Spawn(host.Engine, new Template("Bare", e => e.CreateObject("Bare")), Where, 20f));
        host.Step();

        Assert.Equal(3, host.LogCapture.Count(LogLevel.Warning));
        // Counts live objects only, so anything built from the bare template must have been
        // destroyed again by now.
        Assert.Equal(objects, host.Engine.Objects.Count(o => !o.IsDestroyed));
    }

    /// <summary>
    /// Returns a new template on each call, so a test that expects reuse has to keep the result in
    /// a variable.
    /// </summary>
    private static Template Template() => new("DamageNumber", BuildNumber);

    private static SceneObject BuildNumber(GameEngine engine)
    {
        var root = engine.CreateObject("Damage Number");
        root.AddComponent(new Canvas { Space = CanvasSpace.WorldSpace, WorldSize = new Vector2(1f, 0.4f) });
        var text = engine.CreateObject("Text", root);
        var label = text.AddComponent(new TextLabel { Colour = new Colour(255, 220, 120) });
        // The moving component sits on the root while the text is on a child, so the link to the
        // label must be set here for the number to write and fade it.
        root.AddComponent(new FloatingDamageNumber { label = label });
        return root;
    }
}
