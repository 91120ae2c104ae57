/*
 * Pins down how a curve of keyframes is evaluated: between two keys by blending their values and
 * tangents, outside them by the pre- and post-wrap modes. Ease builds a fresh curve on each call,
 * so a test can set a wrap mode without touching another's. Expected values past either end come
 * from mapping the time back into 0 to 2 and reading the same curve there.
 */
namespace Brim.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    // From 0 at time 0 to 10 at time 2, leaving with slope 0 and arriving with slope 0: the smooth-step shape.
    private static AnimationCurve Ease() => new(new Keyframe(0, 0), new Keyframe(2, 10));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 10f)]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 1.5625f)] // 10 × (3 × 0.25² − 2 × 0.25³)
    [InlineData(1.5f, 8.4375f)]
    public void Flat_tangents_ease_in_and_out_through_the_keys(float time, float expected) =>
        Assert.Equal(expected, Ease().Evaluate(time), 4);

    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1.25f, 6.25f)]
    public void Tangents_along_the_line_give_the_line(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 2, 10).Evaluate(time), 4);

    [Fact]
    public void Tangents_shape_the_segment_by_the_hermite_basis()
    {
        // s = 0.5 over a segment one unit long: 0.5·v0 + 0.125·out0 + 0.5·v1 − 0.125·in1.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, 4), new Keyframe(1, 3, -2, 0));
        // The arriving slope is −2, so its term −0.125 × −2 turns into + 0.125 × 2, and the sum is
        // 0.5 + 0.5 + 1.5 + 0.25 = 2.75.
        Assert.Equal(0.5f * 1 + 0.125f * 4 + 0.5f * 3 + 0.125f * 2, curve.Evaluate(0.5f), 4);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // An infinite slope put through the blend would give no finite value, so it has to act as
        // a step: 1 still at 0.99, and 5 exactly at the next key.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    /// <summary>
    /// With a span of 2, Loop reads 4.5 as 4.5 − 2 × 2 = 0.5. PingPong runs backwards on each
    /// second pass, so 3.5 becomes 4 − 3.5 = 0.5, while 4.5 is on a forward pass again and also
    /// gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 3f, 10f)]
    [InlineData(WrapMode.Loop, 3f, 5f)]
    [InlineData(WrapMode.Loop, 4.5f, 1.5625f)]
    [InlineData(WrapMode.PingPong, 3f, 5f)]
    [InlineData(WrapMode.PingPong, 3.5f, 1.5625f)]
    [InlineData(WrapMode.PingPong, 4.5f, 1.5625f)]
    public void After_the_last_key_the_post_wrap_mode_decides(WrapMode mode, float time, float expected)
    {
        var curve = Ease();
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// Loop shifts −1.5 up by one span to 0.5; PingPong mirrors −0.5 about the first key to 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Loop, -1.5f, 1.5625f)]
    [InlineData(WrapMode.PingPong, -0.5f, 1.5625f)]
    public void Before_the_first_key_the_pre_wrap_mode_decides(WrapMode mode, float time, float expected)
    {
        var curve = Ease();
        curve.PreWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var curve = new AnimationCurve(new Keyframe(2, 2), new Keyframe(0, 0));
        curve.AddKey(new Keyframe(1, 7));
        // Same time as the key before it, so the count stays at three and the value 7 is gone.
        curve.AddKey(new Keyframe(1, 1));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Keys[1].Value);
        // Length is measured in time, 2, not in keys, of which there are 3.
        Assert.Equal(2f, curve.Length);
    }
}
