using System.Reflection;
using System.Runtime.InteropServices;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Animation;

/// <summary>
/// Plays named states on game time so the renderer can pose a model and scripts hear timed events.
/// Each frame, while the object is shown and game time passes, the controller first takes at most one transition
/// whose conditions hold, then moves the current state's time on by the frame's game seconds times
/// <see cref="Speed"/>.
/// <para>
/// An event fires when an advance moves the state's time from t0 to t1 with t0 &lt;= event time &lt; t1; a cycle
/// that ends during the advance also fires the events at its very end. So an event at 0 fires on the first advance
/// after the state starts, restarts or loops, and every event fires once per cycle however big the step is, in time
/// order. A non-looping state fires its last events, then switches to its following state, which gets the rest of
/// the step; without one it holds its last pose. An event calls the method by name on every other component of
/// the object that has one.
/// </para>
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>The shortest state, in seconds; shorter lengths are raised to it.</summary>
    public const float MinimumLength = 0.001f;

    // More cycles than this in one advance skip their events rather than stall the frame.
    private const int MaxSegmentsPerAdvance = 64;

    private readonly List<AnimationStateDefinition> states = new(8);
    private readonly Dictionary<string, int> stateIndices = new(StringComparer.Ordinal);
    private readonly List<int> nextIndices = new(8);
    private readonly List<AnimationTransition> transitions = new(8);

    // The usable transitions and their conditions, resolved into flat arrays: a crowd tests them every frame.
    private ResolvedTransition[] resolvedTransitions = [];
    private ResolvedCondition[] resolvedConditions = [];
    private int resolvedTransitionCount;

    // Each state's length, looping, follower and whether it has events, side by side for the frame's step.
    private ResolvedState[] resolvedStates = [];
    private bool eventsChanged;
    private readonly List<string> parameterNames = new(4);
    private readonly List<bool> parameterIsFloat = new(4);
    private readonly List<float> parameterDefaults = new(4);
    private readonly List<float> parameterValues = new(4);
    private readonly Dictionary<string, int> parameterIndices = new(StringComparer.Ordinal);

    // Scripts set the same few parameters every frame with the same literal strings: those are found by
    // reference before the name is hashed. Parameters are never removed, so an entry stays right.
    private readonly string?[] recentNames = new string?[4];
    private readonly int[] recentIndices = new int[4];
    private int nextRecent;
    private readonly HashSet<string> warnedParameters = new(StringComparer.Ordinal);
    private readonly HashSet<AnimationEventDefinition> warnedEvents = [];
    private List<(bool IsError, string Message)>? earlyMessages;
    private GameEngine? engine;
    private string? defaultStateName;
    private int defaultIndex;
    private int current = -1;
    private float time;
    private float speed = 1f;
    private int entryCount;
    private bool changed;
    private bool started;

    /// <summary>The current state's name; empty before any state was added.</summary>
    public string CurrentState => current >= 0 ? states[current].Name : string.Empty;

    /// <summary>Seconds into the current cycle of the current state.</summary>
    public float StateTime => time;

    /// <summary>How far through the current cycle, 0..1; 1 while a finished non-looping state holds.</summary>
    public float NormalizedTime => current >= 0 ? Math.Clamp(time / states[current].Length, 0f, 1f) : 0f;

    /// <summary>Length in seconds of the current state, 0 when there is none.</summary>
    public float CurrentLength => current >= 0 ? states[current].Length : 0f;

    /// <summary>Multiplies game time; 0 holds the pose. Negative or non-finite values are refused.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Report(isError: false, $"speed {value} is not a finite number of at least 0; keeping {speed}.");
                return;
            }

            speed = value;
        }
    }

    /// <summary>The state the controller starts in and returns to on <see cref="Reset"/>; the first added by default.</summary>
    public string? DefaultState
    {
        get => defaultStateName ?? (states.Count > 0 ? states[0].Name : null);
        set
        {
            defaultStateName = value;
            MarkChanged();
        }
    }

    public IReadOnlyList<AnimationStateDefinition> States => states;

    internal bool IsRegistered { get; set; }

    /// <summary>Adds a named state; a duplicate or empty name is refused and logged (the returned state is then unused).</summary>
    /// <param name="name">Unique within this controller.</param>
    /// <param name="length">Seconds one cycle lasts.</param>
    /// <param name="loop">Whether it starts over at its end.</param>
    /// <param name="next">For a non-looping state, the state that follows when it ends; null holds its last pose.</param>
    public AnimationStateDefinition AddState(string name, float length, bool loop = true, string? next = null)
    {
        if (string.IsNullOrWhiteSpace(name) || stateIndices.ContainsKey(name))
        {
            Report(isError: true, string.IsNullOrWhiteSpace(name) ? "a state needs a name; ignored." : $"state \"{name}\" already exists; ignored.");
            return new AnimationStateDefinition(null, name ?? string.Empty, MinimumLength, loop, next);
        }

        if (!float.IsFinite(length) || length < MinimumLength)
        {
            Report(isError: true, $"state \"{name}\" has length {length} s; it lasts {MinimumLength} s instead.");
            length = MinimumLength;
        }

        var state = new AnimationStateDefinition(this, name, length, loop, next);
        stateIndices.Add(name, states.Count);
        states.Add(state);
        MarkChanged();
        return state;
    }

    /// <summary>A transition from one named state to another; add its conditions on the result.</summary>
    public AnimationTransition AddTransition(string from, string to)
    {
        var transition = new AnimationTransition(this, from, to ?? string.Empty);
        if (from is null || to is null)
        {
            Report(isError: true, "a transition needs a source and a target state; ignored.");
            return transition;
        }

        transitions.Add(transition);
        MarkChanged();
        return transition;
    }

    /// <summary>A transition taken from whatever state is current, except the target itself.</summary>
    public AnimationTransition AddTransitionFromAny(string to)
    {
        var transition = new AnimationTransition(this, null, to ?? string.Empty);
        if (to is null)
        {
            Report(isError: true, "a transition needs a target state; ignored.");
            return transition;
        }

        transitions.Add(transition);
        MarkChanged();
        return transition;
    }

    public void AddBool(string name, bool defaultValue = false) => AddParameter(name, isFloat: false, defaultValue ? 1f : 0f);

    public void AddFloat(string name, float defaultValue = 0f) => AddParameter(name, isFloat: true, defaultValue);

    public bool HasParameter(string name) => name is not null && parameterIndices.ContainsKey(name);

    /// <summary>Sets a bool parameter; an unknown name is logged once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (TryFindParameter(name, isFloat: false, out var index))
        {
            parameterValues[index] = value ? 1f : 0f;
        }
    }

    /// <summary>A bool parameter's value; false (and one warning) for an unknown name.</summary>
    public bool GetBool(string name) => TryFindParameter(name, isFloat: false, out var index) && parameterValues[index] != 0f;

    /// <summary>Sets a float parameter; an unknown name or a non-finite value is logged once and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (!TryFindParameter(name, isFloat: true, out var index))
        {
            return;
        }

        if (!float.IsFinite(value))
        {
            if (warnedParameters.Add(name))
            {
                Report(isError: false, $"float parameter \"{name}\" cannot be {value}; ignored.");
            }

            return;
        }

        parameterValues[index] = value;
    }

    /// <summary>A float parameter's value; 0 (and one warning) for an unknown name.</summary>
    public float GetFloat(string name) => TryFindParameter(name, isFloat: true, out var index) ? parameterValues[index] : 0f;

    /// <summary>Switches to the state and starts it from 0, even when it is the current one. An unknown name is logged.</summary>
    public void Play(string stateName)
    {
        EnsureResolved();
        if (stateName is null || !stateIndices.TryGetValue(stateName, out var index))
        {
            Report(isError: true, $"there is no state \"{stateName}\" to play; staying in \"{CurrentState}\".");
            return;
        }

        started = true;
        Enter(index);
    }

    /// <summary>Back to the default state at time 0, with every parameter at its default.</summary>
    public void Reset()
    {
        EnsureResolved();
        for (var i = 0; i < parameterValues.Count; i++)
        {
            parameterValues[i] = parameterDefaults[i];
        }

        started = true;
        if (states.Count > 0)
        {
            Enter(defaultIndex);
        }
    }

    internal override void OnAttached()
    {
        engine = Engine;
        engine.Animation.Add(this);
        if (earlyMessages is { } messages)
        {
            earlyMessages = null;
            foreach (var (isError, message) in messages)
            {
                Report(isError, message);
            }
        }
    }

    internal override void OnDetached() => engine?.Animation.Remove(this);

    internal void MarkChanged() => changed = true;

    /// <summary>A state of this controller gained an event.</summary>
    internal void MarkEventsChanged() => eventsChanged = true;

    internal void Report(bool isError, string message)
    {
        if (engine is null)
        {
            (earlyMessages ??= []).Add((isError, message));
            return;
        }

        var line = $"Animation on \"{SceneObject.Name}\": {message}";
        if (isError)
        {
            engine.Log.Error(line);
        }
        else
        {
            engine.Log.Warning(line);
        }
    }

    /// <summary>One frame: take a transition, then move on by the game seconds.</summary>
    internal void Advance(float deltaTime)
    {
        EnsureResolved();
        if (eventsChanged)
        {
            ResolveStates();
        }

        if (current < 0)
        {
            return;
        }

        started = true;
        TakeTransition();
        var delta = deltaTime * speed;
        if (delta > 0f && float.IsFinite(delta))
        {
            Step(delta);
        }
    }

    private void AddParameter(string name, bool isFloat, float defaultValue)
    {
        if (string.IsNullOrWhiteSpace(name) || parameterIndices.ContainsKey(name))
        {
            Report(isError: true, string.IsNullOrWhiteSpace(name) ? "a parameter needs a name; ignored." : $"parameter \"{name}\" already exists; ignored.");
            return;
        }

        if (!float.IsFinite(defaultValue))
        {
            Report(isError: true, $"parameter \"{name}\" cannot default to {defaultValue}; it defaults to 0.");
            defaultValue = 0f;
        }

        parameterIndices.Add(name, parameterNames.Count);
        parameterNames.Add(name);
        parameterIsFloat.Add(isFloat);
        parameterDefaults.Add(defaultValue);
        parameterValues.Add(defaultValue);
        MarkChanged();
    }

    private bool TryFindParameter(string name, bool isFloat, out int index)
    {
        for (var i = 0; i < recentNames.Length && name is not null; i++)
        {
            if (ReferenceEquals(recentNames[i], name))
            {
                index = recentIndices[i];
                if (parameterIsFloat[index] == isFloat)
                {
                    return true;
                }

                break;
            }
        }

        if (name is not null && parameterIndices.TryGetValue(name, out index) && parameterIsFloat[index] == isFloat)
        {
            recentNames[nextRecent] = name;
            recentIndices[nextRecent] = index;
            nextRecent = (nextRecent + 1) % recentNames.Length;
            return true;
        }

        index = -1;
        var key = name ?? string.Empty;
        if (warnedParameters.Add(key))
        {
            var kind = isFloat ? "float" : "bool";
            Report(isError: false, parameterIndices.ContainsKey(key)
                ? $"parameter \"{key}\" is not a {kind}; ignored."
                : $"there is no {kind} parameter \"{key}\"; ignored.");
        }

        return false;
    }

    /// <summary>Turns the names of states and parameters into indices once after each change to the setup.</summary>
    private void EnsureResolved()
    {
        if (!changed)
        {
            return;
        }

        changed = false;
        defaultIndex = 0;
        if (defaultStateName is not null && !stateIndices.TryGetValue(defaultStateName, out defaultIndex))
        {
            defaultIndex = 0;
            if (states.Count > 0)
            {
                Report(isError: true, $"there is no default state \"{defaultStateName}\"; \"{states[0].Name}\" is used.");
            }
        }

        nextIndices.Clear();
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            var next = -1;
            if (!state.Loop && state.Next is not null && !stateIndices.TryGetValue(state.Next, out next))
            {
                next = -1;
                Report(isError: true, $"state \"{state.Name}\" is followed by \"{state.Next}\", which does not exist; it holds its last pose.");
            }

            nextIndices.Add(next);
        }

        for (var i = 0; i < transitions.Count; i++)
        {
            Resolve(transitions[i]);
        }

        Flatten();
        ResolveStates();
        if (!started && states.Count > 0)
        {
            Enter(defaultIndex);
        }
    }

    private void Resolve(AnimationTransition transition)
    {
        transition.IsUsable = false;
        var fromIndex = -1;
        if (transition.From is not null && !stateIndices.TryGetValue(transition.From, out fromIndex))
        {
            Report(isError: true, $"transition {transition}: there is no state \"{transition.From}\"; it is never taken.");
            return;
        }

        if (!stateIndices.TryGetValue(transition.To, out var toIndex))
        {
            Report(isError: true, $"transition {transition}: there is no state \"{transition.To}\"; it is never taken.");
            return;
        }

        for (var c = 0; c < transition.ConditionCount; c++)
        {
            var condition = transition.GetCondition(c);
            var kind = condition.NeedsFloat ? "float" : "bool";
            if (!parameterIndices.TryGetValue(condition.Parameter, out var parameter) || parameterIsFloat[parameter] != condition.NeedsFloat)
            {
                Report(isError: true, $"transition {transition}: there is no {kind} parameter \"{condition.Parameter}\"; it is never taken.");
                return;
            }

            if (condition.NeedsFloat && !float.IsFinite(condition.Threshold))
            {
                Report(isError: true, $"transition {transition}: threshold {condition.Threshold} of \"{condition.Parameter}\" is not a number; it is never taken.");
                return;
            }

            transition.SetCondition(c, condition with { ParameterIndex = parameter });
        }

        transition.FromIndex = fromIndex;
        transition.ToIndex = toIndex;
        transition.IsUsable = true;
    }

    private void ResolveStates()
    {
        eventsChanged = false;
        if (resolvedStates.Length < states.Count)
        {
            resolvedStates = new ResolvedState[states.Count];
        }

        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            resolvedStates[i] = new ResolvedState(state.Length, state.Loop, nextIndices[i], state.EventList.Count > 0);
        }
    }

    private void Flatten()
    {
        var usable = 0;
        var conditionCount = 0;
        for (var i = 0; i < transitions.Count; i++)
        {
            if (transitions[i].IsUsable)
            {
                usable++;
                conditionCount += transitions[i].ConditionCount;
            }
        }

        if (resolvedTransitions.Length < usable)
        {
            resolvedTransitions = new ResolvedTransition[usable];
        }

        if (resolvedConditions.Length < conditionCount)
        {
            resolvedConditions = new ResolvedCondition[conditionCount];
        }

        var t = 0;
        var c = 0;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (!transition.IsUsable)
            {
                continue;
            }

            resolvedTransitions[t++] = new ResolvedTransition(transition.FromIndex, transition.ToIndex, c, transition.ConditionCount);
            for (var k = 0; k < transition.ConditionCount; k++)
            {
                var condition = transition.GetCondition(k);
                resolvedConditions[c++] = new ResolvedCondition(condition.ParameterIndex, condition.Kind, condition.Threshold);
            }
        }

        resolvedTransitionCount = usable;
    }

    private void TakeTransition()
    {
        var values = CollectionsMarshal.AsSpan(parameterValues);
        for (var i = 0; i < resolvedTransitionCount; i++)
        {
            ref readonly var transition = ref resolvedTransitions[i];
            if (transition.To == current || (transition.From >= 0 && transition.From != current))
            {
                continue;
            }

            var holds = true;
            var end = transition.FirstCondition + transition.ConditionCount;
            for (var c = transition.FirstCondition; c < end && holds; c++)
            {
                ref readonly var condition = ref resolvedConditions[c];
                holds = AnimationTransition.Holds(condition.Kind, condition.Threshold, values[condition.ParameterIndex]);
            }

            if (holds)
            {
                Enter(transition.To);
                return;
            }
        }
    }

    private readonly record struct ResolvedState(float Length, bool Loop, int Next, bool HasEvents);

    private readonly record struct ResolvedTransition(int From, int To, int FirstCondition, int ConditionCount);

    private readonly record struct ResolvedCondition(int ParameterIndex, AnimationTransition.ConditionKind Kind, float Threshold);

    private void Enter(int index)
    {
        current = index;
        time = 0f;
        entryCount++;
    }

    private void Step(float delta)
    {
        var remaining = delta;
        for (var segment = 0; ; segment++)
        {
            ref readonly var state = ref resolvedStates[current];
            var length = state.Length;
            var next = state.Next;
            if (!state.Loop && next < 0 && time >= length)
            {
                time = length;
                return;
            }

            var end = time + remaining;
            if (end < length)
            {
                if (!state.HasEvents || FireEvents(states[current], time, end, throughEnd: false))
                {
                    time = end;
                }

                return;
            }

            if (segment >= MaxSegmentsPerAdvance)
            {
                if (state.Loop)
                {
                    time = end % length;
                }
                else if (next >= 0)
                {
                    Enter(next);
                }
                else
                {
                    time = length;
                }

                return;
            }

            if (state.HasEvents && !FireEvents(states[current], time, length, throughEnd: true))
            {
                return;
            }

            remaining = end - length;
            if (state.Loop)
            {
                time = 0f;
            }
            else if (next >= 0)
            {
                Enter(next);
            }
            else
            {
                time = length;
                return;
            }
        }
    }

    /// <summary>Fires the events from..to in order; false when one of them switched the state, which ends the step.</summary>
    private bool FireEvents(AnimationStateDefinition state, float from, float to, bool throughEnd)
    {
        var events = state.EventList;
        var entry = entryCount;
        for (var i = 0; i < events.Count; i++)
        {
            var animationEvent = events[i];
            if (animationEvent.Time < from)
            {
                continue;
            }

            if (animationEvent.Time > to || (animationEvent.Time == to && !throughEnd))
            {
                break;
            }

            // An event may hide the object; the rest of the step then passes silently.
            if (IsShown && !IsDestroyed)
            {
                Fire(state, animationEvent);
            }

            if (entry != entryCount)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimationStateDefinition state, AnimationEventDefinition animationEvent)
    {
        var components = SceneObject.Components;
        var found = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is AnimationController || component.IsDestroyed)
            {
                continue;
            }

            var method = MethodLookup.Find(component.GetType(), animationEvent.MethodName);
            if (method is null)
            {
                continue;
            }

            found = true;
            try
            {
                method.Invoke(component, null);
            }
            catch (TargetInvocationException e)
            {
                var cause = e.InnerException ?? e;
                engine!.Log.Error($"{component.GetType().Name} on \"{SceneObject.Name}\": animation event \"{animationEvent.MethodName}\" of state \"{state.Name}\" failed: {cause.GetType().Name}: {cause.Message}");
            }
        }

        if (!found && warnedEvents.Add(animationEvent))
        {
            Report(isError: false, $"state \"{state.Name}\" has an event \"{animationEvent.MethodName}\" at {animationEvent.Time} s, but no component of the object has a method of that name.");
        }
    }
}
