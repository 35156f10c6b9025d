/*
 * Checks how UiLayer components form a stack that decides which layer gets the pointer, the Esc
 * key and the game's own shortcuts. Most tests build the same scene through Stack, show its dialog
 * with SetActive and read the result from the engine's Layers, from the journal of clicked names
 * or from a KeyListener on the play layer. The dialog starts hidden, so the play layer is on top
 * until a test shows it.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

public sealed class LayerStackTests
{
    /// <summary>
    /// A play layer with a full-screen button, a dialog on a higher canvas with its own button, and a banner strip
    /// above both that is not modal.
    /// </summary>
    private sealed class Stack
    {
        public Stack(HeadlessHost host)
        {
            // The callback fills the properties below, which are null until then. The tests read
            // them as soon as the constructor returns, so they depend on Build having run it by
            // that time.
            host.Engine.Build(() =>
            {
                var hud = UiKit.Canvas(host.Engine, "HUD").SceneObject;
                Play = UiKit.Box(hud, "Play Layer", 0f, 0f, 1280f, 720f);
                PlayLayer = Play.AddComponent(new UiLayer { TakesFocus = false });
                Attack = UiKit.Button(Play, "Attack", 0f, 0f, 1280f, 720f, Clicks);

                Dialog = UiKit.Canvas(host.Engine, "Dialog", 30).SceneObject;
                DialogLayer = Dialog.AddComponent<UiLayer>();
                // The box covers x 440 to 840 and y 260 to 460. The tests rely on (900, 600) being
                // outside it but still over the Attack button.
                Ok = UiKit.Button(UiKit.Box(Dialog, "Box", 440f, 260f, 400f, 200f), "Ok", 100f, 60f, 200f, 80f, Clicks);
                DialogLayer.DefaultButton = Ok;
                Dialog.SetActive(false);

                var banner = UiKit.Canvas(host.Engine, "Banner", 950).SceneObject;
                // Sort order 950 draws the banner over the dialog's 30. Not being modal keeps it
                // from becoming the top layer or blocking what is beneath it.
                banner.AddComponent(new UiLayer { Modal = false, TakesFocus = false });
                Strip = UiKit.Button(banner, "Strip", 0f, 0f, 320f, 50f, Clicks);
            });
        }

        public List<string> Clicks { get; } = [];

        public SceneObject Play { get; private set; } = null!;

        public UiLayer PlayLayer { get; private set; } = null!;

        public Button Attack { get; private set; } = null!;

        public SceneObject Dialog { get; private set; } = null!;

        public UiLayer DialogLayer { get; private set; } = null!;

        public Button Ok { get; private set; } = null!;

        public Button Strip { get; private set; } = null!;
    }

    [Fact]
    public void TheTopModalLayerTakesThePointerAndABannerAboveItTakesOnlyItsOwnClicks()
    {
        using var host = new HeadlessHost();
        var stack = new Stack(host);
        // The banner is drawn higher, but Top passes over layers that are not modal.
        Assert.Same(stack.PlayLayer, host.Engine.Ui.Layers.Top);
        host.Click(new Vector2(900f, 600f));
        Assert.Equal(["Attack"], stack.Clicks);

        stack.Dialog.SetActive(true);
        Assert.Same(stack.DialogLayer, host.Engine.Ui.Layers.Top);
        stack.Clicks.Clear();

        // Outside the dialog's box the play layer's button is right under the pointer, and still not reached.
        host.Click(new Vector2(900f, 600f));
        Assert.Empty(stack.Clicks);
        // The covered button must not react to the pointer at all, so hovering is checked as well
        // as clicking.
        Assert.False(stack.Attack.IsHovered);

        host.Click(stack.Ok);
        // The strip is outside the dialog but on a canvas above it, so the modal dialog does not
        // block it.
        host.Click(stack.Strip);
        Assert.Equal(["Ok", "Strip"], stack.Clicks);
    }

    [Fact]
    public void TheGameAsksWhoOwnedThisFramesInputSoAKeyThatClosesALayerDoesNotReachTheOneUnder()
    {
        using var host = new HeadlessHost();
        var stack = new Stack(host);
        var layers = host.Engine.Ui.Layers;
        var heardByPlay = 0;
        host.Engine.Build(() => stack.Play.AddComponent(new KeyListener(() => heardByPlay++)));
        // Esc presses the layer's back button, and the listener on that button closes the dialog.
        // This makes one key press change the stack in the middle of a frame.
        stack.DialogLayer.BackButton = stack.Ok;
        stack.Ok.OnClick.AddListener(() => stack.Dialog.SetActive(false));

        stack.Dialog.SetActive(true);
        host.Step();
        // Ownership is asked for an object, not for a layer: the Ok button counts as owner because
        // it sits inside the dialog's layer.
        Assert.False(layers.OwnsInput(stack.Play));
        Assert.True(layers.OwnsInput(stack.Ok.SceneObject));

        // This Esc closes the dialog in the input step; the play layer, on top again, must not take it as its own.
        host.Press(Key.Escape);
        Assert.False(stack.Dialog.ActiveSelf);
        // Play owns the input again once Press returns, yet its listener stayed silent. Who owns a
        // frame's input must therefore be settled before the dialog closes, not looked up
        // afterwards.
        Assert.Equal(0, heardByPlay);
        Assert.True(layers.OwnsInput(stack.Play));

        // With the dialog gone, a new Esc belongs to the play layer and is heard once.
        host.Press(Key.Escape);
        Assert.Equal(1, heardByPlay);
    }

    [Fact]
    public void EscAndTheBackButtonPressOnlyTheTopLayersOwnBackControlAndNothingWithoutOne()
    {
        using var host = new HeadlessHost();
        var stack = new Stack(host);
        stack.Dialog.SetActive(true);

        // The dialog has a DefaultButton but no BackButton. Esc must not fall back to the default
        // one.
        host.Press(Key.Escape);
        Assert.True(stack.Dialog.ActiveSelf);
        Assert.Empty(stack.Clicks);

        stack.DialogLayer.BackButton = stack.Ok;
        // A back button that is switched off swallows nothing into a click: Esc leaves the journal
        // empty until the button is interactable again.
        stack.Ok.Interactable = false;
        host.Press(Key.Escape);
        Assert.Empty(stack.Clicks);

        stack.Ok.Interactable = true;
        host.Press(Key.Escape);
        Assert.Equal(["Ok"], stack.Clicks);
    }

    [Fact]
    public void TheStackFollowsTheDrawOrderCanvasesFirstThenTheTreeAndALayerMovedToTheEndRisesToTheTop()
    {
        using var host = new HeadlessHost();
        SceneObject first = null!;
        SceneObject second = null!;
        SceneObject nested = null!;
        SceneObject low = null!;
        host.Engine.Build(() =>
        {
            var canvas = UiKit.Canvas(host.Engine, "Menu", 5).SceneObject;
            first = UiKit.Box(canvas, "First", 0f, 0f, 100f, 100f);
            first.AddComponent<UiLayer>();
            second = UiKit.Box(canvas, "Second", 0f, 0f, 100f, 100f);
            second.AddComponent<UiLayer>();
            nested = UiKit.Box(first, "Nested", 0f, 0f, 50f, 50f);
            nested.AddComponent<UiLayer>();

            // Built last, but its canvas sorts lower.
            low = UiKit.Canvas(host.Engine, "Low", 0).SceneObject;
            low.AddComponent<UiLayer>();
        });

        var layers = host.Engine.Ui.Layers;
        // Canvases come in rising sort order, and within a canvas each object comes before its
        // children and its later siblings. Nested was built after Second but is listed before it,
        // because it belongs to First.
        Assert.Equal(["Low", "First", "Nested", "Second"], Names(layers.Shown));
        Assert.Same(second.GetComponent<UiLayer>(), layers.Top);

        // First takes its child along, so Nested, being drawn last, becomes the top layer.
        first.SetAsLastSibling();
        Assert.Equal(["Low", "Second", "First", "Nested"], Names(layers.Shown));
        Assert.Same(nested.GetComponent<UiLayer>(), layers.Top);

        // An inactive layer leaves the stack and a non-modal one is passed over. Top falls back to
        // Second although First is still drawn after it.
        nested.SetActive(false);
        first.GetComponent<UiLayer>()!.Modal = false;
        Assert.Same(second.GetComponent<UiLayer>(), layers.Top);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFramesAskingTheStackAllocateNothing(bool dialogShown)
    {
        using var host = new HeadlessHost();
        var stack = new Stack(host);
        var heard = 0;
        host.Engine.Build(() => stack.Play.AddComponent(new KeyListener(() => heard++)));
        stack.Dialog.SetActive(dialogShown);
        // Warm-up frames, so that buffers and other things made on first use are not counted
        // below.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
        }

        // The counter covers the current thread only and never goes down, so equal readings mean
        // that no step allocated anything on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            host.Step();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // No key was pressed, so the listener must have stayed silent through all the frames.
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// Keeps the order of the list, bottom layer first, so the result can be compared with a plain
    /// list of names.
    /// </summary>
    private static List<string> Names(IReadOnlyList<UiLayer> layers)
    {
        var names = new List<string>();
        foreach (var layer in layers)
        {
            names.Add(layer.SceneObject.Name);
        }

        return names;
    }

    /// <summary>A game shortcut on Esc, as a level's pause key is: it acts only while its layer owns the input.</summary>
    private sealed class KeyListener(Action heard) : Script
    {
        protected override void OnFrame()
        {
            // The key is tested first, so ownership is asked only in a frame where Esc went down.
            if (Engine.Input.WasPressed(Key.Escape) && Engine.Ui.Layers.OwnsInput(SceneObject))
            {
                heard();
            }
        }
    }
}
