namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>What a game case left: its plan, its folder, the watched files' bytes before the run, the run.</summary>
internal sealed record GameCaseResult(GameCase.Plan Plan, string Folder, IReadOnlyDictionary<string, byte[]> WatchedBefore, GameRun Run);
