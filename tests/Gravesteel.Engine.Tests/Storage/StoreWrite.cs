namespace Gravesteel.Engine.Tests.Storage;

/// <summary>One write the store writer made: its sequence number, key, kind ("int", "text", "delete") and value as text.</summary>
internal readonly record struct StoreWrite(int Sequence, string Key, string Kind, string Value);
