using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Core;

/// <summary>A script that runs routines and delayed calls for the timing tests.</summary>
internal sealed class Runner : Script
{
    public List<string> Calls { get; } = [];

    // Called by name only: private on purpose.
    private void Ring() => Calls.Add($"ring@{Time.Time:0.00}");
}
