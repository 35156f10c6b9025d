/*
 * Turns engine callbacks into text so a test can compare the exact order of hooks across several
 * scripts. The overrides append to Entries, and created, first-frame and frame then call an
 * optional action, which lets a test act from inside that hook. Scripts whose order is to be
 * compared must be given the same list, since a new script starts with its own.
 */
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Core;

/// <summary>A script that writes every hook it receives into a shared journal as "label:hook".</summary>
internal class Journal : Script
{
    public List<string> Entries { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Journal>? OnCreatedAction { get; set; }

    public Action<Journal>? OnFirstFrameAction { get; set; }

    public Action<Journal>? OnFrameAction { get; set; }

    protected override void OnCreated()
    {
        Entries.Add($"{Label}:created");
        // Runs after the entry is added, so whatever the action writes follows the hook's own
        // entry.
        OnCreatedAction?.Invoke(this);
    }

    protected override void OnShown() => Entries.Add($"{Label}:shown");

    protected override void OnFirstFrame()
    {
        Entries.Add($"{Label}:first");
        OnFirstFrameAction?.Invoke(this);
    }

    protected override void OnFrame()
    {
        Entries.Add($"{Label}:frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnAfterFrame() => Entries.Add($"{Label}:after");

    protected override void OnHidden() => Entries.Add($"{Label}:hidden");

    protected override void OnDestroyed() => Entries.Add($"{Label}:destroyed");

    protected override void OnAppPaused() => Entries.Add($"{Label}:paused");

    protected override void OnAppResumed() => Entries.Add($"{Label}:resumed");
}
