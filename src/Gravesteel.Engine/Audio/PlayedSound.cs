namespace Gravesteel.Engine.Audio;

/// <summary>One start of a voice as the headless back-end saw it.</summary>
public readonly record struct PlayedSound(string ClipName, float Volume, float Pitch, bool Loop, bool Overlapping, double StartedAt);
