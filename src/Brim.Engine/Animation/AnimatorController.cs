namespace Brim.Engine;

/// <summary>
/// The states an <see cref="Animator"/> moves between: each plays a clip at a speed; transitions leave a state
/// when their trigger is set, once the state has played to the transition's exit time (when it has one).
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (!_states.TryAdd(name, state)) throw new ArgumentException($"The controller already has a state called '{name}'.", nameof(name));
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);
}

/// <summary>A named state: a clip played at a speed, and the ways out of it.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, float speed)
{
    private readonly List<AnimatorTransition> _transitions = new();

    public string Name { get; } = name;

    public AnimationClip? Clip { get; set; } = clip;

    public float Speed { get; set; } = speed;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>
    /// Leaves for <paramref name="destination"/> when <paramref name="trigger"/> is set; with an exit time (a fraction
    /// of the clip, 1 its end), not before the state has played that far.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState destination, string trigger, float? exitTime = null)
    {
        var transition = new AnimatorTransition(destination, trigger, exitTime);
        _transitions.Add(transition);
        return transition;
    }
}

public sealed record AnimatorTransition(AnimatorState Destination, string Trigger, float? ExitTime);

/// <summary>Where an animator is: its state, and how far through the state's clip (1 is one full play; looping clips go past it).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
