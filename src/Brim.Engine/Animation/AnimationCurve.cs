namespace Brim.Engine;

/// <summary>
/// A value over time through keys, joined by cubic Hermite segments (each key's value and tangents shape the curve
/// on both sides of it). Outside the keys, <see cref="PreWrapMode"/> and <see cref="PostWrapMode"/> decide.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve(params IEnumerable<Keyframe> keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The time of the last key (0 without keys).</summary>
    public float Length => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key in time order, replacing one at the same time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentOutOfRangeException(nameof(key), key, "A key's time must be finite.");
        var index = _keys.FindIndex(k => k.Time >= key.Time);
        if (index < 0)
        {
            _keys.Add(key);
            return _keys.Count - 1;
        }
        if (_keys[index].Time == key.Time) _keys[index] = key;
        else _keys.Insert(index, key);
        return index;
    }

    /// <summary>A straight line from one value to another, with tangents along it.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0f;
        if (_keys.Count == 1) return _keys[0].Value;
        float first = _keys[0].Time, last = _keys[^1].Time;
        if (time < first) time = Wrap(time, first, last, PreWrapMode);
        else if (time > last) time = Wrap(time, first, last, PostWrapMode);
        var i = 1;
        while (i < _keys.Count - 1 && _keys[i].Time < time) i++;
        return Segment(_keys[i - 1], _keys[i], time);
    }

    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        var span = last - first;
        if (mode == WrapMode.Clamp || span <= 0f) return Math.Clamp(time, first, last);
        var offset = time - first;
        if (mode == WrapMode.Loop) return first + Modulo(offset, span);
        var phase = Modulo(offset, span * 2f);
        return first + (phase <= span ? phase : span * 2f - phase);
    }

    private static float Modulo(float value, float span)
    {
        var r = value % span;
        return r < 0f ? r + span : r;
    }

    private static float Segment(Keyframe from, Keyframe to, float time)
    {
        var dt = to.Time - from.Time;
        if (dt <= 0f) return to.Value;
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent)) return time < to.Time ? from.Value : to.Value;
        var s = (time - from.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * from.Value
            + (s3 - 2f * s2 + s) * dt * from.OutTangent
            + (-2f * s3 + 3f * s2) * to.Value
            + (s3 - s2) * dt * to.InTangent;
    }
}
