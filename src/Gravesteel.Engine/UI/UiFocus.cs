using System.Numerics;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the controls (buttons and text fields) of the top layer of the stack. Tab and
/// Shift+Tab walk them in reading order; the arrows and the pad move to the nearest control in that direction on
/// screen; a text field reached so starts editing, and Enter or Tab ends the edit; Enter or the gamepad's south
/// button presses the focused button (or edits the focused field again);
/// Esc or the east button presses the top layer's back control, where it has one.
/// <para>
/// The focus is never lost: a layer, when shown, focuses its main control; when the focused control hides, the
/// nearest shown control of the same layer takes the focus; closing a layer gives the focus back to the control
/// that opened it. Over a layer that takes no focus (the HUD in play) the keys are left to the game.
/// </para>
/// </summary>
public sealed class UiFocus
{
    private readonly GameEngine engine;
    private readonly List<Button> buttons = new(32);
    private readonly List<InputField> fields = new(4);
    private readonly List<Component> candidates = new(32);
    private UiLayer? focusLayer;
    private ScreenRect focusRect;
    private Button? lastClicked;
    private long lastClickedFrame = -1;

    internal UiFocus(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>The control the keys act on (a button or a text field), or null.</summary>
    public Component? FocusedControl { get; private set; }

    /// <summary>The focused control when it is a button.</summary>
    public Button? FocusedButton => FocusedControl as Button;

    /// <summary>The layer whose controls the keys walk: the top layer, when it takes focus.</summary>
    public UiLayer? ActiveLayer => engine.Ui.Layers.Top is { TakesFocus: true } top ? top : null;

    /// <summary>Moves the focus to a control of the top layer, for code that knows better (a panel's own default).</summary>
    public void FocusOn(Component? control)
    {
        var top = ActiveLayer;
        if (control is null || top is null || !Usable(control) || !ReferenceEquals(UiLayerStack.LayerOf(control.SceneObject), top))
        {
            return;
        }

        SetFocus(control, top);
    }

    /// <summary>A button is about to be pressed: a layer it opens gives the focus back to it.</summary>
    internal void NoteActivated(Button button)
    {
        lastClicked = button;
        lastClickedFrame = engine.Time.FrameCount;
    }

    internal void LayerEntered(UiLayer layer)
    {
        // The button pressed this frame opened it, even if the press also hid that button's own layer. Only a live
        // control may be remembered: a stale one would keep a whole unloaded scene alive.
        var clickedNow = lastClickedFrame == engine.Time.FrameCount && lastClicked is { IsDestroyed: false } ? lastClicked : null;
        layer.Opener = clickedNow ?? (Usable(FocusedControl) ? FocusedControl : null);

        // Shown afresh, a layer starts on its main control, unless it comes back because what it opened closed.
        layer.LastFocused = layer.PendingReturn is { IsDestroyed: false } back ? back : null;
        layer.PendingReturn = null;
        Refocus();
    }

    /// <summary>A layer was destroyed: nothing may keep pointing at it or through it.</summary>
    internal void LayerRemoved(UiLayer layer)
    {
        layer.Opener = null;
        layer.LastFocused = null;
        layer.PendingReturn = null;
        if (ReferenceEquals(focusLayer, layer))
        {
            focusLayer = null;
            Mark(FocusedControl, false);
            FocusedControl = null;
        }

        if (lastClicked is { IsDestroyed: true })
        {
            lastClicked = null;
        }
    }

    internal void LayerLeft(UiLayer layer)
    {
        if (layer.Opener is { IsDestroyed: false } opener && UiLayerStack.LayerOf(opener.SceneObject) is { } below && !ReferenceEquals(below, layer))
        {
            // The opener's layer may be hidden still, about to come back (a panel that replaced the menu).
            if (below.IsShown)
            {
                below.LastFocused = opener;
            }
            else
            {
                below.PendingReturn = opener;
            }
        }

        layer.Opener = null;
        if (ReferenceEquals(focusLayer, layer))
        {
            // The focus goes with the layer; nothing of it may stay marked.
            SetFocus(null, null);
        }

        Refocus();
    }

    /// <summary>Once a frame, after input is applied.</summary>
    internal void Navigate()
    {
        try
        {
            NavigateFrame();
        }
        finally
        {
            // Nothing of an unloaded scene may stay reachable from here.
            candidates.Clear();
            if (lastClickedFrame != engine.Time.FrameCount)
            {
                lastClicked = null;
            }
        }
    }

    private void NavigateFrame()
    {
        var ui = engine.Ui;
        var input = engine.Input;
        var frame = engine.Time.FrameCount;
        var top = ui.Layers.Top;

        var back = (input.WasPressed(Key.Escape) && ui.EscapeTakenFrame != frame) || input.WasPressed(GamepadButton.East);
        if (back && top?.BackButton is { } backButton && Usable(backButton))
        {
            Activate(backButton);
            return;
        }

        if (top is null || !top.TakesFocus)
        {
            SetFocus(null, null);
            return;
        }

        Refocus();
        if (ui.FocusedField is not null)
        {
            // Editing: the field has the keys; Tab has already ended the edit when pressed.
            return;
        }

        var shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.WasPressed(Key.Tab))
        {
            Walk(top, shift ? -1 : 1);
        }
        else if (Direction(input) is { } direction)
        {
            Step(top, direction);
        }

        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        var enter = input.WasPressed(Key.Enter) && !alt && ui.EnterTakenFrame != frame;
        if (!enter && !input.WasPressed(GamepadButton.South))
        {
            return;
        }

        switch (FocusedControl)
        {
            case Button button when Usable(button):
                Activate(button);
                break;
            case InputField field when Usable(field):
                field.Focus();
                break;
        }
    }

    private static Vector2? Direction(InputState input)
    {
        if (input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DPadDown))
        {
            return new Vector2(0f, 1f);
        }

        if (input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DPadUp))
        {
            return new Vector2(0f, -1f);
        }

        if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DPadRight))
        {
            return new Vector2(1f, 0f);
        }

        if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DPadLeft))
        {
            return new Vector2(-1f, 0f);
        }

        return null;
    }

    private void Activate(Button button)
    {
        NoteActivated(button);
        button.Click();
    }

    /// <summary>Puts the focus where it belongs when the top layer changed or the focused control went away.</summary>
    private void Refocus()
    {
        var ui = engine.Ui;
        var top = ui.Layers.Top;
        if (ui.FocusedField is { } editing && !ReferenceEquals(UiLayerStack.LayerOf(editing.SceneObject), top))
        {
            // A layer came over the field being edited: the edit ends.
            ui.EndEdit(editing);
        }

        if (top is null || !top.TakesFocus)
        {
            SetFocus(null, null);
            return;
        }

        var current = FocusedControl;
        if (ReferenceEquals(focusLayer, top) && Usable(current) && ReferenceEquals(UiLayerStack.LayerOf(current!.SceneObject), top))
        {
            return;
        }

        Component? next = null;
        if (ReferenceEquals(focusLayer, top) && current is not null)
        {
            // The focused control hid: its nearest neighbour in the same layer takes over.
            next = Nearest(top, focusRect.Center);
        }

        if (next is null && Belongs(top.LastFocused, top))
        {
            next = top.LastFocused;
        }

        if (next is null && top.DefaultButton is { IsDestroyed: false } main)
        {
            // A hidden main control hands over to whatever stands nearest its place (CLOSE where CLAIM was).
            next = Belongs(main, top) ? main : Nearest(top, engine.Ui.ScreenRectOf(main.SceneObject).Center);
        }

        next ??= First(top);
        SetFocus(next, top);
        candidates.Clear();
    }

    private void Walk(UiLayer layer, int step)
    {
        Collect(layer);
        if (candidates.Count == 0)
        {
            return;
        }

        SortByReadingOrder();
        var at = FocusedControl is null ? -1 : candidates.IndexOf(FocusedControl);
        var next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (at + step + candidates.Count) % candidates.Count;
        MoveTo(candidates[next], layer);
    }

    // A text field reached from the keys is ready for typing at once.
    private void MoveTo(Component control, UiLayer layer)
    {
        SetFocus(control, layer);
        if (control is InputField field)
        {
            field.Focus();
        }
    }

    // The nearest control whose centre lies that way (within 45 degrees of it), weighing sideways distance double;
    // none there keeps the focus, so Right at a row's end does not leap to a corner of the screen.
    private void Step(UiLayer layer, Vector2 direction)
    {
        Collect(layer);
        var ui = engine.Ui;
        var from = FocusedControl is not null ? ui.ScreenRectOf(FocusedControl.SceneObject).Center : focusRect.Center;
        Component? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (ReferenceEquals(candidate, FocusedControl))
            {
                continue;
            }

            var offset = ui.ScreenRectOf(candidate.SceneObject).Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }

            var sideways = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (sideways > along)
            {
                continue;
            }

            var score = along + (2f * sideways);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best is not null)
        {
            MoveTo(best, layer);
        }
        else if (FocusedControl is null)
        {
            SetFocus(First(layer), layer);
        }
    }

    private Component? Nearest(UiLayer layer, Vector2 point)
    {
        Collect(layer);
        Component? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var distance = Vector2.DistanceSquared(engine.Ui.ScreenRectOf(candidates[i].SceneObject).Center, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidates[i];
            }
        }

        return best;
    }

    private Component? First(UiLayer layer)
    {
        Collect(layer);
        if (candidates.Count == 0)
        {
            return null;
        }

        SortByReadingOrder();
        return candidates[0];
    }

    /// <summary>The shown, usable controls of the layer, leaving out those of layers nested in it.</summary>
    private void Collect(UiLayer layer)
    {
        candidates.Clear();
        buttons.Clear();
        fields.Clear();
        layer.SceneObject.GetComponentsInChildren(buttons);
        layer.SceneObject.GetComponentsInChildren(fields);
        for (var i = 0; i < buttons.Count; i++)
        {
            if (Belongs(buttons[i], layer))
            {
                candidates.Add(buttons[i]);
            }
        }

        for (var i = 0; i < fields.Count; i++)
        {
            if (Belongs(fields[i], layer))
            {
                candidates.Add(fields[i]);
            }
        }

        buttons.Clear();
        fields.Clear();
    }

    private static bool Belongs(Component? control, UiLayer layer) =>
        Usable(control) && ReferenceEquals(UiLayerStack.LayerOf(control!.SceneObject), layer);

    // Rows top to bottom (within half a row), then left to right; insertion sort keeps it allocation-free.
    private void SortByReadingOrder()
    {
        var ui = engine.Ui;
        for (var i = 1; i < candidates.Count; i++)
        {
            var item = candidates[i];
            var rect = ui.ScreenRectOf(item.SceneObject);
            var j = i - 1;
            while (j >= 0 && Before(rect, ui.ScreenRectOf(candidates[j].SceneObject)))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }

            candidates[j + 1] = item;
        }
    }

    private static bool Before(ScreenRect a, ScreenRect b)
    {
        var rowTolerance = MathF.Min(a.Height, b.Height) / 2f;
        if (MathF.Abs(a.Center.Y - b.Center.Y) > rowTolerance)
        {
            return a.Center.Y < b.Center.Y;
        }

        return a.Center.X < b.Center.X;
    }

    private static bool Usable(Component? control) => control switch
    {
        Button button => !button.IsDestroyed && button.SceneObject.ActiveInHierarchy && button.Interactable,
        InputField field => !field.IsDestroyed && field.SceneObject.ActiveInHierarchy && field.Interactable,
        _ => false,
    };

    private void SetFocus(Component? control, UiLayer? layer)
    {
        if (!ReferenceEquals(focusLayer, layer) && focusLayer is not null && Usable(FocusedControl) && !focusLayer.IsDestroyed)
        {
            // The layer left behind keeps its place for when it is on top again.
            focusLayer.LastFocused = FocusedControl;
        }

        focusLayer = layer;
        if (!ReferenceEquals(control, FocusedControl))
        {
            Mark(FocusedControl, false);
            FocusedControl = control;
            Mark(control, true);
        }

        if (control is not null)
        {
            ScrollView.BringIntoView(control.SceneObject);
            focusRect = engine.Ui.ScreenRectOf(control.SceneObject);
        }
    }

    private static void Mark(Component? control, bool focused)
    {
        switch (control)
        {
            case Button button:
                button.SetFocused(focused);
                break;
            case InputField field:
                field.SetFocusRing(focused);
                break;
        }
    }
}
