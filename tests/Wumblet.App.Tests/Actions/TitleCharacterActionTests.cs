/*
 * Checks the single actions that move, turn, fade and trigger things for a character, mostly by
 * calling Start and Update directly with a fixed frame time. The fakes record what an action asks
 * of its navigation agent, animator or graphic, and AppTestEnvironment supplies the clock and the
 * game objects. The Frame helper steps that clock before each update, so the expected number of
 * updates follows from speed, distance and frame time. Two tests go further: one runs actions in a
 * sequence through ActionHarness, the other walks a real agent over a navigation mesh.
 */
using System.Numerics;
using Tallowick.ActionManagement;
using Tallowick.Events;
using Velk.Core.Actions;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Actions;

public class TitleCharacterActionTests
{
    /// <summary>
    /// Records the calls and accepts each one, but never moves the body, so the test sets the
    /// position itself to simulate walking.
    /// </summary>
    private sealed class FakeNavAgent : IActionNavAgent
    {
        public float Speed { get; set; }
        public float AngularSpeed { get; set; }
        public List<Vector3> Warps { get; } = new();
        public List<Vector3> Destinations { get; } = new();
        public bool Warp(Vector3 position) { Warps.Add(position); return true; }
        public bool SetDestination(Vector3 target) { Destinations.Add(target); return true; }
    }

    private sealed class FakeAnimator : IActionAnimator
    {
        public List<string> Triggers { get; } = new();
        public void SetTrigger(string trigger) => Triggers.Add(trigger);
    }

    private sealed class FakeGraphic : IActionGraphic
    {
        /// <summary>
        /// Three different colour channels, so a fade that touched more than alpha would show.
        /// </summary>
        public Color Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    /// <summary>Steps one frame, then updates the action as the service would in that frame.</summary>
    private static ActionState Frame(AppTestEnvironment env, IAction action)
    {
        // The step comes first so that the update sees the time of the new frame.
        env.Host.Step();
        action.Update();
        return action.State;
    }

    /// <summary>
    /// At speed 2 and 0.02 s a frame the body moves 0.04 per update and covers the distance of 1 in
    /// 25. The update that arrives still reports InProgress; success comes with the 26th.
    /// </summary>
    [Fact]
    public void MoveToPositionWalksStraightAtItsSpeedAndThenSucceeds()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var body = new GameObject("wumblet").Transform;
        var move = new MoveToPosition(body, new Vector3(1, 0, 0), 2f);
        env.Host.Step();
        move.Start();

        for (int i = 1; i <= 25; i++)
        {
            Assert.Equal(ActionState.InProgress, Frame(env, move));
            Assert.Equal(0.04f * i, body.Position.X, 4);
        }
        Assert.Equal(ActionState.Success, Frame(env, move));
        Assert.Equal(new Vector3(1, 0, 0), body.Position);
    }

    [Fact]
    public void SetDestinationSetsTheAgentsSpeedsAtOnceAndStopsWithinATenth()
    {
        using var env = new AppTestEnvironment();
        var body = new GameObject("wumblet").Transform;
        body.Position = new Vector3(0, 0, 0.05f);
        var agent = new FakeNavAgent();

        var near = new SetDestination(body, Vector3.Zero, 3.5f, 120f, agent);
        // Checked before Start, because the constructor already sets both speeds on the agent.
        Assert.Equal((3.5f, 120f), (agent.Speed, agent.AngularSpeed));
        near.Start();
        // Start warps the agent to where the body stands. The body is only 0.05 from the target,
        // so the first update succeeds without asking for a path.
        Assert.Equal(new[] { body.Position }, agent.Warps);
        Assert.Equal(ActionState.Success, Frame(env, near));
        Assert.Empty(agent.Destinations);

        var far = new SetDestination(body, new Vector3(0, 0, 2f), 3.5f, 120f, agent);
        far.Start();
        Assert.Equal(ActionState.InProgress, Frame(env, far));
        Assert.Equal(ActionState.InProgress, Frame(env, far));
        // Each update still short of the target sends the destination again, hence two calls for
        // two updates. The update that finds the body 0.05 away succeeds and sends none.
        Assert.Equal(2, agent.Destinations.Count);
        body.Position = new Vector3(0, 0, 1.95f);
        Assert.Equal(ActionState.Success, Frame(env, far));
        Assert.Equal(2, agent.Destinations.Count);
    }

    [Fact]
    public void LookTowardsSucceedsAtOnceWithinItsAngleAndOtherwiseTurnsAtItsSpeed()
    {
        using var env = new AppTestEnvironment(frameTime: 0.1f);
        var body = new GameObject("wumblet").Transform;
        body.Rotation = Quat.Euler(0, 30, 0);
        var target = new Vector3(0, 0, 10);   // straight ahead along +z: 30 degrees away

        // The 30 degrees to the target lie within the allowed 45, so the action succeeds without
        // turning and the rotation stays at 30.
        var within = new LookTowards(body, target, 90f, 45f, true);
        within.Start();
        Assert.Equal(ActionState.Success, Frame(env, within));
        Assert.Equal(30f, Quat.Angle(body.Rotation, Quaternion.Identity), 2);

        var exact = new LookTowards(body, target, 90f, 0f, true);
        exact.Start();
        // The clock is stepped once before the loop and then only after an unfinished update, so
        // each update has a frame of its own.
        env.Host.Step();
        int updates = 0;
        while (true)
        {
            exact.Update();
            updates++;
            if (exact.State != ActionState.InProgress) break;
            // Stops the loop if the action never ends, so a fault fails the test instead of
            // hanging it.
            Assert.True(updates < 50);
            env.Host.Step();
        }
        // 30 degrees at 90 degrees per second and 0.1 s a frame: four turning updates, then success.
        Assert.Equal(5, updates);
        Assert.Equal(ActionState.Success, exact.State);
        Assert.Equal(0f, Quat.Angle(body.Rotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void FadeUIAlphaRunsOnRealTimeAndKeepsTheColour()
    {
        using var env = new AppTestEnvironment(frameTime: 0.05f);
        var graphic = new FakeGraphic();
        var fade = new FadeUIAlpha(graphic, 0f, 0.5f, true);
        env.Host.Step();
        // With game time stopped, the fade can only progress on real time.
        Time.TimeScale = 0f;
        fade.Start();

        // A fade of 0.5 s at 0.05 s a frame takes ten updates: alpha is 0.5 after five, and the
        // tenth both reaches 0 and succeeds, with no extra update as in MoveToPosition.
        for (int i = 0; i < 5; i++) Assert.Equal(ActionState.InProgress, Frame(env, fade));
        Assert.Equal(0.5f, graphic.Color.A, 4);
        for (int i = 0; i < 4; i++) Assert.Equal(ActionState.InProgress, Frame(env, fade));
        Assert.Equal(ActionState.Success, Frame(env, fade));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), graphic.Color);

        // A duration of 0 sets the final alpha on the first update, without a clock step.
        var instant = new FadeUIAlpha(graphic, 1f, 0f, true);
        instant.Start();
        instant.Update();
        Assert.Equal(ActionState.Success, instant.State);
        Assert.Equal(1f, graphic.Color.A);
    }

    /// <summary>
    /// Each action fires in its Start and finishes in the following update, so the three fire in
    /// frames 1, 3 and 5 and finish in 2, 4 and 6. Triggers are not in the journal, which is why
    /// the animator's list is checked after the first tick.
    /// </summary>
    [Fact]
    public void TriggersAndEventsInASequenceFireInOneFrameAndFinishInTheNext()
    {
        using var env = new AppTestEnvironment();
        var h = new ActionHarness();
        var animator = new FakeAnimator();
        var reached = new EventSlot();
        reached.AddListener(() => h.Note("event"));
        var walkTrigger = h.Named("walk", new TriggerAnimation(animator, "Walk", false));
        var idleTrigger = h.Named("idle", new TriggerAnimation(animator, "Idle", true));
        var arrived = h.Named("arrived", new ActionTriggerEvent(reached));
        h.Service.Enqueue(new FakeAgent(), h.Named("seq", new ActionSequence(true, new IAction[] { walkTrigger, arrived, idleTrigger })));

        h.Tick(1);
        Assert.Equal(new[] { "Walk" }, animator.Triggers);
        h.Tick(5);

        Assert.Equal(new[] { "Walk", "Idle" }, animator.Triggers);
        Assert.Equal(new[] { "2: walk finished", "3: event", "4: arrived finished", "6: idle finished", "6: seq finished", "6: FinishedAction seq" }, h.Journal);
        // The last constructor argument of TriggerAnimation sets CanCancel, while
        // ActionTriggerEvent is cancellable without being told.
        Assert.False(walkTrigger.CanCancel);
        Assert.True(arrived.CanCancel);
    }

    [Fact]
    public void SetDestinationWalksARealAgentOnANavigationMeshToItsPoint()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var floor = new GameObject("floor").AddComponent<NavMeshSurface>();
        floor.AddRectangle(Vector2.Zero, new Vector2(20, 10));
        var go = new GameObject("wumblet");
        go.Transform.Position = new Vector3(-4, 0, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Acceleration = 20f;
        env.Host.Step();
        var walk = new SetDestination(go.Transform, new Vector3(3, 0, 1), 4f, 360f, ActionBodies.Of(agent));
        walk.Start();
        var state = ActionState.InProgress;
        // The limit of 300 frames is 6 s. The straight way is about 7.07 units, under 2 s at speed
        // 4 plus a short run-up, so only a walk that goes wrong reaches it and then fails the
        // state check.
        for (int i = 0; i < 300 && state == ActionState.InProgress; i++) state = Frame(env, walk);
        Assert.Equal(ActionState.Success, state);
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(3, 0, 1)) < 0.6f, $"ended at {go.Transform.Position}");
        // The speed given to the action must have passed through the ActionBodies wrapper to the
        // real agent.
        Assert.Equal(4f, agent.Speed);
    }
}
