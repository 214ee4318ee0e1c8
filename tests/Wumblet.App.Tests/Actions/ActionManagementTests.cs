/*
 * Drives the action queue and its composite actions one hand-made tick at a time and checks what
 * happens in which frame. ActionHarness wraps a real service and writes each start, finish,
 * failure and cancellation to a journal stamped with the frame number, and most tests compare that
 * journal with an expected list. The timing behind the numbers is that an action starts in one
 * tick, gets its first update in the next, and its successor starts in the tick after it ends.
 * Name an action through the harness before queueing it, so that its own entry precedes the
 * service's report.
 */
using Tallowick.ActionManagement;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using ActionT = Tallowick.ActionManagement.Action;

namespace Wumblet.App.Tests.Actions;

/// <summary>A service ticked by hand, one tick a frame, with a journal of "frame: event" entries.</summary>
internal sealed class ActionHarness
{
    /// <summary>
    /// Each harness owns its service, so queues and listeners are not shared between tests.
    /// </summary>
    public ActionManagementService Service { get; } = new();
    public List<string> Journal { get; } = new();
    /// <summary>
    /// Stays 0 until the first tick, so entries from actions that a test starts or cancels directly
    /// read "0: …".
    /// </summary>
    public int Frame { get; private set; }

    /// <summary>
    /// Listens to the service before anything is queued, so no report is missed. The agent argument
    /// is dropped, so entries tell actions apart but not agents.
    /// </summary>
    public ActionHarness()
    {
        Service.FinishedAction.AddListener((_, a) => Note("FinishedAction " + Name(a)));
        Service.FailedAction.AddListener((_, a) => Note("FailedAction " + Name(a)));
    }

    /// <summary>
    /// Keyed by reference, so two actions never share a name even if their type defined its own
    /// equality. As a field initialiser it runs before the constructor body.
    /// </summary>
    private readonly Dictionary<IAction, string> names = new(ReferenceEqualityComparer.Instance);

    public void Note(string what) => Journal.Add($"{Frame}: {what}");

    /// <summary>
    /// Falls back to the type name for an action that was not registered through Named.
    /// </summary>
    public string Name(IAction a) => names.TryGetValue(a, out var n) ? n : a.GetType().Name;

    /// <summary>
    /// Registers the name and three listeners, then returns the same action with its own type so
    /// the call can sit inside an expression. Naming one action twice would add the listeners twice
    /// and double its entries.
    /// </summary>
    public T Named<T>(string name, T action) where T : IAction
    {
        names[action] = name;
        action.Finished.AddListener(() => Note(name + " finished"));
        action.Failed.AddListener(() => Note(name + " failed"));
        action.Cancelled.AddListener(() => Note(name + " cancelled"));
        return action;
    }

    /// <summary>A delegate action that returns <paramref name="results"/> in turn (the last one repeated).</summary>
    public ActionT Leaf(string name, bool canCancel = true, params ActionState[] results)
    {
        // With no results given, the action succeeds on its first update: started in frame 1,
        // finished in frame 2.
        if (results.Length == 0) results = new[] { ActionState.Success };
        int n = 0;
        // The counter is captured by the delegate and moves on with each update. Math.Min holds it
        // at the last entry: with InProgress, Success the updates give InProgress, Success,
        // Success and so on. A lone InProgress therefore makes an action that never ends by
        // itself.
        return Named(name, new ActionT(() => Note(name + " started"), () => results[Math.Min(n++, results.Length - 1)], canCancel));
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Counted up before the update, so events of the first tick carry 1. Calls made
            // between ticks carry the number of the tick just done, as in "2: running cancelled"
            // after Tick(2).
            Frame++;
            Service.Update();
        }
    }
}

/// <summary>
/// An agent whose validity a test can switch off. It keeps reference equality, so two instances
/// have separate queues although both print as "agent".
/// </summary>
internal sealed class FakeAgent : IActionAgent
{
    public bool IsValid { get; set; } = true;
    public override string ToString() => "agent";
}

/// <summary>
/// Covers the queue itself: frame timing, replacing, invalid agents, exceptions, and calls back
/// into the service from its own events.
/// </summary>
public class ActionQueueTests
{
    /// <summary>
    /// Each child costs two frames, one to start and one to update, so three children take 3 × 2 =
    /// 6. The sequence adds none of its own: it starts c1 in its own start and finishes in the same
    /// update as c3.
    /// </summary>
    [Fact]
    public void ASequenceOfThreeInstantActionsTakesSixFramesAndTheNextActionStartsInTheSeventh()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var seq = h.Named("seq", new ActionSequence(true, new IAction[] { h.Leaf("c1"), h.Leaf("c2"), h.Leaf("c3") }));
        h.Service.Enqueue(agent, seq);
        h.Service.Enqueue(agent, h.Leaf("next"));

        h.Tick(7);

        Assert.Equal(new[]
        {
            "1: c1 started",
            "2: c1 finished",
            "3: c2 started",
            "4: c2 finished",
            "5: c3 started",
            "6: c3 finished",
            "6: seq finished",
            "6: FinishedAction seq",
            "7: next started",
        }, h.Journal);
        // The sequence's State still reads InProgress after it has reported its finish, so the
        // finish has to be taken from the event and not from State. The one action counted is
        // "next", now running.
        Assert.Equal(ActionState.InProgress, seq.State);
        Assert.Equal(1, h.Service.Count(agent));
    }

    /// <summary>
    /// The failure of c2 in frame 4 ends the sequence in that same frame. The two further ticks
    /// would show c3 starting if the sequence went on.
    /// </summary>
    [Fact]
    public void ASequenceWhoseSecondChildFailsFailsAtOnceAndIsDropped()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var seq = h.Named("seq", new ActionSequence(true, new IAction[] { h.Leaf("c1"), h.Leaf("c2", true, ActionState.Failure), h.Leaf("c3") }));
        h.Service.Enqueue(agent, seq);

        h.Tick(6);

        Assert.Equal(new[] { "1: c1 started", "2: c1 finished", "3: c2 started", "4: c2 failed", "4: seq failed", "4: FailedAction seq" }, h.Journal);
        Assert.Equal(0, h.Service.Count(agent));
    }

    /// <summary>
    /// SetAction cancels the running action at the moment of the call, so the entry carries frame
    /// 2, while the new action waits for the next tick to start. The waiting actions leave no
    /// entries because they were never started.
    /// </summary>
    [Fact]
    public void SetActionCancelsACancellableRunningActionAndDropsTheWaitingOnes()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        h.Service.Enqueue(agent, h.Leaf("running", true, ActionState.InProgress));
        h.Service.Enqueue(agent, h.Leaf("waiting1"));
        h.Service.Enqueue(agent, h.Leaf("waiting2"));
        h.Tick(2);

        h.Service.SetAction(agent, h.Leaf("new"));
        Assert.Equal(1, h.Service.Count(agent));
        h.Tick(2);

        Assert.Equal(new[] { "1: running started", "2: running cancelled", "3: new started", "4: new finished", "4: FinishedAction new" }, h.Journal);
    }

    [Fact]
    public void SetActionQueuesBehindANonCancellableRunningAction()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        // Updates come in frames 2, 3 and 4, so the action is still in progress when SetAction is
        // called after frame 2 and ends in frame 4.
        h.Service.Enqueue(agent, h.Leaf("running", false, ActionState.InProgress, ActionState.InProgress, ActionState.Success));
        h.Service.Enqueue(agent, h.Leaf("waiting"));
        h.Tick(2);

        h.Service.SetAction(agent, h.Leaf("new"));
        // The two are the running action and "new"; "waiting" has been dropped.
        Assert.Equal(2, h.Service.Count(agent));
        h.Tick(4);

        Assert.Equal(new[]
        {
            "1: running started",
            "4: running finished",
            "4: FinishedAction running",
            "5: new started",
            "6: new finished",
            "6: FinishedAction new",
        }, h.Journal);
    }

    /// <summary>
    /// With nothing waiting behind it, the running action must still keep its place at the head.
    /// The direct Cancel(false) shows that the action itself refuses an unforced cancel, not just
    /// the service.
    /// </summary>
    [Fact]
    public void SetActionOnASingleNonCancellableActionLeavesItRunning()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var only = h.Leaf("only", false, ActionState.InProgress);
        h.Service.Enqueue(agent, only);
        h.Tick();

        h.Service.SetAction(agent, h.Leaf("new"));
        only.Cancel(false);

        Assert.Equal(2, h.Service.Count(agent));
        Assert.DoesNotContain(h.Journal, e => e.Contains("cancelled"));
    }

    /// <summary>
    /// The head is not cancellable, so its cancelled entry in frame 2 proves that the service
    /// forces the cancel. Neither FinishedAction nor FailedAction is raised for it, "waiting" never
    /// starts, and the other agent's queue carries on.
    /// </summary>
    [Fact]
    public void AnInvalidAgentsHeadIsForceCancelledAndItsQueueEmptiedWithoutReports()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var other = new FakeAgent();
        h.Service.Enqueue(agent, h.Leaf("running", false, ActionState.InProgress));
        h.Service.Enqueue(agent, h.Leaf("waiting"));
        h.Service.Enqueue(other, h.Leaf("other", true, ActionState.InProgress, ActionState.Success));
        h.Tick();

        agent.IsValid = false;
        h.Tick(2);

        Assert.Equal(0, h.Service.Count(agent));
        Assert.Equal(new[] { "1: running started", "1: other started", "2: running cancelled", "3: other finished", "3: FinishedAction other" }, h.Journal);
    }

    /// <summary>
    /// A Cancelled result raises the cancelled event but does not free the queue: after four ticks
    /// both actions are still counted and "behind" has not started. SetAction is what gets the
    /// agent moving again, with the new action starting in frame 5.
    /// </summary>
    [Fact]
    public void AnActionCancelledByItsOwnUpdateStaysAtTheHeadUntilReplaced()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        h.Service.Enqueue(agent, h.Leaf("gives-up", true, ActionState.Cancelled));
        h.Service.Enqueue(agent, h.Leaf("behind"));
        h.Tick(4);
        Assert.Equal(new[] { "1: gives-up started", "2: gives-up cancelled" }, h.Journal);
        Assert.Equal(2, h.Service.Count(agent));

        h.Service.SetAction(agent, h.Leaf("new"));
        h.Tick();
        Assert.Equal("5: new started", h.Journal[^1]);
    }

    [Fact]
    public void AnActionThatThrowsIsDroppedAsFailedAndOtherAgentsStillRun()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var other = new FakeAgent();
        // The null start delegate is allowed and leaves no started entry. The exception comes from
        // the first update, in frame 2.
        var broken = h.Named("broken", new ActionT(null, () => throw new InvalidOperationException("bad"), true));
        h.Service.Enqueue(agent, broken);
        h.Service.Enqueue(agent, h.Leaf("after"));
        h.Service.Enqueue(other, h.Leaf("other", true, ActionState.InProgress));
        using var log = new LogCapture();

        h.Tick(3);

        // The exception counts as a failure: it is reported in frame 2, the next action starts in
        // frame 3 as after any ending, and the exception also reaches the log.
        Assert.Contains("2: FailedAction broken", h.Journal);
        Assert.Contains("3: after started", h.Journal);
        Assert.Contains("1: other started", h.Journal);
        Assert.Contains(log.Lines, l => l.type == LogType.Exception && l.message.Contains("bad"));
    }

    /// <summary>
    /// The handler changes the queues while the service is in the middle of its update, adding an
    /// agent it did not know and replacing the action of the one being updated. Both new actions
    /// start in frame 3, not within frame 2.
    /// </summary>
    [Fact]
    public void HandlersMayQueueForAnyAgentDuringTheTick()
    {
        var h = new ActionHarness();
        var first = new FakeAgent();
        var second = new FakeAgent();
        var a = h.Leaf("a");
        h.Service.FinishedAction.AddListener((agent, action) =>
        {
            // Limits the handler to the end of "a"; without this the actions it queues would
            // trigger it again when they finish.
            if (!ReferenceEquals(action, a)) return;
            h.Service.Enqueue(second, h.Leaf("queued-for-new-agent"));
            h.Service.SetAction(first, h.Leaf("replacement"));
        });
        h.Service.Enqueue(first, a);

        h.Tick(3);

        Assert.Equal(new[]
        {
            "1: a started",
            "2: a finished",
            "2: FinishedAction a",
            "3: replacement started",
            "3: queued-for-new-agent started",
        }, h.Journal);
    }

    /// <summary>
    /// During the finish of "a" the service still has it at the head, so SetAction cancels it and
    /// the journal shows both finished and cancelled. When the service then hears the finish, it
    /// must not remove the replacement as if that had ended, and it raises no FinishedAction for
    /// "a".
    /// </summary>
    [Fact]
    public void AReplacementMadeBeforeTheServiceHearsAFinishIsKept()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var a = h.Leaf("a");
        // This listener runs before the service's own (it was added before the action was queued).
        a.Finished.AddListener(() => h.Service.SetAction(agent, h.Leaf("replacement")));
        h.Service.Enqueue(agent, a);

        h.Tick(4);

        Assert.Equal(new[] { "1: a started", "2: a finished", "2: a cancelled", "3: replacement started", "4: replacement finished", "4: FinishedAction replacement" },
            h.Journal);
    }

    /// <summary>
    /// Runs without the service, so the entries carry frame 0. A forced cancel raises the event yet
    /// leaves State at InProgress, unlike a group, whose State becomes Cancelled.
    /// </summary>
    [Fact]
    public void ADelegateActionCancelsOnlyWhenAllowedOrForcedAndKeepsItsState()
    {
        var h = new ActionHarness();
        var fixedAction = h.Leaf("fixed", false, ActionState.InProgress);
        fixedAction.Start();

        fixedAction.Cancel(false);
        Assert.DoesNotContain(h.Journal, e => e.Contains("cancelled"));
        fixedAction.Cancel(true);
        Assert.Contains("0: fixed cancelled", h.Journal);
        Assert.Equal(ActionState.InProgress, fixedAction.State);

        // Only argument-less listeners hear a cancellation.
        bool typedHeard = false;
        ((Tallowick.Events.IEventRegister<bool>)fixedAction.Cancelled).AddListener(_ => typedHeard = true);
        fixedAction.Cancel(true);
        Assert.False(typedHeard);
    }
}

/// <summary>
/// Covers how the composites turn their children's outcomes into one outcome, and in which frame
/// they do it.
/// </summary>
public class ActionCompositeTests
{
    /// <summary>
    /// The priority index is 1, so "move" decides. It is updated in frames 2, 3 and 4 and succeeds
    /// in the last, while "turn" succeeding in frame 3 does not end the group.
    /// </summary>
    [Fact]
    public void APrioritisedGroupFinishesOnceWhenItsPriorityChildFinishes()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var turn = h.Leaf("turn", true, ActionState.InProgress, ActionState.Success);
        var move = h.Leaf("move", true, ActionState.InProgress, ActionState.InProgress, ActionState.Success);
        int triggerUpdates = 0;
        var trigger = h.Named("trigger", new ActionT(null, () => { triggerUpdates++; return ActionState.Success; }, true));
        var group = h.Named("group", new PriotisedActionGroup(true, 1, new IAction[] { turn, move, trigger }));
        var seq = h.Named("seq", new ActionSequence(true, new IAction[] { group, h.Leaf("after"), h.Leaf("last") }));
        h.Service.Enqueue(agent, seq);

        h.Tick(6);

        Assert.Equal(1, h.Journal.Count(e => e.EndsWith("group finished", StringComparison.Ordinal)));
        Assert.Contains("4: group finished", h.Journal);
        Assert.Contains("5: after started", h.Journal);
        // A second finish from the group would push the sequence past "after" too early. "last" is
        // not due until frame 7.
        Assert.DoesNotContain(h.Journal, e => e.StartsWith("5: last", StringComparison.Ordinal) || e.StartsWith("4: last", StringComparison.Ordinal));
        // The child behind the priority child is still updated in the frame where the group finishes.
        Assert.Equal(3, triggerUpdates);
        Assert.Equal(ActionState.Success, group.State);
    }

    /// <summary>
    /// The group reports as soon as its priority child "a" ends, so its finish and the service's
    /// report come before "b finished" in the same frame. The end of "b" must not bring a second
    /// report.
    /// </summary>
    [Fact]
    public void APrioritisedGroupWhoseChildrenAllEndTogetherReportsOneOutcome()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var group = h.Named("group", new PriotisedActionGroup(true, 0, new IAction[] { h.Leaf("a"), h.Leaf("b") }));
        h.Service.Enqueue(agent, group);

        h.Tick(3);

        Assert.Equal(new[] { "1: a started", "1: b started", "2: a finished", "2: group finished", "2: FinishedAction group", "2: b finished" }, h.Journal);
    }

    [Fact]
    public void APrioritisedGroupFailsWithItsPriorityChild()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        // No index is passed, and the first child acts as the priority child: "p" fails the group
        // although "q" succeeds in the same frame.
        var group = h.Named("group", new PriotisedActionGroup(true, new IAction[] { h.Leaf("p", true, ActionState.Failure), h.Leaf("q") }));
        h.Service.Enqueue(agent, group);

        h.Tick(2);

        Assert.Equal(ActionState.Failure, group.State);
        Assert.Contains("2: FailedAction group", h.Journal);
        Assert.DoesNotContain(h.Journal, e => e.EndsWith("group finished", StringComparison.Ordinal));
        // An index past the last child is refused by the constructor, before anything is started.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PriotisedActionGroup(true, 2, new IAction[] { h.Leaf("x") }));
    }

    /// <summary>
    /// One child fails in frame 2, but the group waits for "slow", whose third update falls in
    /// frame 4, and then finishes. The failed child turns neither the group nor the service's
    /// report into a failure.
    /// </summary>
    [Fact]
    public void AGroupFinishesOnceNoChildIsInProgressAndNeverFails()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var group = h.Named("group", new ActionGroup(true, new IAction[]
        {
            h.Leaf("fails", true, ActionState.Failure),
            h.Leaf("slow", true, ActionState.InProgress, ActionState.InProgress, ActionState.Success),
        }));
        h.Service.Enqueue(agent, group);

        h.Tick(5);

        Assert.Equal(1, h.Journal.Count(e => e.EndsWith("group finished", StringComparison.Ordinal)));
        Assert.Contains("4: group finished", h.Journal);
        Assert.DoesNotContain(h.Journal, e => e.Contains("group failed") || e.Contains("FailedAction"));
        Assert.Equal(0, h.Service.Count(agent));
    }

    /// <summary>
    /// An unforced cancel of a group is offered to its children first: g1 accepts, g2 refuses, and
    /// the group is cancelled all the same. Forcing is passed down, so f1 is cancelled although it
    /// is not cancellable. A sequence reports only its own cancel, and its running child gets none.
    /// </summary>
    [Fact]
    public void CancellingAGroupCancelsItsChildrenButASequenceLeavesItsChildRunning()
    {
        var h = new ActionHarness();
        var child1 = h.Leaf("g1", true, ActionState.InProgress);
        var child2 = h.Leaf("g2", false, ActionState.InProgress);
        var group = h.Named("group", new ActionGroup(true, new IAction[] { child1, child2 }));
        group.Start();
        group.Cancel(false);
        Assert.Equal(ActionState.Cancelled, group.State);
        Assert.Equal(new[] { "0: g1 started", "0: g2 started", "0: g1 cancelled", "0: group cancelled" }, h.Journal);

        h.Journal.Clear();
        var fixedGroup = h.Named("fixed", new ActionGroup(false, new IAction[] { h.Leaf("f1", false) }));
        fixedGroup.Start();
        fixedGroup.Cancel(false);
        Assert.DoesNotContain(h.Journal, e => e.Contains("cancelled"));
        fixedGroup.Cancel(true);
        Assert.Contains("0: f1 cancelled", h.Journal);

        h.Journal.Clear();
        var seqChild = h.Leaf("s1", true, ActionState.InProgress);
        var seq = h.Named("seq", new ActionSequence(true, new IAction[] { seqChild }));
        seq.Start();
        seq.Cancel(false);
        Assert.Equal(new[] { "0: s1 started", "0: seq cancelled" }, h.Journal);
    }

    /// <summary>
    /// A selector starts its first child one frame later than a sequence does. In the first case c0
    /// starts in 2 and fails in 3, then c1 starts in 4 and succeeds in 5. In the last case c0
    /// succeeds in 3, which settles the result.
    /// </summary>
    [Theory]
    // The selector starts in frame 1 and its first child in frame 2.
    [InlineData(new[] { ActionState.Failure, ActionState.Success, ActionState.Success }, "selector finished", 5)]
    [InlineData(new[] { ActionState.Failure, ActionState.Failure }, "selector failed", 5)]
    [InlineData(new[] { ActionState.Success, ActionState.Failure }, "selector finished", 3)]
    public void ASelectorTriesItsChildrenUntilOneFinishes(ActionState[] outcomes, string result, int frame)
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        var children = outcomes.Select((o, i) => (IAction)h.Leaf("c" + i, true, o)).ToArray();
        var selector = h.Named("selector", new ActionSelector(true, children));
        h.Service.Enqueue(agent, selector);

        h.Tick(8);

        // The text "selector f" matches both finished and failed, so this allows one outcome in
        // total.
        Assert.Equal(1, h.Journal.Count(e => e.Contains("selector f")));
        Assert.Contains($"{frame}: {result}", h.Journal);
        // Each child that is tried is started once.
        Assert.All(h.Journal.Where(e => e.EndsWith("started", StringComparison.Ordinal)).GroupBy(e => e), g => Assert.Single(g));
        Assert.Equal(0, h.Service.Count(agent));
    }

    /// <summary>
    /// Having no children does not skip the start tick, so each composite takes two frames and they
    /// end in 2, 4 and 6. An empty sequence or group succeeds, while an empty selector fails
    /// because no child succeeded.
    /// </summary>
    [Fact]
    public void EmptyCompositesEndOnTheirFirstUpdate()
    {
        var h = new ActionHarness();
        var agent = new FakeAgent();
        h.Service.Enqueue(agent, h.Named("seq", new ActionSequence(true, Array.Empty<IAction>())));
        h.Service.Enqueue(agent, h.Named("group", new ActionGroup(true, Array.Empty<IAction>())));
        h.Service.Enqueue(agent, h.Named("selector", new ActionSelector(true, Array.Empty<IAction>())));

        h.Tick(6);

        Assert.Equal(new[] { "2: seq finished", "2: FinishedAction seq", "4: group finished", "4: FinishedAction group", "6: selector failed", "6: FailedAction selector" }, h.Journal);
    }
}
