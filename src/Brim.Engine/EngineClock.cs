using System.Diagnostics;

namespace Brim.Engine;

/// <summary>Frame timing: scaled and unscaled deltas, game time, real time, the frame count and the fixed step.</summary>
internal sealed class EngineClock
{
    /// <summary>A frame longer than this is counted as this long, so one stall cannot trigger a storm of fixed steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private readonly double? _fixedFrameDelta;
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private double _simulatedRealtime;
    private double _lastFrameRealtime;
    private double _fixedAccumulator;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <param name="fixedFrameDelta">When set, every frame lasts exactly this long and real time advances with the frames.</param>
    public EngineClock(double? fixedFrameDelta)
    {
        if (fixedFrameDelta is <= 0) throw new ArgumentOutOfRangeException(nameof(fixedFrameDelta), "The fixed frame delta must be positive.");
        _fixedFrameDelta = fixedFrameDelta;
    }

    public bool IsDeterministic => _fixedFrameDelta.HasValue;

    /// <summary>Frames begun since start; 0 during the first frame.</summary>
    public int FrameCount { get; private set; } = -1;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public bool InFixedStep { get; private set; }

    public double Realtime => _fixedFrameDelta.HasValue ? _simulatedRealtime : _stopwatch.Elapsed.TotalSeconds;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a finite number of at least 0.");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive, finite number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    public void BeginFrame()
    {
        FrameCount++;
        double unscaled;
        if (_fixedFrameDelta is double step)
        {
            _simulatedRealtime += step;
            unscaled = step;
        }
        else
        {
            var now = _stopwatch.Elapsed.TotalSeconds;
            unscaled = FrameCount == 0 ? 0d : now - _lastFrameRealtime;
            _lastFrameRealtime = now;
        }
        UnscaledDeltaTime = (float)Math.Min(unscaled, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>Runs as many fixed steps as the game time of this frame calls for.</summary>
    public void RunFixedSteps(Action step)
    {
        // A small tolerance keeps float rounding from dropping a step that is due exactly now.
        const double epsilon = 1e-6;
        while (_fixedAccumulator + epsilon >= _fixedDeltaTime)
        {
            _fixedAccumulator -= _fixedDeltaTime;
            InFixedStep = true;
            try
            {
                step();
            }
            finally
            {
                InFixedStep = false;
            }
        }
    }
}
