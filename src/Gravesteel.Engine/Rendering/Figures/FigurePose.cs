using System.Runtime.CompilerServices;

namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>One value per <see cref="PoseChannel"/>: offsets in metres, angles in radians.</summary>
[InlineArray(PoseChannel.Count)]
internal struct FigurePose
{
    private float element;

    /// <summary>Blends two poses channel by channel; t is not clamped.</summary>
    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t)
    {
        var result = default(FigurePose);
        for (var i = 0; i < PoseChannel.Count; i++)
        {
            result[i] = a[i] + ((b[i] - a[i]) * t);
        }

        return result;
    }

    /// <summary>A copy with some channels set, for building key poses.</summary>
    public readonly FigurePose With(params ReadOnlySpan<(int Channel, float Value)> values)
    {
        var result = this;
        foreach (var (channel, value) in values)
        {
            result[channel] = value;
        }

        return result;
    }
}
