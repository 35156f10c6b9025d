using System.Runtime.CompilerServices;
using Gravesteel.Engine;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Menu;

/// <summary>
/// Tells a shown overlay when Esc is meant for it: pressed this frame, the overlay's focus scope is the topmost
/// one, no text field had the keyboard at the end of the last frame (that Esc only ends the edit), and no other
/// overlay has taken this frame's Esc already (so one press closes one overlay, not the one under it as well).
/// </summary>
internal sealed class EscapeWatch
{
    // The frame whose Esc was taken, per engine: engines of tests run one after another in one process.
    private static readonly ConditionalWeakTable<GameEngine, StrongBox<long>> TakenFrames = new();

    private FocusScope? scope;
    private bool noted;
    private bool wasEditing;

    /// <summary>Forgets the last frame's editing, for a panel just shown or hidden.</summary>
    public void Reset() => wasEditing = false;

    /// <summary>From the panel's per-frame step; true takes this frame's Esc.</summary>
    public bool WasPressed(Script panel)
    {
        var engine = panel.Engine;
        if (wasEditing || !engine.Input.WasPressed(Key.Escape))
        {
            return false;
        }

        // Before its first after-frame step a panel answers for the scope on its own object.
        var target = noted ? scope : panel.SceneObject.GetComponent<FocusScope>();
        if (target is not null && !ReferenceEquals(engine.Ui.Navigation.ActiveScope, target))
        {
            return false;
        }

        var taken = TakenFrames.GetOrCreateValue(engine);
        var frame = engine.Time.FrameCount;
        if (taken.Value == frame)
        {
            return false;
        }

        taken.Value = frame;
        return true;
    }

    /// <summary>From the panel's after-frame step: the scope it answers for (none: always topmost).</summary>
    public void Note(Script panel, FocusScope? panelScope)
    {
        scope = panelScope;
        noted = true;
        wasEditing = panel.Engine.Ui.FocusedField is not null;
    }
}
