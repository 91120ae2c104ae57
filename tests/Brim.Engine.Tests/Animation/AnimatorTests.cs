/*
 * Plays controllers on a small scene tree and reads back what the curves wrote to it after whole
 * engine frames. The constructor builds a Root with a Badge image below it, and Play puts the
 * animator on the Root. Curve paths start from the animator's object, so "Badge" reaches the child
 * and an empty path the Root itself. A test fills a controller with states, hands it to Play, runs
 * frames, then checks the transforms, the badge's colour or the current state.
 */
using System.Numerics;

namespace Brim.Engine.Tests.Animation;

/// <summary>
/// Frames last <see cref="EngineTest.FrameSeconds"/> (0.25 s), so a one-second clip takes four frames; the first
/// frame starts the animator and already advances it.
/// </summary>
public sealed class AnimatorTests : EngineTest
{
    private readonly SceneObject _root;
    private readonly Image _badge;

    public AnimatorTests()
    {
        UiComponents.RegisterAll();
        _root = new SceneObject("Root", typeof(RectTransform));
        // BadgeX casts this object's transform to RectTransform, so it has to be created with that
        // type.
        var badge = new SceneObject("Badge", typeof(RectTransform));
        badge.Transform.SetParent(_root.Transform, worldPositionStays: false);
        _badge = badge.AddComponent<Image>();
    }

    /// <summary>Over one second the badge moves 0 → 100 along x and fades from opaque to clear.</summary>
    private static AnimationClip SlideAndFade(bool loop = false)
    {
        var clip = new AnimationClip("SlideAndFade") { IsLooping = loop };
        clip.SetCurve("Badge", AnimatedProperty.AnchoredPositionX, AnimationCurve.Linear(0, 0, 1, 100));
        clip.SetCurve("Badge", AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1, 1, 0));
        return clip;
    }

    /// <summary>
    /// Runs no frame itself: the caller can still set the speed or a trigger before the animator
    /// starts.
    /// </summary>
    private Animator Play(AnimatorController controller)
    {
        var animator = _root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    private float BadgeX => ((RectTransform)_badge.Transform).AnchoredPosition.X;

    /// <summary>
    /// One frame is 0.25 s, giving x = 25 and alpha = 0.75. Six frames are 1.5 s, past the clip's
    /// end, and a clip that does not loop stays at 100 and 0.
    /// </summary>
    [Theory]
    [InlineData(1, 25f, 0.75f)]
    [InlineData(2, 50f, 0.5f)]
    [InlineData(4, 100f, 0f)]
    [InlineData(6, 100f, 0f)]
    public void A_clip_moves_a_child_and_fades_its_graphic_then_holds_its_end(int frames, float x, float alpha)
    {
        var controller = new AnimatorController();
        controller.AddState("Show", SlideAndFade());
        Play(controller);

        RunFrames(frames);

        Assert.Equal(x, BadgeX, 3);
        Assert.Equal(alpha, _badge.Color.A, 3);
    }

    /// <summary>
    /// Five frames are 1.25 s, which wraps to 0.25 s and x = 25 instead of holding 100.
    /// </summary>
    [Theory]
    [InlineData(5, 25f)]
    [InlineData(6, 50f)]
    public void A_looping_clip_starts_again_after_its_end(int frames, float x)
    {
        var controller = new AnimatorController();
        controller.AddState("Spin", SlideAndFade(loop: true));
        Play(controller);

        RunFrames(frames);

        Assert.Equal(x, BadgeX, 3);
    }

    /// <summary>
    /// The frame counts start after the trigger is set, when one frame has already run. With an
    /// exit time of 0.75, one more frame brings the clip to 0.5 and it stays; three more bring it
    /// to 1, so the state has been left by then.
    /// </summary>
    public static TheoryData<string, float?, int, string> Transitions => new()
    {
        { "without an exit time it leaves at once", null, 1, "Hide" },
        { "before the exit time it stays", 0.75f, 1, "Show" },
        { "at the exit time it leaves", 0.75f, 3, "Hide" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_trigger_takes_its_transition_once_the_exit_time_has_come(string _, float? exitTime, int frames, string expected)
    {
        var controller = new AnimatorController();
        var show = controller.AddState("Show", SlideAndFade());
        // A state may have no clip; here it is just somewhere to go.
        var hide = controller.AddState("Hide", null);
        show.AddTransition(hide, "close", exitTime);
        var animator = Play(controller);
        RunFrames(1);

        // Set once and not repeated, so the trigger has to stay pending through the frames before
        // the exit time.
        animator.SetTrigger("close");
        RunFrames(frames);

        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName(expected));
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition_and_play_jumps_to_a_state()
    {
        var controller = new AnimatorController();
        var show = controller.AddState("Show", SlideAndFade());
        var hide = controller.AddState("Hide", null);
        show.AddTransition(hide, "close");
        var animator = Play(controller);
        RunFrames(2);

        animator.SetTrigger("close");
        // Both calls come between two frames, so the animator gets no chance to act on the trigger
        // while it is set.
        animator.ResetTrigger("close");
        RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Show"));

        // The badge is well along its slide by now. Playing the state that is already current must
        // rewind it and write the clip's first values at once, since no frame runs before the
        // checks.
        animator.Play("Show");
        Assert.Equal(0f, BadgeX);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().NormalizedTime);
    }

    /// <summary>
    /// Two frames are 0.5 s of real time: 0.5 × 2 × 1 = 1 s of clip gives x = 100, and 0.5 × 1 ×
    /// 0.5 = 0.25 s gives x = 25.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2, 100f)]
    [InlineData(1f, 0.5f, 2, 25f)]
    public void The_animator_and_state_speeds_multiply_the_frame_time(float animatorSpeed, float stateSpeed, int frames, float x)
    {
        var controller = new AnimatorController();
        controller.AddState("Show", SlideAndFade(), stateSpeed);
        Play(controller).Speed = animatorSpeed;

        RunFrames(frames);

        Assert.Equal(x, BadgeX, 3);
    }

    [Fact]
    public void Rotation_and_scale_curves_drive_the_transform()
    {
        var clip = new AnimationClip();
        clip.SetCurve("", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 1, 3));
        var controller = new AnimatorController();
        controller.AddState("Turn", clip);
        Play(controller);

        // Four frames reach the end of both curves: 90 degrees and a scale of 3.
        RunFrames(4);

        // A quarter turn about z carries the x axis onto y, so Y must be 1. Turning a vector tests
        // the rotation itself, whereas a quaternion and its negation are the same rotation with
        // different components.
        var up = Vector3.Transform(Vector3.UnitX, _root.Transform.LocalRotation);
        Assert.Equal(1f, up.Y, 4);
        Assert.Equal(3f, _root.Transform.LocalScale.Y, 4);
    }
}
