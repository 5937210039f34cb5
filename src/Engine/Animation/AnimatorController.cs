using System.Collections.Concurrent;

namespace Tervalor.Engine.Animation;

public enum ConditionKind
{
    /// <summary>The trigger was fired; taking the transition uses it up.</summary>
    Trigger,

    /// <summary>The bool parameter is true.</summary>
    IsTrue,

    /// <summary>The bool parameter is false.</summary>
    IsFalse,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionKind Kind)
{
    public static AnimatorCondition Trigger(string name) => new(name, ConditionKind.Trigger);

    public static AnimatorCondition IsTrue(string name) => new(name, ConditionKind.IsTrue);

    public static AnimatorCondition IsFalse(string name) => new(name, ConditionKind.IsFalse);
}

/// <summary>A move from one state (or from any state) to another when all its conditions hold, or, with
/// <see cref="WhenFinished"/>, when a clip that does not loop has played to its end.</summary>
public sealed class AnimatorTransition
{
    internal int[] parameterIndices = [];

    /// <summary>The state it leaves; null: any state.</summary>
    public string? From { get; init; }

    public required string To { get; init; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = [];

    /// <summary>Taken only once the state's clip has finished (a clip that does not loop).</summary>
    public bool WhenFinished { get; init; }

    /// <summary>An any-state transition into the state already playing restarts it only when this is set.</summary>
    public bool CanRestartSelf { get; init; }
}

/// <summary>
/// The shared definition of an animated object: named states (each plays one clip), the default state, and
/// the transitions between them on triggers and bools. Built once per template family and shared by every
/// <see cref="Animator"/>; do not change it while animators use it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private readonly List<string> stateOrder = [];
    private readonly List<AnimatorTransition> transitions = [];
    private readonly Dictionary<string, int> parameters = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> warnedNames = new(StringComparer.Ordinal);

    /// <summary>The state entered at start; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<string> States => stateOrder;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public int ParameterCount => parameters.Count;

    /// <summary>Adds a state playing <paramref name="clip"/>, named after the clip unless named here.</summary>
    public AnimatorController AddState(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (!states.TryAdd(name, clip))
            throw new ArgumentException($"State \"{name}\" is already defined.", nameof(name));
        stateOrder.Add(name);
        DefaultState ??= name;
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (!states.ContainsKey(transition.To))
            throw new ArgumentException($"Transition to unknown state \"{transition.To}\".", nameof(transition));
        if (transition.From != null && !states.ContainsKey(transition.From))
            throw new ArgumentException($"Transition from unknown state \"{transition.From}\".", nameof(transition));
        var indices = new int[transition.Conditions.Count];
        for (var i = 0; i < indices.Length; i++)
            indices[i] = DeclareParameter(transition.Conditions[i].Parameter);
        transition.parameterIndices = indices;
        transitions.Add(transition);
        return this;
    }

    /// <summary>From any state to <paramref name="to"/> when <paramref name="trigger"/> fires.</summary>
    public AnimatorController OnTrigger(string trigger, string to) =>
        AddTransition(new AnimatorTransition { To = to, Conditions = [AnimatorCondition.Trigger(trigger)] });

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once its clip has finished.</summary>
    public AnimatorController AfterFinished(string from, string to) =>
        AddTransition(new AnimatorTransition { From = from, To = to, WhenFinished = true });

    /// <summary>Makes a parameter known without a transition (so setting it is not reported as unknown).</summary>
    public int DeclareParameter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!parameters.TryGetValue(name, out var index))
        {
            index = parameters.Count;
            parameters.Add(name, index);
        }
        return index;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public AnimationClip? ClipOf(string state) => states.GetValueOrDefault(state);

    internal int ParameterIndex(string name) => parameters.GetValueOrDefault(name, -1);

    /// <summary>True the first time a name is reported, so a missing parameter warns once per controller.</summary>
    internal bool FirstReport(string name) => warnedNames.TryAdd(name, 0);
}
