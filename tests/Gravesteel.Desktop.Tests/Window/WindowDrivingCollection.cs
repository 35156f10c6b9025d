namespace Gravesteel.Desktop.Tests.Window;

/// <summary>
/// Tests that send keys and move the focus on the shared display run alone: any window another test opens takes
/// the X input focus, and the keys with it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowDrivingCollection
{
    public const string Name = "Window driving";
}
