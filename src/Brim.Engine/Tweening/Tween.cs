using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Moves a vector value from where it is to a target over a duration of game (scaled) time, with
/// <see cref="Ease.OutQuad"/> unless told otherwise.
/// </summary>
/// <remarks>
/// A tween runs on the engine's tween update, once per frame after the components' updates and routines. Its first
/// update takes the value's current state as the start and already covers that frame's time; a duration of 0 lands
/// on the target in that first update. When the object it belongs to is destroyed the tween ends quietly: nothing is
/// set, nothing is logged, and its completion callback does not run. An error raised by the setter or the
/// completion callback is logged and ends the tween.
/// </remarks>
public sealed class Tween
{
    private readonly EngineObject? _owner;
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _duration;
    private readonly bool _snapping;
    private Vector3 _start;
    private float _elapsed;
    private bool _started;
    private Ease _ease = Ease.OutQuad;
    private Action? _completed;

    private Tween(EngineObject? owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        _owner = owner;
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = duration;
        _snapping = snapping;
        IsActive = true;
        EngineRuntime.Current.Tweens.Add(this);
    }

    /// <summary>True until the tween reached its target or was killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>
    /// Tweens a 3D value through its accessors. <paramref name="owner"/> is the object the value belongs to: its
    /// destruction ends the tween (none for a value that belongs to no engine object). With
    /// <paramref name="snapping"/> every value set is rounded to whole units.
    /// </summary>
    public static Tween To(EngineObject? owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration, bool snapping = false) =>
        new(owner, getter, setter, target, duration, snapping);

    /// <summary>Tweens a 2D value through its accessors; otherwise as the 3D form.</summary>
    public static Tween To(EngineObject? owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new(owner, () => new Vector3(getter(), 0f), v => setter(new Vector2(v.X, v.Y)), new Vector3(target, 0f), duration, snapping);
    }

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Runs once the target has been reached (never for a killed tween).</summary>
    public Tween OnComplete(Action callback)
    {
        _completed += callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill() => IsActive = false;

    /// <summary>One step of the tween update, over <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Advance(float deltaTime)
    {
        if (_owner is not null && _owner.IsDestroyed)
        {
            IsActive = false;
            return;
        }
        try
        {
            if (!_started)
            {
                _start = _getter();
                _started = true;
            }
            _elapsed += deltaTime;
            var done = _elapsed >= _duration;
            var value = done ? _end : Vector3.Lerp(_start, _end, Easing.Evaluate(_ease, _elapsed / _duration));
            _setter(_snapping ? Round(value) : value);
            if (!done) return;
            IsActive = false;
            _completed?.Invoke();
        }
        catch (Exception e)
        {
            IsActive = false;
            EngineLog.Exception(e);
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
