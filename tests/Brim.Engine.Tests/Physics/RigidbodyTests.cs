/*
 * Checks how bodies turn forces, gravity and drag into velocity and movement. Each test builds a
 * body with NewBody, sets forces or velocity, runs a frame and compares exact results. A step
 * first changes the velocity by the gathered forces, then applies drag, then moves the body with
 * the new velocity, and finally leaves the force sum at zero. The constructor ties the fixed step
 * to the frame length, and the expected numbers all rest on that.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

/// <summary>One fixed step of 0.25 s per frame, so each frame integrates exactly once.</summary>
public sealed class RigidbodyTests : EngineTest
{
    /// <summary>
    /// A step of 0.25 is a power of two, so the values below are exact in binary and can be
    /// compared without a tolerance.
    /// </summary>
    public RigidbodyTests() => Time.FixedDeltaTime = (float)FrameSeconds;

    private static Rigidbody NewBody(Vector3 position, float mass = 1f)
    {
        var body = new SceneObject("Body").AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Transform.Position = position;
        return body;
    }

    [Fact]
    public void Forces_add_up_until_the_step_turns_them_into_velocity_and_movement_and_are_cleared()
    {
        var body = NewBody(new Vector3(2f, 0f, 0f), mass: 2f);

        body.AddForce(body.Transform.LocalPosition * -3f);
        Assert.Equal(new Vector3(-6f, 0f, 0f), body.GetAccumulatedForce());
        body.AddForce(new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(-6f, 1f, 0f), body.GetAccumulatedForce());

        // For x: -6 / 2 × 0.25 = -0.75 of velocity, then 2 - 0.75 × 0.25 = 1.8125. Moving with the
        // old velocity, which was zero, would leave the body at 2.
        Runtime.RunFrame();
        // velocity += force / mass × step; position += velocity × step
        Assert.Equal(new Vector3(-0.75f, 0.125f, 0f), body.Velocity);
        Assert.Equal(new Vector3(1.8125f, 0.03125f, 0f), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.GetAccumulatedForce());

        // With the forces cleared, the velocity stays as it is and the body moves by the same
        // -0.1875 again.
        Runtime.RunFrame();
        Assert.Equal(new Vector3(-0.75f, 0.125f, 0f), body.Velocity);
        Assert.Equal(new Vector3(1.625f, 0.0625f, 0f), body.Transform.Position);
    }

    [Fact]
    public void A_force_added_in_a_fixed_update_acts_within_the_same_step()
    {
        var body = NewBody(new Vector3(2f, 0f, 0f));
        body.SceneObject.AddComponent<Attraction>();

        Runtime.RunFrame();
        Assert.Equal(new Vector3(1.625f, 0f, 0f), body.Transform.Position); // pulled by (−6, 0, 0)

        // The pull is worked out afresh from x = 1.625. Velocity becomes -1.5 - 4.875 × 0.25 =
        // -2.71875, and a quarter of that is added to the position.
        Runtime.RunFrame();
        Assert.Equal(new Vector3(0.9453125f, 0f, 0f), body.Transform.Position); // then by (−4.875, 0, 0)
    }

    /// <summary>
    /// For a push of 4 on mass 2 over 0.25 s: Force gives 4 / 2 × 0.25, Acceleration leaves out the
    /// mass, Impulse leaves out the time, and VelocityChange leaves out both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.5f)]
    [InlineData(ForceMode.Acceleration, 1f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Each_force_mode_changes_the_velocity_over_one_step_as_documented(ForceMode mode, float speed)
    {
        var body = NewBody(Vector3.Zero, mass: 2f);

        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        Runtime.RunFrame();

        Assert.Equal(new Vector3(speed, 0f, 0f), body.Velocity);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it()
    {
        Physics.Gravity = new Vector3(0f, -8f, 0f);
        var floating = NewBody(Vector3.Zero);
        var falling = NewBody(Vector3.Zero);
        falling.UseGravity = true;

        // Gravity acts as an acceleration: -8 × 0.25 = -2 of velocity, then -2 × 0.25 = -0.5 of
        // movement.
        Runtime.RunFrame();

        Assert.Equal(Vector3.Zero, floating.Transform.Position);
        Assert.Equal(new Vector3(0f, -2f, 0f), falling.Velocity);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), falling.Transform.Position);
    }

    [Fact]
    public void A_body_on_an_inactive_object_stays_and_loses_its_forces_and_a_destroyed_one_leaves_the_step()
    {
        var body = NewBody(Vector3.Zero);
        body.Velocity = new Vector3(1f, 0f, 0f);
        body.SceneObject.SetActive(false);
        // This force must be dropped while the object is inactive. If it were kept, it would add
        // 25 to the velocity on reactivation, and the body would move far more than the 0.25
        // expected below.
        body.AddForce(new Vector3(100f, 0f, 0f));

        Runtime.RunFrame();
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.GetAccumulatedForce());

        body.SceneObject.SetActive(true);
        Runtime.RunFrame();
        Assert.Equal(new Vector3(0.25f, 0f, 0f), body.Transform.Position);

        EngineObject.Destroy(body.SceneObject);
        // The step must forget the destroyed body, or the physics count would stay at 1.
        RunFrames(2);
        Assert.Equal(0, Runtime.Physics.Count);
    }

    /// <summary>
    /// The force first raises the speed from 2 to 2 + 8 × 0.25 = 4, and drag then scales that. Drag
    /// 8 would give a factor of 1 - 8 × 0.25 = -1, which is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1f)]
    [InlineData(2f, 2f, 0.5f)] // 1 − 2 × 0.25 of the speed is kept
    [InlineData(8f, 0f, 0f)]   // more than the step can take stops the body, never reverses it
    public void Drag_takes_its_share_of_the_velocity_each_step_after_the_forces(float drag, float speed, float moved)
    {
        var body = NewBody(Vector3.Zero);
        body.Drag = drag;
        body.Velocity = new Vector3(2f, 0f, 0f);
        body.AddForce(new Vector3(8f, 0f, 0f));

        Runtime.RunFrame();

        Assert.Equal(new Vector3(speed, 0f, 0f), body.Velocity);
        Assert.Equal(new Vector3(moved, 0f, 0f), body.Transform.Position);
        // The refused value must leave the earlier drag in place, so the check has to come before
        // the assignment.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -0.5f);
        Assert.Equal(drag, body.Drag);
    }

    /// <summary>
    /// NaN needs its own case: a check written as mass &lt;= 0 is false for NaN and would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_positive_is_refused(float mass)
    {
        var body = NewBody(Vector3.Zero);

        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Equal(1f, body.Mass);
    }

    /// <summary>Pulls its body towards the origin of its parent's space, three newtons per unit of distance.</summary>
    private sealed class Attraction : ScriptComponent
    {
        /// <summary>
        /// Needs a Rigidbody on the same object. The force is computed from the current position in
        /// every step, so it weakens as the body nears the origin.
        /// </summary>
        protected internal override void FixedUpdate() =>
            GetComponent<Rigidbody>()!.AddForce(Transform.LocalPosition * -3f);
    }
}
