/*
 * Tests a floating on-screen joystick driven by simulated pointer events. A press inside the zone
 * moves the base under the pointer, dragging moves the knob and sets Value, and a release or
 * hiding the stick returns it to rest. Each test builds the stick in the host's setup callback and
 * captures it in a local variable. Positions are in screen pixels with y running down, whereas
 * Value runs from 0 to 1 in length with y running up.
 */
using System.Numerics;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Tests.Platform;

public sealed class OnScreenJoystickTests
{
    // The rig's zone covers x 0..500 and y 320..720; the stick's radius is 90.
    private static readonly Vector2 Start = new(300f, 500f);

    [Fact]
    public void The_base_centres_where_the_drag_starts_and_the_knob_follows()
    {
        OnScreenJoystick? stick = null;
        using var host = PlatformRig.Host(e => stick = PlatformRig.Joystick(e, out _));
        host.Step();
        var home = PlatformRig.CentreOf(host, stick!.baseImage!);
        // Makes sure the resting place differs from the press point; otherwise the check that the
        // base moved would prove nothing.
        Assert.NotEqual(Start, home);

        host.PointerDown(Start);
        Assert.True(stick.IsDragging);
        AssertNear(Start, PlatformRig.CentreOf(host, stick.baseImage!));
        AssertNear(Start, PlatformRig.CentreOf(host, stick.knobImage!));

        PlatformRig.MovePointer(host, Start + new Vector2(45f, 0f));
        AssertNear(Start + new Vector2(45f, 0f), PlatformRig.CentreOf(host, stick.knobImage!));
        AssertNear(Start, PlatformRig.CentreOf(host, stick.baseImage!));
        // 45 of 90 pixels is half the radius. The dead zone of 0.12 is taken off and the remaining
        // 0.88 stretched back to full range, giving about 0.432 instead of 0.5.
        Assert.Equal((0.5f - 0.12f) / 0.88f, stick.Value.X, 1e-3f);
        Assert.Equal(0f, stick.Value.Y, 1e-3f);
    }

    /// <summary>
    /// Every drag is longer than the radius of 90, the diagonal one being about 212 pixels. Its
    /// direction is down and left on screen, so both parts of the expected value are negative.
    /// </summary>
    public static TheoryData<Vector2, Vector2> RimCases => new()
    {
        // Screen y runs down; the stick's y runs up (forward).
        { new Vector2(300f, 0f), new Vector2(1f, 0f) },
        { new Vector2(0f, -200f), new Vector2(0f, 1f) },
        { new Vector2(-150f, 150f), Vector2.Normalize(new Vector2(-1f, -1f)) },
    };

    [Theory]
    [MemberData(nameof(RimCases))]
    public void The_knob_stops_at_the_rim_and_reads_full(Vector2 drag, Vector2 expected)
    {
        OnScreenJoystick? stick = null;
        using var host = PlatformRig.Host(e => stick = PlatformRig.Joystick(e, out _));
        host.PointerDown(Start);

        PlatformRig.MovePointer(host, Start + drag);

        AssertNear(expected, stick!.Value, 1e-3f);
        // The pointer is 200 pixels or more away, yet the knob is held at 90 from the base centre.
        Assert.Equal(90f, Vector2.Distance(Start, PlatformRig.CentreOf(host, stick.knobImage!)), 0.01f);
    }

    /// <summary>
    /// The dead zone ends at 0.12 x 90 = 10.8 pixels. At 10.7 the value is exactly zero, while 11.5
    /// gives only about 0.009, so the reading grows from zero without a jump.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(10.7f, true)]
    [InlineData(11.5f, false)]
    public void Inside_the_dead_zone_the_stick_reads_nothing(float distance, bool dead)
    {
        OnScreenJoystick? stick = null;
        using var host = PlatformRig.Host(e => stick = PlatformRig.Joystick(e, out _));
        host.PointerDown(Start);

        PlatformRig.MovePointer(host, Start + new Vector2(0f, distance));

        Assert.Equal(dead, stick!.Value == Vector2.Zero);
        if (!dead)
        {
            // The drag goes down the screen, which is backwards for the stick.
            Assert.True(stick.Value.Y < 0f);
        }
    }

    [Fact]
    public void Release_recentres_and_dims_the_stick()
    {
        OnScreenJoystick? stick = null;
        using var host = PlatformRig.Host(e => stick = PlatformRig.Joystick(e, out _));
        host.Step();
        // The resting centre and alpha are read before the press, as the press changes both.
        var home = PlatformRig.CentreOf(host, stick!.baseImage!);
        var idleAlpha = stick.baseImage!.Colour.A;
        host.PointerDown(Start);
        PlatformRig.MovePointer(host, Start + new Vector2(60f, 0f));
        Assert.True(stick.baseImage.Colour.A > idleAlpha);

        host.PointerUp(Start + new Vector2(60f, 0f));

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Value);
        AssertNear(home, PlatformRig.CentreOf(host, stick.baseImage));
        AssertNear(home, PlatformRig.CentreOf(host, stick.knobImage!));
        Assert.Equal(idleAlpha, stick.baseImage.Colour.A);
    }

    /// <summary>
    /// What matters is where the press begins. Both moves here are long enough to drive the stick,
    /// but neither press may start it.
    /// </summary>
    [Fact]
    public void A_press_on_a_button_or_outside_the_zone_does_not_start_the_stick()
    {
        OnScreenJoystick? stick = null;
        var clicks = 0;
        using var host = PlatformRig.Host(e =>
        {
            stick = PlatformRig.Joystick(e, out var canvas);
            // The button lies inside the stick's zone, so a press on it must go to the button and
            // not to the stick beneath.
            PlatformRig.Button(e, canvas, new Vector2(100f, 560f), new Vector2(80f, 80f)).OnClick.AddListener(() => clicks++);
        });

        host.PointerDown(new Vector2(140f, 600f));
        // Slides off the button to a point still within the zone; the stick must not pick up a
        // drag halfway.
        PlatformRig.MovePointer(host, new Vector2(300f, 600f));
        Assert.False(stick!.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Value);
        host.PointerUp(new Vector2(300f, 600f));

        // x 900 lies beyond the zone's right edge at 500.
        host.PointerDown(new Vector2(900f, 500f));
        PlatformRig.MovePointer(host, new Vector2(1000f, 500f));
        Assert.False(stick.IsDragging);
        host.PointerUp(new Vector2(1000f, 500f));

        // The button itself still works, and the stick starts on a fresh press beside it.
        host.Click(new Vector2(140f, 600f));
        // Exactly one click in total, so the earlier press that was released off the button did
        // not count.
        Assert.Equal(1, clicks);
        host.PointerDown(Start);
        Assert.True(stick.IsDragging);
    }

    /// <summary>
    /// No pointer release is sent. Without letting go on its own, a hidden stick would keep
    /// reporting its last direction.
    /// </summary>
    [Fact]
    public void Hiding_the_stick_mid_drag_lets_go()
    {
        OnScreenJoystick? stick = null;
        using var host = PlatformRig.Host(e => stick = PlatformRig.Joystick(e, out _));
        host.PointerDown(Start);
        PlatformRig.MovePointer(host, Start + new Vector2(90f, 0f));
        Assert.NotEqual(Vector2.Zero, stick!.Value);

        stick.SceneObject.SetActive(false);
        host.Step();

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    /// <summary>
    /// Compares by distance because layout and normalising leave small rounding errors. The default
    /// tolerance suits pixels; stick values pass a tighter one.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
