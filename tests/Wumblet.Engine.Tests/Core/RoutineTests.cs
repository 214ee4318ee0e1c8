/*
 * Tests when routines resume, stop and fail, and which engine outside work runs in. Behaviours
 * start iterator methods with StartCoroutine, a HeadlessHost steps time by a fixed amount, and
 * captured locals record the frames or ticks reached. The first step of a routine runs inside
 * StartCoroutine, so tick counts are one higher than the number of frames stepped. The last two
 * tests use real threads and control their order with Join or events.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    public enum WaitKind { Null, Seconds, Realtime, EndOfFrame, Until, Custom, Nested, Task }

    private sealed class Countdown : WaitCondition
    {
        public int Left;
        /// <summary>
        /// Each question counts down, so the result depends on being asked once a frame. With Left
        /// = 3, started in frame 1: frame 2 leaves 2, frame 3 leaves 1, and frame 4 reaches 0 and
        /// resumes.
        /// </summary>
        public override bool KeepWaiting => --Left > 0;
    }

    /// <summary>Starts a routine in frame 1 (time 0) that yields one wait, and reports the frame it resumed in.</summary>
    [Theory]
    [InlineData(0.1f, WaitKind.Null, 0f, 2)]
    [InlineData(0.1f, WaitKind.Seconds, 0.25f, 4)]        // t: f2=0.1 f3=0.2 f4=0.3
    [InlineData(1f / 60f, WaitKind.Seconds, 0.5f, 31)]
    [InlineData(0.1f, WaitKind.Seconds, 0f, 2)]           // never in the frame it yielded
    [InlineData(0.1f, WaitKind.Realtime, 0.25f, 4)]
    [InlineData(0.1f, WaitKind.EndOfFrame, 0f, 2)]        // yielded between frames: the end of the next one
    [InlineData(0.1f, WaitKind.Until, 5f, 5)]             // predicate true from frame 5
    [InlineData(0.1f, WaitKind.Custom, 3f, 4)]
    [InlineData(0.1f, WaitKind.Nested, 0f, 3)]            // child yields null once, parent resumes as it ends
    [InlineData(0.2f, WaitKind.Seconds, 1f, 6)]
    public void ResumeFrameByWait(float dt, WaitKind kind, float arg, int expectedFrame)
    {
        using var h = new HeadlessHost(dt);
        var host = new GameObject("h").AddComponent<Host>();
        // -1 means not resumed yet; frame numbers are never negative, so the wait below can test
        // for >= 0.
        int resumed = -1;
        IEnumerator Child() { yield return null; }
        IEnumerator Routine()
        {
            switch (kind)
            {
                case WaitKind.Null: yield return null; break;
                case WaitKind.Seconds: yield return new WaitForSeconds(arg); break;
                case WaitKind.Realtime: yield return new WaitForUnscaledSeconds(arg); break;
                case WaitKind.EndOfFrame: yield return WaitForEndOfFrame.Instance; break;
                case WaitKind.Until: yield return new WaitUntil(() => Time.FrameCount >= (int)arg); break;
                case WaitKind.Custom: yield return new Countdown { Left = (int)arg }; break;
                // The child runs to its own yield inside StartCoroutine in frame 1 and ends in
                // frame 3 at the latest, where the parent must go on.
                case WaitKind.Nested: yield return host.StartCoroutine(Child()); break;
                case WaitKind.Task: yield return Task.CompletedTask; break;
            }
            resumed = Time.FrameCount;
        }
        h.Step(); // frame 1
        host.StartCoroutine(Routine());
        // The limit of 200 frames makes a wait that never ends fail on the comparison below, not
        // hang.
        h.StepUntil(() => resumed >= 0, 200);
        // Frame n is at (n - 1) * dt: 0.5 s at 1/60 s needs 30 intervals, so frame 31, and 1 s at
        // 0.2 s needs 5, so frame 6.
        Assert.Equal(expectedFrame, resumed);
    }

    private sealed class EndOfFrameProbe : Behaviour
    {
        public List<string> Seen = new();
        /// <summary>
        /// Starts in frame 1 before LateUpdate, so the wait can still end within that same frame.
        /// </summary>
        protected override void Start() => StartCoroutine(R());
        protected override void LateUpdate() => Seen.Add($"late f{Time.FrameCount}");
        private IEnumerator R()
        {
            yield return WaitForEndOfFrame.Instance;
            Seen.Add($"end f{Time.FrameCount}");
        }
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterLateUpdateOfTheSameFrame()
    {
        using var h = new HeadlessHost();
        var p = new GameObject("p").AddComponent<EndOfFrameProbe>();
        h.Step(2);
        // The routine waits once, so frame 2 adds a late entry but no second end.
        Assert.Equal(new[] { "late f1", "end f1", "late f2" }, p.Seen);
    }

    [Fact]
    public void FirstStepRunsBeforeStartReturns_AndStoppedRoutinesRunNoFurtherStep()
    {
        using var h = new HeadlessHost();
        var host = new GameObject("h").AddComponent<Host>();
        var steps = new List<int>();
        IEnumerator R() { while (true) { steps.Add(Time.FrameCount); yield return null; } }
        h.Step();
        var co = host.StartCoroutine(R());
        // The entry for frame 1 is there without another Step, so it was written inside
        // StartCoroutine.
        Assert.Equal(new[] { 1 }, steps);
        h.Step(2);
        co.Stop();
        h.Step(3);
        // Frames 2 and 3 add one entry each; the three frames after Stop add none.
        Assert.Equal(new[] { 1, 2, 3 }, steps);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void RoutinesEndWithTheirHostsDisablingOrDestruction()
    {
        using var h = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        int ticksA = 0, ticksB = 0;
        IEnumerator Tick(Action f) { while (true) { f(); yield return null; } }
        a.StartCoroutine(Tick(() => ticksA++));
        b.StartCoroutine(Tick(() => ticksB++));
        h.Step(2);
        a.Enabled = false;
        // The object is torn down at the end of the next frame, yet ticksB stays at 3: its routine
        // must not run in that last frame either.
        EngineObject.Destroy(b.GameObject);
        h.Step(3);
        Assert.Equal(3, ticksA); // start + 2 frames
        Assert.Equal(3, ticksB);
    }

    [Fact]
    public void GameTimeWaitsPauseWithTimeScaleZero_RealtimeWaitsDoNot()
    {
        using var h = new HeadlessHost(0.1f);
        var host = new GameObject("h").AddComponent<Host>();
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitForSeconds(0.2f); game = true; }
        IEnumerator R() { yield return new WaitForUnscaledSeconds(0.2f); real = true; }
        h.Step();
        // Set before the routines start, so the game clock stands still for the whole wait.
        Time.TimeScale = 0;
        host.StartCoroutine(G());
        host.StartCoroutine(R());
        // Five frames are 0.5 s of unscaled time, enough for the 0.2 s real-time wait, while game
        // time has not moved.
        h.Step(5);
        Assert.True(real);
        Assert.False(game);
        Time.TimeScale = 1;
        // The game-time wait picks up where it stood: three frames add 0.3 s, more than its 0.2 s.
        h.Step(3);
        Assert.True(game);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndIsLogged()
    {
        using var h = new HeadlessHost();
        using var log = new LogCapture();
        var host = new GameObject("h").AddComponent<Host>();
        int ok = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { ok++; yield return null; } }
        h.Step();
        host.StartCoroutine(Bad());
        host.StartCoroutine(Good());
        h.Step(3);
        // One tick at the start plus three frames. Bad throws in the first of those frames and
        // comes before Good in start order, so Good must keep running after the failure.
        Assert.Equal(4, ok);
        Assert.Contains(log.Lines, l => l.type == LogType.Exception && l.message.Contains("boom"));
    }

    [Fact]
    public void WorkFromAnotherThreadRunsOnTheMainThreadNextFrame()
    {
        using var h = new HeadlessHost();
        int mainId = Environment.CurrentManagedThreadId, ranOn = -1;
        var t = new Thread(() => h.Runtime.RunOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        // Join makes sure the work is queued before the check, so -1 shows that it waits for a
        // Step and is not merely late.
        t.Start(); t.Join();
        Assert.Equal(-1, ranOn);
        h.Step();
        Assert.Equal(mainId, ranOn);
    }
    [Fact]
    public void A_thread_left_by_its_engine_runs_other_work_in_the_engine_that_started_that_work()
    {
        // An engine made on a thread and disposed on another leaves that thread; work of a second engine that later
        // runs on the same thread (as a pool thread does) reads the second engine's values.
        using var b = new HeadlessHost();
        // Taken while b is the current engine, so the context carries b along to whatever thread
        // runs it.
        var startedInB = ExecutionContext.Capture()!;
        HeadlessHost? a = null;
        EngineRuntime? seen = null;
        using var made = new ManualResetEventSlim();
        using var disposed = new ManualResetEventSlim();
        var t = new Thread(() =>
        {
            a = new HeadlessHost();
            made.Set();
            // Holds the thread until the main thread has disposed its engine. Without the two
            // events, the context could run while a is still alive, which is another case.
            disposed.Wait();
            ExecutionContext.Run(startedInB, _ => seen = EngineRuntime.CurrentOrNull, null);
        });
        t.Start();
        made.Wait();
        // Disposed from the main thread, so the worker thread gets no chance to clear its own link
        // to a.
        a!.Dispose();
        disposed.Set();
        t.Join();
        // Neither a, which this thread held last, nor null may come back: the captured context
        // decides.
        Assert.Same(b.Runtime, seen);
    }
}
