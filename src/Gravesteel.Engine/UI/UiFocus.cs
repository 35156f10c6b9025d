using Gravesteel.Engine.Input;

namespace Gravesteel.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the buttons of the topmost shown focus scope: Tab, the arrows or the pad
/// move it in reading order, Enter or the gamepad's south button presses the focused button, and the east
/// button backs out as Escape does. Outside any scope (in play) the keys are left to the game.
/// </summary>
public sealed class UiFocus
{
    private readonly GameEngine engine;
    private readonly List<FocusScope> scopes = new(16);
    private readonly List<Button> candidates = new(32);
    private long shownCounter;

    internal UiFocus(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>The button the keys act on, or null.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>The scope taking the keys: the shown one shown last.</summary>
    public FocusScope? ActiveScope => ActiveScopeOtherThan(null);

    private FocusScope? ActiveScopeOtherThan(FocusScope? excluded)
    {
        FocusScope? best = null;
        for (var i = 0; i < scopes.Count; i++)
        {
            var scope = scopes[i];
            if (!ReferenceEquals(scope, excluded) && scope.IsShown && !scope.IsDestroyed && (best is null || scope.ShownOrder > best.ShownOrder))
            {
                best = scope;
            }
        }

        return best;
    }

    /// <summary>Moves the focus to a button, for code that knows better (a panel's own default).</summary>
    public void FocusOn(Button? button) => SetFocus(button);

    internal void Add(FocusScope scope) => scopes.Add(scope);

    internal void Remove(FocusScope scope)
    {
        scopes.Remove(scope);
        if (FocusedButton is not null && scope.SceneObject.IsDestroyed)
        {
            SetFocus(null);
        }
    }

    internal void Entered(FocusScope scope)
    {
        // The scope underneath keeps its place for when this one closes.
        if (ActiveScopeOtherThan(scope) is { } below && FocusedButton is not null)
        {
            below.LastFocused = FocusedButton;
        }

        scope.ShownOrder = ++shownCounter;
        if (!scope.HasBeenShown)
        {
            scope.HasBeenShown = true;
            scope.LastFocused = scope.DefaultButton;
        }

        SetFocus(Usable(scope.LastFocused) ? scope.LastFocused : null);
    }

    internal void Left(FocusScope scope)
    {
        if (FocusedButton is not null)
        {
            scope.LastFocused = FocusedButton;
        }

        var next = ActiveScope;
        SetFocus(next is not null && Usable(next.LastFocused) ? next.LastFocused : null);
    }

    /// <summary>Once a frame, after input is applied.</summary>
    internal void Navigate()
    {
        var scope = ActiveScope;
        if (scope is null)
        {
            SetFocus(null);
            return;
        }

        var input = engine.Input;
        if (input.WasPressed(GamepadButton.East))
        {
            input.Press(Key.Escape);
        }

        if (engine.Ui.FocusedField is not null)
        {
            return;
        }

        if (FocusedButton is not null && !Usable(FocusedButton))
        {
            SetFocus(null);
        }

        var shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        var step = 0;
        if ((input.WasPressed(Key.Tab) && !shift) || input.WasPressed(Key.Down) || input.WasPressed(Key.Right)
            || input.WasPressed(GamepadButton.DPadDown) || input.WasPressed(GamepadButton.DPadRight))
        {
            step = 1;
        }
        else if ((input.WasPressed(Key.Tab) && shift) || input.WasPressed(Key.Up) || input.WasPressed(Key.Left)
            || input.WasPressed(GamepadButton.DPadUp) || input.WasPressed(GamepadButton.DPadLeft))
        {
            step = -1;
        }

        if (step != 0)
        {
            Move(scope, step);
        }

        var alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (FocusedButton is { } focused && ((input.WasPressed(Key.Enter) && !alt) || input.WasPressed(GamepadButton.South)))
        {
            focused.Click();
        }
    }

    private void Move(FocusScope scope, int step)
    {
        candidates.Clear();
        scope.SceneObject.GetComponentsInChildren(candidates);
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            if (!candidates[i].Interactable || OwnedByInnerScope(candidates[i], scope))
            {
                candidates.RemoveAt(i);
            }
        }

        if (candidates.Count == 0)
        {
            return;
        }

        SortByReadingOrder();
        var at = FocusedButton is null ? -1 : candidates.IndexOf(FocusedButton);
        var next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : (at + step + candidates.Count) % candidates.Count;
        SetFocus(candidates[next]);
    }

    // A button inside a nested scope belongs to that one.
    private static bool OwnedByInnerScope(Button button, FocusScope scope)
    {
        for (var o = button.SceneObject.Parent; o is not null && !ReferenceEquals(o, scope.SceneObject); o = o.Parent)
        {
            if (o.GetComponent<FocusScope>() is not null)
            {
                return true;
            }
        }

        return false;
    }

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

    private static bool Usable(Button? button) =>
        button is not null && !button.IsDestroyed && button.SceneObject.ActiveInHierarchy && button.Interactable;

    private void SetFocus(Button? button)
    {
        if (ReferenceEquals(button, FocusedButton))
        {
            return;
        }

        FocusedButton?.SetFocused(false);
        FocusedButton = button;
        button?.SetFocused(true);
    }
}
