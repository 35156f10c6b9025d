namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>What a game case left: its plan, its folder, the watched file's bytes before the run, the run.</summary>
internal sealed record GameCaseResult(GameCase.Plan Plan, string Folder, byte[]? WatchedBefore, GameRun Run);
