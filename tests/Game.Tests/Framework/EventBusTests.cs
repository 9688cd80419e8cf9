/*
 * Pins down the delivery rules of the event bus as game code sees them through the GameManager
 * facade. A test registers handlers, sends events and then drains the queue with MsgerTick;
 * SendEvtImmediately skips the queue. Handlers append to the shared calls list, so one comparison
 * checks who ran, with what value and in which order. The bus under test sits in the static
 * ManagerRoot.evtSvc, which the constructor fills and Dispose resets.
 */
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Framework;

/// <summary>
/// The bus is reached through static state, so this class joins the Game collection: xUnit does not
/// run tests of one collection in parallel, and another test there can't swap the bus midway.
/// </summary>
[Collection("Game")]
public sealed class EventBusTests : IDisposable
{
    private readonly List<string> calls = [];
    private readonly EvtSvc bus;

    public EventBusTests()
    {
        // Reset first, then install the bus, or the reset could undo the setup. xUnit builds a new
        // instance for each test, so calls and bus start out empty.
        GameStatics.ResetAll();
        bus = new EvtSvc();
        ManagerRoot.evtSvc = bus;
    }

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void Queued_events_wait_for_the_drain_and_arrive_in_sending_order_one_whole_event_at_a_time()
    {
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, b.On);
        GameManager.AddEvtListener(EvtID.ChangeTicket, a.On);

        GameManager.SendEvt(EvtID.ChangeCoin, 1);
        GameManager.SendEvt(EvtID.ChangeTicket, 2);
        Assert.Empty(calls);

        // Listener a is registered for both ids, yet b still gets the first event before a gets
        // the second: delivery goes event by event, not listener by listener.
        bus.MsgerTick();
        Assert.Equal(["a:1", "b:1", "a:2"], calls);
    }

    [Fact]
    public void Immediate_delivery_runs_before_returning_and_ahead_of_queued_events()
    {
        var a = new Listener("a", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        GameManager.SendEvt(EvtID.ChangeCoin, "queued");
        // Only the immediate event has run at this point; the one queued earlier stays in the
        // queue until the tick.
        GameManager.SendEvtImmediately(EvtID.ChangeCoin, "now");
        Assert.Equal(["a:now"], calls);

        bus.MsgerTick();
        Assert.Equal(["a:now", "a:queued"], calls);
    }

    [Fact]
    public void Events_sent_during_the_drain_are_delivered_in_the_same_drain_after_those_queued_before()
    {
        // The nested send joins the end of the queue. After income:1 the queue holds income 2 and
        // show 1, so both incomes come before the first show, and one tick still empties it. A
        // handler that keeps sending would therefore keep the drain going.
        GameManager.AddEvtListener(EvtID.AddTotalIncome, (p1, _, _) =>
        {
            calls.Add("income:" + p1);
            GameManager.SendEvt(EvtID.ShowTotalIncome, p1);
        }, this);
        GameManager.AddEvtListener(EvtID.ShowTotalIncome, (p1, _, _) => calls.Add("show:" + p1), this);

        GameManager.SendEvt(EvtID.AddTotalIncome, 1);
        GameManager.SendEvt(EvtID.AddTotalIncome, 2);
        bus.MsgerTick();

        Assert.Equal(["income:1", "income:2", "show:1", "show:2"], calls);
        Assert.Equal(0, bus.msger.QueuedCount);
    }

    [Fact]
    public void Equal_bound_handlers_register_once_while_separate_closures_both_register()
    {
        var a = new Listener("a", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        // Each use of a.On makes a new delegate, but delegates with the same target and method are
        // equal, so the second registration is dropped. This holds per id: the same handler still
        // registers for ChangeDiamond.
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        GameManager.AddEvtListener(EvtID.ChangeDiamond, a.On);
        for (int i = 0; i < 2; i++)
        {
            // A copy made inside the loop gives each lambda its own closure object, so the two
            // delegates differ and both register. Capturing i itself would make both print its
            // final value.
            int n = i;
            GameManager.AddEvtListener(EvtID.ChangeCoin, (_, _, _) => calls.Add("closure" + n));
        }

        GameManager.SendEvt(EvtID.ChangeCoin, 7);
        GameManager.SendEvt(EvtID.ChangeDiamond, 8);
        bus.MsgerTick();

        Assert.Equal(["a:7", "closure0", "closure1", "a:8"], calls);
    }

    [Fact]
    public void Listeners_are_looked_up_at_delivery_not_at_sending()
    {
        var early = new Listener("early", calls);
        var late = new Listener("late", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, early.On);
        GameManager.SendEvt(EvtID.ChangeCoin, 1);
        GameManager.AddEvtListener(EvtID.ChangeCoin, late.On);
        // The event is already queued when early leaves and late joins. The result shows that
        // sending takes no snapshot of the handlers.
        GameManager.RmvTargetListener(early);
        bus.MsgerTick();

        Assert.Equal(["late:1"], calls);
    }

    [Fact]
    public void Removing_owners_during_a_dispatch_neither_skips_nor_repeats_the_remaining_handlers()
    {
        var x = new Listener("x", calls);
        var z = new Listener("z", calls);
        var y = new Listener("y", calls, () => GameManager.RmvTargetListener(x));
        var w = new Listener("w", calls);
        var self = new Listener("self", calls);
        // Set after construction because the lambda needs the finished listener.
        self.Action = () => GameManager.RmvTargetListener(self);

        // self removes itself and y removes the earlier x: every remaining handler still runs exactly once.
        GameManager.AddEvtListener(EvtID.ChangeCoin, x.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, self.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, y.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, z.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, w.On);
        GameManager.SendEvt(EvtID.ChangeCoin, 1);
        GameManager.SendEvt(EvtID.ChangeCoin, 2);
        // Removing x while y runs moves the later handlers one place forward; a plain index loop
        // would then skip z. In the second event y asks to remove x again, which has no effect.
        bus.MsgerTick();

        Assert.Equal(["x:1", "self:1", "y:1", "z:1", "w:1", "y:2", "z:2", "w:2"], calls);
    }

    [Fact]
    public void A_handler_removing_a_later_handler_stops_it_and_one_added_during_the_dispatch_runs_last()
    {
        var later = new Listener("later", calls);
        var added = new Listener("added", calls);
        var first = new Listener("first", calls, () =>
        {
            GameManager.RmvTargetListener(later);
            GameManager.AddEvtListener(EvtID.ChangeCoin, added.On);
        });
        var last = new Listener("last", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, first.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, later.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, last.On);

        // The handler list is live during a dispatch: later is dropped before its turn, and added,
        // registered behind last, still receives the event in progress.
        GameManager.SendEvtImmediately(EvtID.ChangeCoin, 1);
        Assert.Equal(["first:1", "last:1", "added:1"], calls);
    }

    [Fact]
    public void Removal_by_id_during_its_dispatch_finishes_this_event_and_forgets_the_owners()
    {
        // Removal by id differs from removal by owner: b still gets the event being dispatched.
        // Event 2 was already queued but finds no handlers. The counts then check that no owner or
        // id entry stays behind.
        var a = new Listener("a", calls, () => GameManager.RmvEvtListener(EvtID.ChangeCoin));
        var b = new Listener("b", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        GameManager.AddEvtListener(EvtID.ChangeCoin, b.On);
        GameManager.SendEvt(EvtID.ChangeCoin, 1);
        GameManager.SendEvt(EvtID.ChangeCoin, 2);
        bus.MsgerTick();

        Assert.Equal(["a:1", "b:1"], calls);
        Assert.Equal(0, bus.msger.evtMap.OwnerCount);
        Assert.Equal(0, bus.msger.evtMap.IdCount);
        Assert.Null(bus.msger.evtMap.GetMsgAllHandler(EvtID.ChangeCoin));
    }

    [Fact]
    public void Removal_by_owner_touches_only_that_owner_and_leaves_no_empty_entries()
    {
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        GameManager.AddEvtListener(EvtID.ChangeTicket, a.On);
        GameManager.AddEvtListener(EvtID.ChangeTicket, b.On);
        // An unknown owner is ignored. Listener a was alone on ChangeCoin, so that id must vanish
        // and answer null, not an empty list, while ChangeTicket keeps b.
        GameManager.RmvTargetListener(new object());
        GameManager.RmvTargetListener(a);

        Assert.Null(bus.msger.evtMap.GetMsgAllHandler(EvtID.ChangeCoin));
        Assert.Equal(1, bus.msger.evtMap.GetMsgAllHandler(EvtID.ChangeTicket)!.Count);
        Assert.Equal(1, bus.msger.evtMap.OwnerCount);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_drain_goes_on()
    {
        using var log = new LogCapture();
        var after = new Listener("after", calls);
        // The throwing handler is registered first, so after proves two things: the rest of the
        // same event still runs, and so does the next event. The error must be logged once and
        // name both the event and the exception message.
        GameManager.AddEvtListener(EvtID.ChangeCoin, (_, _, _) => throw new InvalidOperationException("boom"), this);
        GameManager.AddEvtListener(EvtID.ChangeCoin, after.On);
        GameManager.AddEvtListener(EvtID.ChangeTicket, after.On);
        GameManager.SendEvt(EvtID.ChangeCoin, 1);
        GameManager.SendEvt(EvtID.ChangeTicket, 2);
        bus.MsgerTick();

        Assert.Equal(["after:1", "after:2"], calls);
        Assert.Single(log.Errors, e => e.Contains("ChangeCoin", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void InitMgr_empties_the_queue_and_keeps_the_handlers()
    {
        var a = new Listener("a", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        GameManager.SendEvt(EvtID.ChangeCoin, 1);
        // InitMgr drops the queued event 1, but the listener needs no new registration to receive
        // event 2.
        bus.InitMgr();
        bus.MsgerTick();
        Assert.Empty(calls);

        GameManager.SendEvt(EvtID.ChangeCoin, 2);
        bus.MsgerTick();
        Assert.Equal(["a:2"], calls);
    }

    [Fact]
    public void The_facade_makes_a_detached_bus_when_no_map_scene_has_set_one()
    {
        // Takes away the bus set by the constructor. The first facade call has to create one and
        // store it in the static, so that registration, sending and the tick all reach the same
        // bus; the bus field plays no part here.
        ManagerRoot.evtSvc = null;
        var a = new Listener("a", calls);
        GameManager.AddEvtListener(EvtID.ChangeCoin, a.On);
        GameManager.SendEvt(EvtID.ChangeCoin, 3);
        Assert.NotNull(ManagerRoot.evtSvc);
        GameManager.EvtBus.MsgerTick();
        Assert.Equal(["a:3"], calls);
    }

    /// <summary>
    /// Records each call as name:value and then runs an optional action, so a handler that changes
    /// registrations is already in the list when it does so. The listener is the target of its
    /// bound On method, which lets RmvTargetListener find it without an explicit owner.
    /// </summary>
    private sealed class Listener(string name, List<string> calls, Action? action = null)
    {
        public Action? Action { get; set; } = action;

        public void On(object? p1, object? p2, object? p3)
        {
            calls.Add(name + ":" + p1);
            Action?.Invoke();
        }
    }
}
