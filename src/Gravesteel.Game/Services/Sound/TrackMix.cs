namespace Gravesteel.Game.Services.Sound;

/// <summary>
/// Mixes loop-long tracks that finish in any order into a dry mix and an effect send, always in the order of their
/// numbers, so the sum is the same every time; a track is let go once it is in.
/// </summary>
internal sealed class TrackMix(int length, (float Dry, float Send)[] gains)
{
    private readonly Lock gate = new();
    private readonly float[]?[] waiting = new float[]?[gains.Length];
    private int next;

    public float[] Dry { get; } = new float[length];

    public float[] Send { get; } = new float[length];

    /// <summary>Hands in track <paramref name="number"/>; it is mixed now if every track before it is in.</summary>
    public void Add(int number, float[] track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (track.Length != Dry.Length)
        {
            throw new ArgumentException($"Track {number} is {track.Length} samples long, not {Dry.Length}.", nameof(track));
        }

        lock (gate)
        {
            waiting[number] = track;
            while (next < waiting.Length && waiting[next] is { } ready)
            {
                var (dry, send) = gains[next];
                for (var i = 0; i < ready.Length; i++)
                {
                    Dry[i] += ready[i] * dry;
                    Send[i] += ready[i] * send;
                }

                waiting[next] = null;
                next++;
            }
        }
    }
}
