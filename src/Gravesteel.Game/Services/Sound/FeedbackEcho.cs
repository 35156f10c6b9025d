namespace Gravesteel.Game.Services.Sound;

/// <summary>A single tape-like echo: each repeat quieter and a little darker. Returns the repeats only.</summary>
internal sealed class FeedbackEcho
{
    private readonly float[] line;
    private readonly float feedback;
    private OnePoleLowPass darken;
    private int index;

    public FeedbackEcho(float delaySeconds, float feedback, float toneHz)
    {
        line = new float[Math.Max(1, Synth.Samples(delaySeconds))];
        this.feedback = Math.Clamp(feedback, 0f, 0.95f);
        darken = new OnePoleLowPass(toneHz);
    }

    public float Process(float input)
    {
        var delayed = line[index];
        line[index] = input + darken.Process(delayed) * feedback;
        index = index + 1 == line.Length ? 0 : index + 1;
        return delayed;
    }
}
