namespace Brim.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: every frame it advances the current state by the
/// scaled frame time times <see cref="Speed"/> and the state's speed, samples the state's clip onto the object and
/// its children, and takes the first transition whose trigger is set and whose exit time has come. A trigger stays
/// set until a transition uses it or it is reset.
/// </summary>
public sealed class Animator : ScriptComponent
{
    [SerializeField] private AnimatorController? runtimeAnimatorController;
    [SerializeField] private float speed = 1f;

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;

    public AnimatorController? RuntimeAnimatorController
    {
        get => runtimeAnimatorController;
        set
        {
            if (ReferenceEquals(runtimeAnimatorController, value)) return;
            runtimeAnimatorController = value;
            Enter(value?.DefaultState);
        }
    }

    /// <summary>The multiplier of every state's speed.</summary>
    public float Speed { get => speed; set => speed = value; }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Goes to the named state from its start, and shows its first frame now.</summary>
    public void Play(string stateName)
    {
        var state = runtimeAnimatorController?.FindState(stateName);
        if (state is null)
        {
            EngineLog.Warning($"Animator on '{Name}' has no state called '{stateName}'.");
            return;
        }
        Enter(state);
        Sample();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        if (_state is null) return default;
        var length = _state.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(_state.Name, length > 0f ? _time / length : 0f, length, _state.Clip?.IsLooping ?? false);
    }

    protected internal override void Start()
    {
        if (_state is null) Enter(runtimeAnimatorController?.DefaultState);
        Sample();
    }

    protected internal override void Update()
    {
        if (_state is null) return;
        _time += Time.DeltaTime * speed * _state.Speed;
        TakeTransition();
        Sample();
    }

    private void TakeTransition()
    {
        if (_triggers.Count == 0 || _state is null) return;
        var progress = GetCurrentAnimatorStateInfo().NormalizedTime;
        foreach (var transition in _state.Transitions)
        {
            if (!_triggers.Contains(transition.Trigger) || progress < (transition.ExitTime ?? 0f)) continue;
            _triggers.Remove(transition.Trigger);
            Enter(transition.Destination);
            return;
        }
    }

    private void Enter(AnimatorState? state)
    {
        _state = state;
        _time = 0f;
    }

    private void Sample()
    {
        if (_state?.Clip is not { } clip) return;
        var length = clip.Length;
        var time = clip.IsLooping && length > 0f ? _time % length : MathF.Min(_time, length);
        clip.SampleAnimation(Transform, time);
    }
}
