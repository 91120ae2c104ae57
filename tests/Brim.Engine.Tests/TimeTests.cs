/*
 * Checks the engine's clocks by running whole frames of a known length and reading Time
 * afterwards. Scaled time, unscaled time, fixed steps and the frame count are covered, as are the
 * values the setters refuse. FixedCounter and Probe are put on scene objects to record what a
 * script sees while a frame runs.
 */
namespace Brim.Engine.Tests;

public sealed class TimeTests : EngineTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Game_time_follows_the_time_scale_while_unscaled_and_real_time_do_not(float timeScale)
    {
        Time.TimeScale = timeScale;

        RunFrames(4);

        // Frames last 0.25 s.
        Assert.Equal(0.25f * timeScale, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(1f * timeScale, Time.SinceStart);
        Assert.Equal(1f, Time.UnscaledSinceStart);
        Assert.Equal(1f, Time.RealtimeSinceStartup);
        Assert.Equal(1d, Time.RealtimeSinceStartupAsDouble);
    }

    /// <summary>
    /// Steps due are the scaled time that has passed divided by the fixed step, rounded down, with
    /// the remainder carried over. One frame of 0.05 s holds two steps of 0.02 s and leaves 0.01 s,
    /// so four frames give 10 steps, not 8. At half scale the same four frames cover 0.1 s, hence
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.02f, 1f, 1, 2)]
    [InlineData(0.05, 0.02f, 1f, 4, 10)]
    [InlineData(0.05, 0.02f, 1f, 10, 25)]
    [InlineData(0.02, 0.02f, 1f, 5, 5)]
    [InlineData(0.01, 0.02f, 1f, 5, 2)]
    [InlineData(0.05, 0.02f, 0.5f, 4, 5)]
    [InlineData(0.05, 0.02f, 0f, 4, 0)]
    [InlineData(0.1, 0.04f, 1f, 3, 7)]
    public void Fixed_steps_keep_pace_with_scaled_game_time_and_report_the_fixed_step_as_their_delta(
        double frameDelta, float fixedStep, float timeScale, int frames, int expectedSteps)
    {
        Restart(s => s with { FixedFrameDelta = frameDelta });
        Time.FixedDeltaTime = fixedStep;
        Time.TimeScale = timeScale;
        var counter = new SceneObject("Physics").AddComponent<FixedCounter>();

        RunFrames(frames);

        Assert.Equal(expectedSteps, counter.Deltas.Count);
        Assert.All(counter.Deltas, d => Assert.Equal(fixedStep, d));
    }

    [Fact]
    public void The_frame_count_is_zero_during_the_first_frame()
    {
        new SceneObject("A").AddComponent<Probe>();

        RunFrames(3);

        Assert.Equal([0, 1, 2], Journal.All.Where(c => c.What == "Update").Select(c => c.Frame));
        // The count moves on between frames, so after three frames it still names the last one, 2.
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void The_target_frame_rate_is_kept()
    {
        Time.TargetFrameRate = 30;
        Assert.Equal(30, Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Time_scales_below_zero_or_not_finite_are_refused(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        // A refused value must leave the earlier one in place, here the starting scale.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void Fixed_steps_that_are_not_positive_are_refused(float step)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = step);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }
}

/// <summary>Keeps the delta each fixed step saw.</summary>
public sealed class FixedCounter : ScriptComponent
{
    [NonSerialized]
    public List<float> Deltas = new();

    /// <summary>
    /// Reads DeltaTime inside the step, where it has to be the fixed step and not the frame's
    /// length.
    /// </summary>
    protected internal override void FixedUpdate() => Deltas.Add(Time.DeltaTime);
}
