/*
 * Checks how a Slider turns the pointer's x, or a value set in code, into a number within its
 * range, and when it reports a change. MakeSlider gives a track from x 100 to 500 with a range of
 * 0 to 10, so 40 units of travel are worth 1. Reported values go into a list, which lets the tests
 * check both the final value and the number of notifications.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class SliderTests
{
    private static Slider MakeSlider(HeadlessHost host, List<float> changes)
    {
        var o = UiKit.Box(UiKit.Canvas(host.Engine).SceneObject, "volume", 100f, 300f, 400f, 20f);
        o.AddComponent<Image>();
        var slider = o.AddComponent<Slider>();
        slider.Min = 0f;
        slider.Max = 10f;
        // Attached after the range is set, so the list holds only what the test itself brings
        // about.
        slider.OnValueChanged.AddListener(changes.Add);
        return slider;
    }

    /// <summary>
    /// The value is the share of the track times the range: x 310 gives 210 / 400 * 10 = 5.25, or 5
    /// in whole numbers. At 370 it is 6.75, which rounds up to 7.
    /// </summary>
    [Theory]
    [InlineData(100f, false, 0f)]
    [InlineData(300f, false, 5f)]
    [InlineData(310f, false, 5.25f)]
    [InlineData(310f, true, 5f)]
    [InlineData(370f, true, 7f)]
    [InlineData(500f, false, 10f)]
    public void APressSetsTheValueFromThePointersX(float x, bool wholeNumbers, float expected)
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var slider = MakeSlider(host, changes);
        slider.WholeNumbers = wholeNumbers;

        host.Click(new Vector2(x, 310f));

        Assert.Equal(expected, slider.Value, 4);
        // The slider starts at 0, so a press at the left end changes nothing and must not be
        // reported.
        if (expected == 0f)
        {
            Assert.Empty(changes);
        }
        else
        {
            Assert.Equal(slider.Value, Assert.Single(changes));
        }
    }

    [Fact]
    public void DraggingFollowsThePointerAndClampsBeyondTheEnds()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var slider = MakeSlider(host, changes);

        host.PointerDown(new Vector2(200f, 310f));
        Assert.Equal(2.5f, slider.Value, 4);
        // This point is past the right end and also far above the track. The slider keeps
        // following because the press began on it.
        host.Engine.Input.PointerMove(new Vector2(900f, 100f));
        host.Step();
        Assert.Equal(10f, slider.Value);
        host.Engine.Input.PointerMove(new Vector2(-50f, 310f));
        host.Step();
        Assert.Equal(0f, slider.Value);
        host.PointerUp(new Vector2(-50f, 310f));

        // The release happens where the pointer already was, so it adds no fourth entry.
        Assert.Equal([2.5f, 10f, 0f], changes);
        Assert.Equal(0f, slider.NormalizedValue);
    }

    [Fact]
    public void AnOffSliderIgnoresThePointer()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var slider = MakeSlider(host, changes);
        slider.Interactable = false;

        host.Drag(new Vector2(200f, 310f), new Vector2(400f, 310f));

        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }

    [Fact]
    public void SetValuesAreClampedAndNotANumberIsRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        var changes = new List<float>();
        var slider = MakeSlider(host, changes);

        slider.Value = 42f;
        Assert.Equal(10f, slider.Value);
        // Lowering the maximum pulls the current value down with it, from 10 to 4, and that counts
        // as a change.
        slider.Max = 4f;
        Assert.Equal(4f, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(4f, slider.Value);
        slider.SetValueWithoutNotify(1f);

        Assert.Equal(1f, slider.Value);
        // Only the two clamped changes were reported. The refused NaN and the silent set to 1
        // leave no entry.
        Assert.Equal([10f, 4f], changes);
        Assert.True(host.LogCapture.Contains(LogLevel.Warning, "Slider on \"volume\": value NaN is not a number; ignored."));
    }
}
