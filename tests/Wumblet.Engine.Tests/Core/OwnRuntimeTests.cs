/*
 * Runs two engines side by side on one thread and checks that objects act in the engine they
 * belong to, not in the current one. Pair builds engine A with a probe and a button, then leaves
 * engine B current. The theory runs one named act per case on A's objects from outside A, steps
 * the engines separately and looks at which of them moved. At the end, B must still be current, so
 * no act may leak a switch of engine.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Tests.UI;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.Core;

/// <summary>Counts its own frames and routine ticks (no shared state between the two engines of a test).</summary>
public sealed class FrameCounter : Behaviour
{
    /// <summary>
    /// Instance fields, unlike a static log, so counts from one engine cannot mix with the other's.
    /// </summary>
    public int Updates, Disables, RoutineTicks;
    protected override void Update() => Updates++;
    protected override void OnDisable() => Disables++;

    public IEnumerator Ticking()
    {
        // Counts before it yields, so the first tick falls inside StartCoroutine and the later
        // ones in frames.
        while (true) { RoutineTicks++; yield return null; }
    }
}

/// <summary>
/// Two engines on one thread, the second one current: what an object of the first engine does is done by the first
/// engine (its frames, its queues, its worlds, its input), never by whichever engine the thread calls current.
/// </summary>
public sealed class OwnRuntimeTests
{
    private sealed class Pair : IDisposable
    {
        /// <summary>
        /// Field initialisers run in written order, and the cases rely on it: swapping A and B
        /// would make A current, and the tests would no longer tell the two engines apart.
        /// </summary>
        public readonly UiTestKit A = new();
        public readonly HeadlessHost B = new(width: 640, height: 480); // made last: the current engine of this thread
        public readonly FrameCounter Probe;
        public readonly Image Button;

        public Pair()
        {
            FrameCounter? probe = null;
            Image? button = null;
            // New objects go to the current engine, which is B here, so A has to be made current
            // while its probe and button are built.
            A.Host.Runtime.RunAsCurrent(() =>
            {
                probe = new GameObject("probe").AddComponent<FrameCounter>();
                button = UiTestKit.With<Image>(A.Rect("button", new Vector2(200, 200)));
            });
            Probe = probe!;
            Button = button!;
            // One frame each gets the starting work done, so later counts measure nothing but the
            // act.
            A.Host.Step();
            B.Step();
        }

        /// <summary>The frames of the counter's own engine update it; the other engine's frames do not.</summary>
        public void AssertUpdatedOnlyByA(FrameCounter counter)
        {
            // Measures differences, because the probe already has updates from the setup. B goes
            // first: if its frames drove the counter, the first check would catch it.
            int before = counter.Updates;
            B.Step(2);
            Assert.Equal(before, counter.Updates);
            A.Host.Step(2);
            Assert.Equal(before + 2, counter.Updates);
        }

        public void AssertNotUpdated(FrameCounter counter)
        {
            // Steps both engines, so a counter that had moved over to B would be noticed too.
            int before = counter.Updates;
            A.Host.Step(2);
            B.Step(2);
            Assert.Equal(before, counter.Updates);
        }

        public void Dispose()
        {
            B.Dispose();
            A.Dispose();
        }
    }

    /// <summary>
    /// The texts must match the switch labels below; one without a label ends in the default branch
    /// and throws.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "starts a routine", "is switched off", "has its object switched off", "wakes when its object is first switched on",
        "is destroyed", "gets a collider", "is asked about the pointer", "is copied under a parent", "is tweened",
        "has its tweens killed", "is a canvas switched on",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_object_of_one_engine_acts_in_that_engine_while_another_is_current(string act)
    {
        using var p = new Pair();
        // Precondition for the cases: if A were current, they would pass even when an object used
        // the current engine.
        Assert.Same(p.B.Runtime, EngineRuntime.Current);
        var a = p.A.Host.Runtime;
        switch (act)
        {
            case "starts a routine":
                // Called while B is current. The routine must join A's queue: B's count stays 0
                // and B's frames add no tick.
                p.Probe.StartCoroutine(p.Probe.Ticking());
                int ticks = p.Probe.RoutineTicks;
                p.B.Step(2);
                Assert.Equal((0, ticks), (p.B.Runtime.Coroutines.Count, p.Probe.RoutineTicks));
                p.A.Host.Step(2);
                Assert.Equal(ticks + 2, p.Probe.RoutineTicks);
                break;
            case "is switched off":
            case "has its object switched off":
                // The routine is started inside A, so that this case tests the switching off
                // alone.
                a.RunAsCurrent(() => p.Probe.StartCoroutine(p.Probe.Ticking()));
                if (act == "is switched off") p.Probe.Enabled = false;
                else p.Probe.GameObject.SetActive(false);
                int ticks2 = p.Probe.RoutineTicks;
                p.AssertNotUpdated(p.Probe);
                // One OnDisable, and no tick after the routine's first: switching off must stop
                // the routine in A's queue.
                Assert.Equal((1, ticks2), (p.Probe.Disables, p.Probe.RoutineTicks));
                break;
            case "wakes when its object is first switched on":
                FrameCounter? sleeper = null;
                a.RunAsCurrent(() =>
                {
                    var go = new GameObject("sleeper");
                    // Switched off before the component is added, so waking waits for the
                    // SetActive(true) below, made while B is current.
                    go.SetActive(false);
                    sleeper = go.AddComponent<FrameCounter>();
                });
                sleeper!.GameObject.SetActive(true);
                p.AssertUpdatedOnlyByA(sleeper);
                break;
            case "is destroyed":
                EngineObject.Destroy(p.Probe.GameObject);
                // Destruction waits for the end of a frame, and it has to be a frame of A.
                p.A.Host.Step();
                Assert.True(p.Probe.GameObject.IsDestroyed);
                break;
            case "gets a collider":
                var collider = p.Probe.AddComponent<BoxCollider2D>();
                // ~0 has every bit set, so the mask leaves no collider out of either world's
                // answer.
                Assert.Contains(collider, PhysicsWorld2D.For(a).RegisteredColliders(~0));
                Assert.DoesNotContain(collider, PhysicsWorld2D.For(p.B.Runtime).RegisteredColliders(~0));
                break;
            case "is asked about the pointer":
                p.A.Host.Post(InputEvent.TouchDown(0, 640, 360)); // the middle of the first engine's screen
                p.A.Host.Step();
                var events = UISystem.Of(a).EventSystem!;
                // The hit depends on A's 1280 x 720 screen, since B's is 640 x 480 and has its
                // middle elsewhere.
                Assert.Same(p.Button.GameObject, events.GetPointerEventData(0)!.PointerEnter);
                Assert.True(events.IsPointerOverElement(0));
                break;
            case "is copied under a parent":
                // The copy is made while B is current, yet it must follow its source and parent
                // into A and be updated there.
                var copy = GameObject.Instantiate(p.Probe.GameObject, p.A.Root.Transform);
                Assert.Same(a, copy.Runtime);
                p.AssertUpdatedOnlyByA(copy.GetComponent<FrameCounter>()!);
                break;
            case "is tweened":
                var move = p.Probe.Transform.TweenMoveX(10f, 1f);
                p.B.Step(2);
                Assert.Equal(0f, p.Probe.Transform.Position.X);
                p.A.Host.Step(2);
                // Two short frames of a one-second tween: the object has left 0 but not reached
                // 10.
                Assert.InRange(p.Probe.Transform.Position.X, 0.01f, 9.99f);
                Assert.True(move.IsPlaying);
                break;
            case "has its tweens killed":
                Tweener? tween = null;
                a.RunAsCurrent(() => tween = p.Probe.Transform.TweenMoveX(10f, 1f));
                // The tween was started inside A, but the query and the kill run while B is
                // current, so they must find it through its target.
                Assert.True(Tweens.IsTweening(p.Probe.Transform));
                Assert.Equal(1, Tweens.Kill(p.Probe.Transform));
                Assert.False(tween!.IsActive);
                break;
            case "is a canvas switched on":
                // Switching the canvas back on sizes it again, and the result must be A's screen
                // size, not B's 640 x 480.
                p.A.Root.SetActive(false);
                p.A.Root.SetActive(true);
                Assert.Equal(new Vector2(1280, 720), p.A.Canvas.RectTransform.SizeDelta);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(act), act, "no such case");
        }
        Assert.Same(p.B.Runtime, EngineRuntime.Current);
    }
}
