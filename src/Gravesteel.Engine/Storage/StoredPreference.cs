namespace Gravesteel.Engine.Storage;

/// <summary>One stored key: either an integer or a text value.</summary>
public readonly record struct StoredPreference(string Key, PreferenceType Type, int IntValue, string? TextValue);
