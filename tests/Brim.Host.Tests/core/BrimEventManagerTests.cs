/*
 * Pins the delivery rules of BrimEventManager, which maps an event id to an ordered chain of
 * handlers. SendEvent queues an event until the engine's next frame drains the queue, while
 * SendEventNow calls the handlers before it returns. The tests register handlers that append to a
 * shared list, drive passes with Engine.Frame, and compare the list with the expected order.
 * Events sent by handlers join the pass in progress, and a handler's exception stops neither its
 * chain nor the queue.
 */
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Tests.Core;

public sealed class BrimEventManagerTests : HostTest
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the list starts empty each time.
    /// </summary>
    private readonly List<string> _calls = new();
    private BrimEventManager Bus => BrimEventManager.Inst;

    /// <summary>
    /// Each call returns a distinct delegate, so a test that registers again or unregisters must
    /// keep the one it was given. The entry reads "a:1002:1", or "b:1004:" when the parameter is
    /// null or not an integer one.
    /// </summary>
    private BrimEventCallback Recorder(string name) => (id, param) =>
        _calls.Add($"{name}:{id}:{(param as BrimIntEventParam)?.value}");

    [Fact]
    public void Queued_events_arrive_in_sending_order_at_the_next_pass_and_the_queue_empties()
    {
        Bus.RegisterEvent(EventID.Event_OnActionStart, Recorder("a"));
        Bus.SendEvent(EventID.Event_OnActionStart, new BrimIntEventParam(1));
        Bus.SendEvent(EventID.Event_OnActionStart, new BrimIntEventParam(2));
        Assert.Empty(_calls);

        Engine.Frame();
        Assert.Equal(["a:1002:1", "a:1002:2"], _calls);

        // A second frame adds nothing, which shows that delivered events have left the queue.
        Engine.Frame();
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void Registering_again_moves_a_handler_to_the_end_and_it_is_called_once()
    {
        var a = Recorder("a");
        Bus.RegisterEvent(1004, a);
        Bus.RegisterEvent(1004, Recorder("b"));
        // The second registration of the same delegate moves it behind b instead of adding a
        // second entry.
        Bus.RegisterEvent(1004, a);

        Bus.SendEventNow(1004, null);
        Assert.Equal(["b:1004:", "a:1004:"], _calls);
    }

    [Fact]
    public void Unregistering_the_only_handler_forgets_the_id()
    {
        var a = Recorder("a");
        Bus.RegisterEvent(1005, a);
        Bus.UnRegisterEvent(1005, a);
        // Unregistering again, or under an id that was never registered, must do nothing rather
        // than throw.
        Bus.UnRegisterEvent(1005, a);
        Bus.UnRegisterEvent(4242, a);

        Bus.SendEvent(1005, null);
        Engine.Frame();
        Assert.Empty(_calls);
    }

    [Fact]
    public void An_event_sent_during_the_pass_is_delivered_in_the_same_pass_after_those_queued_before()
    {
        Bus.RegisterEvent(EventID.Event_OnVersionState, (id, _) =>
        {
            _calls.Add("state");
            Bus.SendEvent(EventID.Event_OnUpdateEnd, null);
        });
        Bus.RegisterEvent(EventID.Event_OnUpdateEnd, (id, p) => _calls.Add(p is null ? "end(empty)" : "end"));
        Bus.RegisterEvent(EventID.Event_OnUpdateProgress, (_, _) => _calls.Add("progress"));

        // The queue starts as state, progress. The state handler appends end behind progress, and
        // the same frame goes on until the queue is empty, so one Frame call yields all three.
        Bus.SendEvent(EventID.Event_OnVersionState, null);
        Bus.SendEvent(EventID.Event_OnUpdateProgress, null);
        Engine.Frame();

        Assert.Equal(["state", "progress", "end(empty)"], _calls);
    }

    [Fact]
    public void A_handler_removing_itself_completes_and_gets_nothing_later()
    {
        BrimEventCallback? self = null;
        self = (id, _) =>
        {
            Bus.UnRegisterEvent(id, self!);
            _calls.Add("self done");
        };
        Bus.RegisterEvent(1002, self);
        Bus.RegisterEvent(1002, Recorder("other"));

        // During the first event the handler removes itself, yet "other" behind it is still
        // called. The second event then finds only "other", which gives one "self done" and two
        // "other" entries.
        Bus.SendEvent(1002, null);
        Bus.SendEvent(1002, null);
        Engine.Frame();

        Assert.Equal(["self done", "other:1002:", "other:1002:"], _calls);
    }

    [Fact]
    public void The_chain_is_looked_up_at_delivery_and_a_delivery_keeps_the_chain_it_began_with()
    {
        // Sent before any handler exists, yet still delivered, because the chain is looked up when
        // the event leaves the queue. "late" joins during that delivery and is not called, since
        // the running delivery keeps its chain.
        Bus.SendEvent(1003, null);
        Bus.RegisterEvent(1003, (_, _) =>
        {
            _calls.Add("first");
            Bus.RegisterEvent(1003, Recorder("late"));
        });
        Engine.Frame();
        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void SendEventNow_inside_a_handler_delivers_before_that_handler_returns()
    {
        Bus.RegisterEvent(1004, (_, _) =>
        {
            _calls.Add("outer begins");
            // Runs nested in the outer handler and bypasses the queue, so "inner" lands between
            // the two outer entries.
            Bus.SendEventNow(1006, null);
            _calls.Add("outer ends");
        });
        Bus.RegisterEvent(1006, (_, _) => _calls.Add("inner"));
        Bus.SendEvent(1004, null);
        Engine.Frame();

        Assert.Equal(["outer begins", "inner", "outer ends"], _calls);
    }

    [Fact]
    public void Handlers_see_a_shared_parameter_as_it_is_at_delivery()
    {
        var shared = new BrimIntEventParam(1);
        Bus.RegisterEvent(1005, Recorder("p"));
        Bus.SendEvent(1005, shared);
        // The queue holds a reference to the parameter, not a copy. Both deliveries therefore show
        // 3, the value at the time of the frame, and not 1 and 2.
        shared.value = 2;
        Bus.SendEvent(1005, shared);
        shared.value = 3;
        Engine.Frame();

        Assert.Equal(["p:1005:3", "p:1005:3"], _calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_pass_goes_on_without_repeating_events()
    {
        Bus.RegisterEvent(1004, (_, _) => throw new InvalidOperationException("handler broke"));
        Bus.RegisterEvent(1004, Recorder("after"));
        Bus.RegisterEvent(1005, Recorder("next"));

        Bus.SendEvent(1004, null);
        Bus.SendEvent(1005, null);
        Engine.Frame();
        // The failed event must not be retried, so this frame may add neither calls nor a second
        // exception entry.
        Engine.Frame();

        Assert.Equal(["after:1004:", "next:1005:"], _calls);
        var logged = Assert.Single(Engine.Log.Entries, e => e.Type == LogType.Exception);
        Assert.Contains("handler broke", logged.Message);
    }

    [Fact]
    public void Reset_empties_the_queue_and_forgets_every_handler()
    {
        Bus.RegisterEvent(1002, Recorder("a"));
        Bus.SendEvent(1002, null);
        Bus.Reset();
        // Goes around the queue, so silence here shows that the handler itself has been forgotten.
        Bus.SendEventNow(1002, null);
        Engine.Frame();
        Assert.Empty(_calls);
    }
}
