/*
 * Builds one object with four kinds of script, steps the engine and compares the order in which
 * their overrides wrote to a shared list. Each script appends its name and the phase it ran in, so
 * the list shows both who was stepped and when. Quiet writes nothing and is there as a script
 * without a step.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Core;

/// <summary>The engine steps only the scripts whose type has a step; every inherited step must still run.</summary>
public sealed class StepSelectionTests
{
    [Fact]
    public void Steps_declared_on_a_base_script_run_for_derived_scripts_in_creation_order()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var o = host.Engine.CreateObject("o");
        o.AddComponent(new Derived { Order = order, Name = "derived" });
        o.AddComponent(new AfterOnly { Order = order, Name = "after" });
        o.AddComponent(new Stepper { Order = order, Name = "stepper" });
        o.AddComponent<Quiet>();

        host.Step();
        // Only the second frame is compared, so whatever the first one recorded is dropped.
        order.Clear();
        host.Step();

        // "after" was added before "stepper" yet comes last, because after-frame steps run once
        // the frame steps are done.
        Assert.Equal(["derived frame", "stepper frame", "after after-frame"], order);
    }

    private class Stepper : Script
    {
        public List<string> Order { get; init; } = [];

        public string Name { get; init; } = "";

        protected override void OnFrame() => Order.Add($"{Name} frame");
    }

    /// <summary>
    /// Declares no step of its own, so "derived frame" can only come from the inherited override.
    /// </summary>
    private sealed class Derived : Stepper
    {
    }

    private sealed class AfterOnly : Script
    {
        public List<string> Order { get; init; } = [];

        public string Name { get; init; } = "";

        protected override void OnAfterFrame() => Order.Add($"{Name} after-frame");
    }

    private sealed class Quiet : Script
    {
    }
}
