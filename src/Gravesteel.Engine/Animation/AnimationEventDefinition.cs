namespace Gravesteel.Engine.Animation;

/// <summary>A method called by name on the object's components when a state's time passes <see cref="Time"/>.</summary>
public sealed class AnimationEventDefinition
{
    internal AnimationEventDefinition(float time, string methodName)
    {
        Time = time;
        MethodName = methodName;
    }

    /// <summary>Seconds into the state, from 0 to the state's length.</summary>
    public float Time { get; }

    public string MethodName { get; }

    public override string ToString() => $"{MethodName} at {Time} s";
}
