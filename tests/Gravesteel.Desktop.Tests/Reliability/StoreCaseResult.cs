namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// What a store case left: its plan, its folder, the watched files' bytes and what lay outside the data folder
/// before the run, the window run, and the print-store run after it (when the plan asked for one).
/// </summary>
internal sealed record StoreCaseResult(
    StoreCase.Plan Plan, string Folder, IReadOnlyDictionary<string, byte[]> WatchedBefore, IReadOnlyList<string> OutsideBefore, GameRun Run, GameRun? Printed);
