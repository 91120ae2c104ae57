/*
 * Checks timed actions and their queue by passing in the time by hand, so no result depends on a
 * real clock. Actions raise start and end events through BrimEventManager, which holds them until
 * a frame runs; the handlers then append to _events. DeliveredEvents runs that frame, so it comes
 * after the calls under test. HookedAction writes its hooks to the same list, which puts hooks and
 * events in one order.
 */
using Brim.Host.Content;
using Brim.Host.Core;

namespace Brim.Host.Tests.Content;

/// <summary>Timed actions on an owner's clock, the queue that runs them in turn, and their start and end events.</summary>
public sealed class TimedActionTests : HostTest
{
    private readonly List<string> _events = new();

    public TimedActionTests()
    {
        // The event carries the id of what started or ended. A queue reports under its own id too,
        // which is why the tests give it 100, apart from its actions.
        BrimEventManager.Inst.RegisterEvent(EventID.Event_OnActionStart, (id, p) => _events.Add($"start {((BrimIntEventParam)p!).value}"));
        BrimEventManager.Inst.RegisterEvent(EventID.Event_OnActionEnd, (id, p) => _events.Add($"end {((BrimIntEventParam)p!).value}"));
    }

    /// <summary>The events queued so far, once the manager has delivered them.</summary>
    private List<string> DeliveredEvents()
    {
        Engine.Frame();
        // This is the live list, not a copy, so later events would be added to it.
        return _events;
    }

    [Fact]
    public void A_queue_starts_each_action_in_one_update_and_ends_and_drops_it_in_the_update_its_time_is_up()
    {
        var queue = new ActionQueue(100, 0);
        var a = new DurationalAction(1, 7, 2f);
        var b = new DurationalAction(2, 7, 1f);
        queue.AddAction(a);
        queue.AddAction(b);

        // Starting the queue starts no action. Update 1 starts a, whose 2 seconds are up at 3,
        // where it ends and is dropped. That update does not go on to b, which starts at 4 and
        // ends at 5.
        queue.StartAction(0f);
        var seen = new List<string>();
        for (var t = 1; t <= 6; t++)
        {
            queue.UpdateAction(t);
            seen.Add($"{t}: a {a.isStarted}/{a.isEnded} b {b.isStarted}/{b.isEnded} empty {queue.IsEmpty()}");
        }

        Assert.Equal(
            [
                "1: a True/False b False/False empty False",
                "2: a True/False b False/False empty False",
                "3: a True/True b False/False empty False",
                "4: a True/True b True/False empty False",
                "5: a True/True b True/True empty True",
                "6: a True/True b True/True empty True",
            ],
            seen);
        // The update that ends an action also counts as its last, so both times are equal here.
        Assert.Equal((1f, 3f, 3f), (a.startTime, a.lastUpdateTime, a.endTime));
        Assert.Equal((4f, 5f, 5f), (b.startTime, b.lastUpdateTime, b.endTime));
        // Running empty does not end the queue itself, so there is no end 100 among the events.
        Assert.False(queue.IsActionEnd());
        Assert.False(queue.isEnded);
        Assert.Equal(["start 100", "start 1", "end 1", "start 2", "end 2"], DeliveredEvents());
    }

    /// <summary>
    /// Started at 10 for 4 seconds: at 11 the share is 1 / 4 = 0.25, from 14 on it stays at 1, and
    /// a time before the start gives 0 rather than a negative share.
    /// </summary>
    [Theory]
    [InlineData(11f, 0.25f)]
    [InlineData(15f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(9f, 0f)]
    public void Progress_is_the_share_of_the_duration_passed_at_the_latest_update(float updatedAt, float progress)
    {
        var action = new DurationalAction(1, 0, 4f);
        action.StartAction(10f);
        action.UpdateAction(updatedAt);

        Assert.Equal(progress, action.GetProgress());
        Assert.Equal(updatedAt >= 14f, action.IsActionEnd());
    }

    [Fact]
    public void Start_and_end_happen_once_each_and_updates_count_only_in_between()
    {
        var action = new HookedAction(5, _events);

        // Ignored, as the action has not started; the update at 7 is ignored because it has ended.
        // The repeated start and end leave the first times standing.
        action.UpdateAction(1f);
        action.StartAction(2f);
        action.StartAction(3f);
        action.UpdateAction(4f);
        action.EndAction(5f);
        action.EndAction(6f);
        action.UpdateAction(7f);

        Assert.Equal((2f, 4f, 5f), (action.startTime, action.lastUpdateTime, action.endTime));
        // The hooks run before the manager delivers the queued events.
        Assert.Equal(["hook start 5", "hook update 5", "hook end 5", "start 5", "end 5"], DeliveredEvents());
    }

    [Fact]
    public void An_action_can_be_ended_without_being_started()
    {
        var action = new BaseAction(8, 3);

        // The end is recorded and announced even though no start came before it.
        action.EndAction(2.5f);
        action.StartAction(3f);

        Assert.True(action.isEnded);
        Assert.Equal(2.5f, action.endTime);
        // Start does not look at the end: it still happens, once.
        Assert.True(action.isStarted);
        Assert.Equal(["end 8", "start 8"], DeliveredEvents());
    }

    [Fact]
    public void A_removed_action_behind_the_head_ends_at_once_and_leaves_the_queue_when_it_reaches_the_head()
    {
        var queue = new ActionQueue(100, 0);
        var first = new DurationalAction(1, 0, 1f);
        var removed = new DurationalAction(2, 0, 1f);
        var last = new DurationalAction(3, 0, 1f);
        foreach (var action in new[] { first, removed, last }) queue.AddAction(action);
        queue.StartAction(0f);

        queue.RemoveAction(removed);
        // Another object with the same id: the queue is unaffected, and end 2 is still raised only
        // once.
        queue.RemoveAction(new DurationalAction(2, 0, 1f));
        // RemoveAction is given no time, so the end time is recorded as −1.
        Assert.Equal((true, -1f), (removed.isEnded, removed.endTime));

        // Update 1 starts the first action, 2 ends and drops it, and 3 is spent on dropping the
        // removed one. Only update 4 reaches the last.
        for (var t = 1; t <= 3; t++) queue.UpdateAction(t);
        Assert.False(last.isStarted);
        queue.UpdateAction(4f);

        Assert.False(removed.isStarted);
        Assert.Equal(4f, last.startTime);
        Assert.Equal(["start 100", "end 2", "start 1", "end 1", "start 3"], DeliveredEvents());
    }

    /// <summary>Records its hooks beside the delivered events.</summary>
    private sealed class HookedAction(int id, List<string> log) : BaseAction(id, 0)
    {
        /// <summary>
        /// The hooks write to the list at once, while the events wait for the next frame.
        /// </summary>
        protected override void OnStartActin() => log.Add($"hook start {actionId}");
        protected override void OnUpdateAction() => log.Add($"hook update {actionId}");
        protected override void OnEndAction() => log.Add($"hook end {actionId}");
    }
}
