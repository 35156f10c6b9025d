namespace Gravesteel.Engine.Animation;

/// <summary>
/// One named state of an animation controller: its length, whether it loops, which state follows it when it
/// ends without looping, and its events in time order. Made by <see cref="AnimationController.AddState"/>.
/// </summary>
public sealed class AnimationStateDefinition
{
    private readonly List<AnimationEventDefinition> events = new(2);
    private readonly AnimationController? owner;

    internal AnimationStateDefinition(AnimationController? owner, string name, float length, bool loop, string? next)
    {
        this.owner = owner;
        Name = name;
        Length = length;
        Loop = loop;
        Next = next;
    }

    public string Name { get; }

    /// <summary>Seconds one cycle lasts; always above zero.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The state that follows when a non-looping state ends; null holds the last pose.</summary>
    public string? Next { get; }

    /// <summary>Events sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEventDefinition> Events => events;

    /// <summary>The same list, read without an interface call each frame.</summary>
    internal List<AnimationEventDefinition> EventList => events;

    /// <summary>
    /// Calls the method on the object's components when the state's time passes the given seconds. A time outside
    /// 0..length is clamped; an empty method name is refused. Both are logged.
    /// </summary>
    public AnimationStateDefinition AddEvent(float time, string methodName)
    {
        if (string.IsNullOrWhiteSpace(methodName))
        {
            owner?.Report(isError: true, $"Animation state \"{Name}\": an event needs a method name; ignored.");
            return this;
        }

        var clamped = float.IsFinite(time) ? Math.Clamp(time, 0f, Length) : 0f;
        if (clamped != time)
        {
            owner?.Report(isError: false, $"Animation state \"{Name}\": event \"{methodName}\" at {time} s is outside 0..{Length} s; it fires at {clamped} s.");
        }

        var at = events.Count;
        while (at > 0 && events[at - 1].Time > clamped)
        {
            at--;
        }

        events.Insert(at, new AnimationEventDefinition(clamped, methodName));
        owner?.MarkEventsChanged();
        return this;
    }

    public override string ToString() => Name;
}
