/*
 * Covers calling behaviour methods by name, at once through SendMessage and its broadcast and
 * upward forms, or later through Invoke and InvokeRepeating. Messages return the number of methods
 * called, so tests check both that count and what the receivers noted in Got. Delayed calls run on
 * scaled game time, which tests drive with a fixed 0.1 s step and check through the frame numbers
 * in Timed.Frames. Exceptions and unknown names must end up in the log, read through LogCapture,
 * and not in the caller.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Core;

public class MessageTests
{
    /// <summary>
    /// Each method notes its name in Got, so a test sees which overloads ran and in what order. The
    /// methods differ on purpose in visibility, parameters and overriding.
    /// </summary>
    private class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void Stop() => Got.Add($"Stop {Name}");
        public void BoxTapped(Vector2 at) => Got.Add($"BoxTapped {at.X},{at.Y}");
        /// <summary>
        /// Private and declared on the base class: reflection on the derived type does not list it,
        /// so finding it on a DerivedReceiver takes a search through the base types.
        /// </summary>
        private void Hidden() => Got.Add("Hidden");
        public void Named(string? s) => Got.Add($"Named {s ?? "null"}");
        public virtual void Ping() => Got.Add("Ping base");
        public void Fail() => throw new InvalidOperationException("receiver failed");
    }

    private sealed class DerivedReceiver : Receiver
    {
        public override void Ping() => Got.Add("Ping derived");
    }

    /// <summary>
    /// Has no message methods, so it must not add to the returned counts.
    /// </summary>
    private sealed class Bystander : Behaviour { }

    private sealed class Timed : Behaviour
    {
        public readonly List<int> Frames = new();
        /// <summary>
        /// Notes the frame and not the time, which makes the schedule comparable without float
        /// error.
        /// </summary>
        public void Tick() => Frames.Add(Time.FrameCount);
        public void Boom() => throw new InvalidOperationException("boom");
        public void NeedsArgument(int x) => Frames.Add(x);
    }

    [Fact]
    public void SendMessageReachesEveryComponentWithTheMethod_BroadcastTheActiveHierarchy_UpwardsTheAncestors()
    {
        using var h = new HeadlessHost();
        var root = new GameObject("root");
        var a = root.AddComponent<Receiver>();
        root.AddComponent<Bystander>();
        var second = root.AddComponent<Receiver>();
        second.Enabled = false; // disabled behaviours still receive messages
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var c = child.AddComponent<Receiver>();
        var off = new GameObject("off");
        off.Transform.SetParent(root.Transform);
        var hidden = off.AddComponent<Receiver>();
        off.SetActive(false);

        // Two receivers on root itself; the bystander adds nothing and the child is not reached.
        Assert.Equal(2, root.SendMessage("Stop"));
        Assert.Empty(c.Got);
        // Root's two receivers plus the child's. The inactive object is passed over until
        // IncludeInactive adds it as the fourth.
        Assert.Equal(3, root.BroadcastMessage("Stop"));
        Assert.Empty(hidden.Got);
        Assert.Equal(4, root.BroadcastMessage("Stop", MessageOptions.IncludeInactive));
        Assert.Single(hidden.Got);
        Assert.Equal(0, off.SendMessage("Stop")); // an inactive object receives nothing
        // Starts at the child's own object and goes on to the parent: one receiver there plus two
        // on root.
        Assert.Equal(3, c.SendMessageUpwards("Stop"));
        // One entry for each of the four calls that reached root: the send, both broadcasts and
        // the upward send.
        Assert.Equal(new[] { "Stop root", "Stop root", "Stop root", "Stop root" }, a.Got);
        Assert.Equal(new[] { "Stop child", "Stop child", "Stop child" }, c.Got);
    }

    [Fact]
    public void ArgumentPicksTheMatchingParameter_PrivateAndOverriddenMethodsResolve_FailuresAreIsolated()
    {
        using var h = new HeadlessHost();
        using var log = new LogCapture();
        var go = new GameObject("box");
        var r = go.AddComponent<DerivedReceiver>();
        // A second receiver of the base type on the same object shows that Ping picks the override
        // per component.
        var plain = go.AddComponent<Receiver>();

        go.SendMessage("BoxTapped", new Vector2(3, 4));
        go.SendMessage("Named", (object?)null);        // null fits a reference parameter
        go.SendMessage("Named", "x");
        Assert.Equal(0, go.SendMessage("BoxTapped", "not a vector")); // no overload accepts it, none without parameters
        Assert.Equal(0, go.SendMessage("BoxTapped"));  // no argument: only methods without parameters
        go.SendMessage("Stop", 42);                    // a method without parameters takes any message
        go.SendMessage("Hidden");
        go.SendMessage("Ping");                        // the override runs once, not the base as well
        Assert.Equal(new[] { "BoxTapped 3,4", "Named null", "Named x", "Stop box", "Hidden", "Ping derived" }, r.Got);
        Assert.Contains("Ping base", plain.Got);

        Assert.Equal(2, go.SendMessage("Fail"));       // both threw, both counted, both logged
        Assert.Equal(2, log.Count("receiver failed"));
        Assert.Equal(0, go.SendMessage("Nobody"));
        Assert.False(log.Contains("has no receiver"));
        go.SendMessage("Nobody", MessageOptions.RequireReceiver);
        Assert.True(log.Contains("SendMessage 'Nobody' to 'box' has no receiver"));
    }

    [Fact]
    public void InvokeRunsOnScaledTime_SurvivesDisabling_AndCancelsByNameOrAll()
    {
        using var h = new HeadlessHost(0.1f);
        var t = new GameObject("t").AddComponent<Timed>();
        h.Step(); // frame 1, time 0
        // The clock moves 0.05 a frame after the scale is halved below: frame 2 is at 0.05, frame
        // 5 at 0.2 and frame 6 at 0.25, when the call comes due.
        t.Invoke("Tick", 0.25f);
        Assert.True(t.IsInvoking("Tick"));
        Assert.True(t.IsInvoking());
        Assert.False(t.IsInvoking("Other"));
        t.Enabled = false;           // a delayed call outlives disabling, unlike routines
        Time.TimeScale = 0.5f;       // scaled time: 0.05 a frame from frame 2
        h.Step(4);                   // time 0.2 at frame 5
        Assert.Empty(t.Frames);
        h.Step(1);                   // 0.25 at frame 6
        Assert.Equal(new[] { 6 }, t.Frames);
        Assert.False(t.IsInvoking());
        Time.TimeScale = 1f;

        t.Invoke("Tick", 0f);        // a delay of 0 runs on the next frame, never in this one
        Assert.Equal(new[] { 6 }, t.Frames);
        h.Step();
        Assert.Equal(new[] { 6, 7 }, t.Frames);

        t.Invoke("Tick", 1f);
        // Started in frame 7 with the scale back at 1, so the next three frames each bring one
        // throw.
        t.InvokeRepeating("Boom", 0.1f, 0.1f);
        t.CancelInvoke("Tick");
        Assert.False(t.IsInvoking("Tick"));
        Assert.True(t.IsInvoking("Boom"));
        t.StopAllCoroutines();       // routines only
        Assert.True(t.IsInvoking("Boom"));
        using (var log = new LogCapture())
        {
            h.Step(3);               // a receiver that throws is logged and keeps repeating
            Assert.Equal(3, log.Count("boom"));
        }
        t.CancelInvoke();
        Assert.False(t.IsInvoking());
        // 20 frames are 2 s, beyond the 1 s delay of the cancelled Tick, which would show up here
        // if it were still queued.
        h.Step(20);
        Assert.Equal(new[] { 6, 7 }, t.Frames);
    }

    [Fact]
    public void InvokeRepeatingKeepsItsBeat_AndDestroyingTheObjectCancels_AndUnknownNamesAreErrors()
    {
        using var h = new HeadlessHost(0.1f);
        var t = new GameObject("t").AddComponent<Timed>();
        t.InvokeRepeating("Tick", 0.3f, 0.2f); // time 0: due 0.3, 0.5, 0.7 … (frame n is at time (n - 1) / 10)
        h.Step(8);
        Assert.Equal(new[] { 4, 6, 8 }, t.Frames);

        t.GameObject.SetActive(false);
        // Frame 10 is at 0.9 s, the next beat after 0.7, so switching the object off neither stops
        // nor shifts the schedule.
        h.Step(2);                   // still runs while the object is inactive
        Assert.Equal(new[] { 4, 6, 8, 10 }, t.Frames);

        EngineObject.Destroy(t.GameObject);
        // The following beat would be 1.1 s, in frame 12. Stepping to frame 14 shows that it was
        // dropped with the object.
        h.Step(4);
        Assert.Equal(new[] { 4, 6, 8, 10 }, t.Frames);
        Assert.False(t.IsInvoking());

        // Opened before the bad calls, because they report through the log and do not throw.
        using var log = new LogCapture();
        var u = new GameObject("u").AddComponent<Timed>();
        u.Invoke("Missing", 0.1f);
        u.Invoke("NeedsArgument", 0.1f);
        u.InvokeRepeating("Tick", 0.1f, 0f);
        // Covers the three calls above: a missing method, one that needs an argument and a repeat
        // rate of 0 each leave nothing queued.
        Assert.False(u.IsInvoking());
        Assert.True(log.Contains("has no method 'Missing'"));
        Assert.True(log.Contains("has no method 'NeedsArgument'"));
        Assert.True(log.Contains("repeat rate must be above 0"));
    }
}
