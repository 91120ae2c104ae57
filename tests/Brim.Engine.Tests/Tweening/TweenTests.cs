/*
 * Checks tweens, which carry a value to a target over game time, by running frames and comparing
 * the value reached. Tests start a tween on a transform or through Tween.To, choose an easing and
 * a completion callback, and let the runtime advance it once a frame. Runtime.Tweens.Count shows
 * whether a tween that has ended has also left the runtime's list. Quarter-second frames are exact
 * in binary, which is why many positions can be compared without a tolerance.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

/// <summary>Frames last 0.25 s, so a 1 s tween takes four frames at the normal time scale.</summary>
public sealed class TweenTests : EngineTest
{
    private static readonly Vector3 Target = new(8f, -4f, 2f);

    [Fact]
    public void A_position_tween_follows_game_time_lands_exactly_on_its_target_and_then_reports_completion()
    {
        var mover = new SceneObject("Mover").Transform;
        var completed = 0;
        var tween = mover.TweenPosition(Target, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Half scale makes each frame worth 0.125 s of the tween, so seven frames reach 7/8 of the
        // way and the eighth completes it.
        Time.TimeScale = 0.5f;

        RunFrames(7);
        Assert.Equal(Target * (7f / 8f), mover.Position);
        Assert.Equal(0, completed);

        // At scale zero a frame still runs but adds no game time, so the tween has to stand still
        // without ending.
        Time.TimeScale = 0f;
        Runtime.RunFrame();
        Assert.Equal(Target * (7f / 8f), mover.Position);

        Time.TimeScale = 0.5f;
        Runtime.RunFrame();
        Assert.Equal(Target, mover.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);

        // Further frames show that completion is reported once and that the ended tween is gone
        // from the list.
        RunFrames(2);
        Assert.Equal(1, completed);
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    /// <summary>
    /// With t as the share of time passed, OutQuad gives 1 - (1 - t)², so one frame (t = 0.25)
    /// covers 1 - 0.5625 = 0.4375. InQuad gives t², here 0.0625. InOutQuad gives 2t² up to the
    /// middle and 1 - 2(1 - t)² after it: 0.125 at one frame, 0.875 at three.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 1, 0.4375f)]
    [InlineData(Ease.OutQuad, 2, 0.75f)]
    [InlineData(Ease.Linear, 2, 0.5f)]
    [InlineData(Ease.InQuad, 1, 0.0625f)]
    [InlineData(Ease.InQuad, 2, 0.25f)]
    [InlineData(Ease.InOutQuad, 1, 0.125f)]
    [InlineData(Ease.InOutQuad, 2, 0.5f)]
    [InlineData(Ease.InOutQuad, 3, 0.875f)]
    public void Easing_shapes_the_way_covered_by_each_point_in_time(Ease ease, int frames, float share)
    {
        var mover = new SceneObject("Mover").Transform;
        mover.TweenPosition(Target, 1f).SetEase(ease);

        RunFrames(frames);

        Assert.True(Vector3.Distance(Target * share, mover.Position) < 1e-5f, $"expected {Target * share}, got {mover.Position}");
    }

    /// <summary>
    /// No easing is set, and 0.75 at half time is the OutQuad value.
    /// </summary>
    [Fact]
    public void The_default_easing_slows_towards_the_end()
    {
        var mover = new SceneObject("Mover").Transform;
        mover.TweenPosition(Target, 1f);

        RunFrames(2);

        Assert.Equal(Target * 0.75f, mover.Position);
    }

    [Fact]
    public void The_world_position_is_tweened_under_a_moved_and_scaled_parent()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("Child").Transform;
        // Without keeping its world position the child starts at the parent's origin, (10, 0, 0)
        // in the world.
        child.SetParent(parent, worldPositionStays: false);

        child.TweenPosition(new Vector3(14f, 2f, 0f), 0.5f);
        RunFrames(2);

        Assert.Equal(new Vector3(14f, 2f, 0f), child.Position);
        // The local value undoes the parent: (14 - 10) / 2 = 2 and 2 / 2 = 1. A tween that wrote
        // the target to the local position would fail here.
        Assert.Equal(new Vector3(2f, 1f, 0f), child.LocalPosition);
    }

    [Fact]
    public void A_rect_transforms_anchored_position_tweens_in_2d_and_in_3d()
    {
        var panel = (RectTransform)new SceneObject("Panel", typeof(RectTransform)).Transform;
        var badge = (RectTransform)new SceneObject("Badge", typeof(RectTransform)).Transform;

        panel.TweenAnchoredPosition(new Vector2(100f, -40f), 0.5f).SetEase(Ease.Linear);
        badge.TweenAnchoredPosition3D(new Vector3(8f, 6f, -2f), 0.5f).SetEase(Ease.Linear);
        Runtime.RunFrame();
        Assert.Equal(new Vector2(50f, -20f), panel.AnchoredPosition);
        Assert.Equal(new Vector3(4f, 3f, -1f), badge.AnchoredPosition3D);

        Runtime.RunFrame();
        Assert.Equal(new Vector2(100f, -40f), panel.AnchoredPosition);
        Assert.Equal(new Vector3(8f, 6f, -2f), badge.AnchoredPosition3D);
    }

    [Fact]
    public void A_zero_duration_lands_on_the_next_tween_update_not_at_once()
    {
        var mover = new SceneObject("Mover").Transform;
        var completed = false;

        mover.TweenPosition(Target, 0f).OnComplete(() => completed = true);
        // Starting the tween must not touch the position; even with no duration the value is set
        // by the next frame's update.
        Assert.Equal(Vector3.Zero, mover.Position);

        Runtime.RunFrame();
        Assert.Equal(Target, mover.Position);
        Assert.True(completed);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_quietly_without_its_completion()
    {
        var mover = new SceneObject("Mover").Transform;
        var completed = false;
        var tween = mover.TweenPosition(Target, 1f).OnComplete(() => completed = true);
        Runtime.RunFrame();

        EngineObject.Destroy(mover.SceneObject);
        // Three more frames would have finished the tween, so six prove that the destroyed object
        // suppressed the completion rather than delayed it.
        RunFrames(6);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, Runtime.Tweens.Count);
        Assert.Empty(Logged);
    }

    [Fact]
    public void Two_tweens_run_side_by_side_and_killing_one_leaves_the_other()
    {
        var slow = new SceneObject("Slow").Transform;
        var fast = new SceneObject("Fast").Transform;
        var finished = new List<string>();
        var slowTween = slow.TweenPosition(Target, 1f).SetEase(Ease.Linear).OnComplete(() => finished.Add("slow"));
        fast.TweenPosition(-Target, 0.5f).SetEase(Ease.Linear).OnComplete(() => finished.Add("fast"));

        Runtime.RunFrame();
        Assert.Equal(Target * 0.25f, slow.Position);
        Assert.Equal(-Target * 0.5f, fast.Position);

        // Killing leaves the value where it stands and does not count as completion, so "slow"
        // stays out of the finished list.
        slowTween.Kill();
        RunFrames(4);

        Assert.Equal(Target * 0.25f, slow.Position);
        Assert.Equal(-Target, fast.Position);
        Assert.Equal(["fast"], finished);
    }

    [Fact]
    public void Any_2d_value_tweens_through_its_accessors_and_snapping_sets_whole_units()
    {
        var value = new Vector2(0f, 10f);
        Tween.To(null, () => value, v => value = v, new Vector2(3f, 0f), 1f, snapping: true).SetEase(Ease.Linear);

        Runtime.RunFrame();
        Assert.Equal(new Vector2(1f, 8f), value); // (0.75, 7.5) rounded

        RunFrames(3);
        Assert.Equal(new Vector2(3f, 0f), value);
    }

    /// <summary>
    /// The setter throws on its first call. The exception must reach the log instead of leaving
    /// RunFrames, and the tween must end, or each later frame would call the setter and log again.
    /// </summary>
    [Fact]
    public void A_failing_setter_is_logged_once_and_ends_its_tween()
    {
        var calls = 0;
        var tween = Tween.To(null, () => Vector3.Zero, _ => { calls++; throw new InvalidOperationException("setter broke"); }, Target, 1f);

        RunFrames(3);

        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.Single(LoggedAs(LogType.Exception), e => e.Message.Contains("setter broke"));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_duration_that_never_ends_or_runs_backwards_is_refused(float duration)
    {
        var mover = new SceneObject("Mover").Transform;

        Assert.Throws<ArgumentOutOfRangeException>(() => mover.TweenPosition(Target, duration));
        // The refusal comes before the tween is registered, so nothing is left behind to run.
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_from_frame_to_frame()
    {
        var movers = Enumerable.Range(0, 20).Select(i => new SceneObject($"Mover {i}").Transform).ToArray();
        // A duration of 100 s keeps the tweens running throughout: the 22 frames cover only 5.5 s.
        foreach (var mover in movers) mover.TweenPosition(Target, 100f);
        var value = Vector2.Zero;
        Tween.To(null, () => value, v => value = v, Vector2.One, 100f, snapping: true);
        // Lets one-time work, such as allocations on first use, happen before the measurement
        // starts.
        RunFrames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(20);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the 20 movers and the 2D value were still being tweened, so the zero was not
        // measured on an empty list.
        Assert.Equal(21, Runtime.Tweens.Count);
    }
}
