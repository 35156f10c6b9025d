namespace Gravesteel.Engine.Animation;

/// <summary>
/// A switch from one state (or from any state) to another, taken at the start of a frame's advance while every
/// condition holds. A transition without conditions is taken as soon as its source state is current.
/// Made by <see cref="AnimationController.AddTransition"/>; add conditions with the When methods.
/// </summary>
public sealed class AnimationTransition
{
    private readonly AnimationController owner;
    private readonly List<Condition> conditions = new(2);

    internal AnimationTransition(AnimationController owner, string? from, string to)
    {
        this.owner = owner;
        From = from;
        To = to;
    }

    /// <summary>The source state; null means any state other than <see cref="To"/>.</summary>
    public string? From { get; }

    public string To { get; }

    /// <summary>Index of the source state, -1 for any; valid only when <see cref="IsUsable"/>.</summary>
    internal int FromIndex { get; set; }

    internal int ToIndex { get; set; }

    /// <summary>False when a state or parameter it names does not exist; such a transition is never taken.</summary>
    internal bool IsUsable { get; set; }

    internal int ConditionCount => conditions.Count;

    /// <summary>While the bool parameter is true.</summary>
    public AnimationTransition WhenTrue(string parameter) => Add(parameter, ConditionKind.IsTrue, 0f);

    /// <summary>While the bool parameter is false.</summary>
    public AnimationTransition WhenFalse(string parameter) => Add(parameter, ConditionKind.IsFalse, 0f);

    /// <summary>While the float parameter is above the threshold.</summary>
    public AnimationTransition WhenGreater(string parameter, float threshold) => Add(parameter, ConditionKind.Greater, threshold);

    /// <summary>While the float parameter is below the threshold.</summary>
    public AnimationTransition WhenLess(string parameter, float threshold) => Add(parameter, ConditionKind.Less, threshold);

    public override string ToString() => $"{From ?? "any state"} -> {To}";

    internal Condition GetCondition(int index) => conditions[index];

    internal static bool Holds(ConditionKind kind, float threshold, float value) => kind switch
    {
        ConditionKind.IsTrue => value != 0f,
        ConditionKind.IsFalse => value == 0f,
        ConditionKind.Greater => value > threshold,
        _ => value < threshold,
    };

    internal void SetCondition(int index, Condition condition) => conditions[index] = condition;

    private AnimationTransition Add(string parameter, ConditionKind kind, float threshold)
    {
        conditions.Add(new Condition(parameter ?? string.Empty, kind, threshold, -1));
        owner.MarkChanged();
        return this;
    }

    internal enum ConditionKind
    {
        IsTrue,
        IsFalse,
        Greater,
        Less,
    }

    /// <summary>One test of a parameter; the index is filled in when the controller resolves names.</summary>
    internal readonly record struct Condition(string Parameter, ConditionKind Kind, float Threshold, int ParameterIndex)
    {
        public bool NeedsFloat => Kind is ConditionKind.Greater or ConditionKind.Less;
    }
}
