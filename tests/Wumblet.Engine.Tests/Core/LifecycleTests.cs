/*
 * Pins down the order and timing of behaviour callbacks: waking, enabling, starting, updating,
 * disabling and destruction. Recorder components write their callbacks to a shared static list,
 * which the fixture's constructor points at its own _events, and the tests step a HeadlessHost and
 * compare that list. Most order checks hinge on what happens at once and what waits for a frame:
 * activation calls back immediately, while scene loads, Start and Destroy wait for a Step. Other
 * tests cover object and component lookups, fixed steps and application pause.
 */
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Core;

/// <summary>
/// Logs its callbacks by object name. Updates are counted but logged just when LogUpdates is set,
/// so that lists of one-time callbacks stay short enough to compare exactly.
/// </summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so recorders of different objects write into one list and their relative order can
    /// be checked. A test must set it before its first recorder wakes, or the entries land in an
    /// earlier list.
    /// </summary>
    public static List<string> Events = new();
    public string Id = "?";
    public bool LogUpdates;
    public int Updates, LateUpdates, FixedUpdates;

    protected override void Awake() => Events.Add($"Awake {Name}");
    protected override void OnEnable() => Events.Add($"OnEnable {Name}");
    protected override void Start() => Events.Add($"Start {Name} f{Time.FrameCount}");
    protected override void Update()
    {
        Updates++;
        if (LogUpdates) Events.Add($"Update {Name} f{Time.FrameCount}");
    }
    protected override void LateUpdate()
    {
        LateUpdates++;
        if (LogUpdates) Events.Add($"LateUpdate {Name} f{Time.FrameCount}");
    }
    protected override void FixedUpdate() => FixedUpdates++;
    protected override void OnDisable() => Events.Add($"OnDisable {Name}");
    protected override void OnDestroy() => Events.Add($"OnDestroy {Name}");
}

/// <summary>Moves its object behind its siblings as soon as it is enabled.</summary>
public sealed class ToFrontOnEnable : Behaviour
{
    /// <summary>
    /// Runs while the parent is still waking its children, so the sibling order changes in the
    /// middle of that walk.
    /// </summary>
    protected override void OnEnable() => Transform.SetAsLastSibling();
}

public class LifecycleTests : IDisposable
{
    [Fact]
    public void A_child_that_moves_among_its_siblings_while_it_wakes_leaves_no_sibling_asleep()
    {
        _host.Runtime.RunAsCurrent(() =>
        {
            // The parent is switched off before it gets children, so the components added below do
            // not wake until SetActive(true) wakes them together.
            var parent = new GameObject("parent");
            parent.SetActive(false);
            var first = new GameObject("first");
            first.Transform.SetParent(parent.Transform);
            first.AddComponent<ToFrontOnEnable>();
            foreach (var name in new[] { "second", "third" })
            {
                var go = new GameObject(name);
                go.Transform.SetParent(parent.Transform);
                go.AddComponent<Recorder>();
            }
            // The first child moves last, which turns first, second, third into second, third,
            // first. A walk by plain index would go on at index 1, find "third" and leave "second"
            // asleep.
            parent.SetActive(true);
        });
        Assert.Contains("OnEnable second", _events);
        Assert.Contains("OnEnable third", _events);
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so host and event list start
    /// fresh, and Dispose ends the host afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f, seed: 1);
    private readonly List<string> _events = new();

    public LifecycleTests() { Recorder.Events = _events; }
    public void Dispose() => _host.Dispose();

    [Fact]
    public void SceneLoadRunsEveryCreatedStepBeforeAnyEnabledStep_ThenStartBeforeFirstUpdate()
    {
        _host.Runtime.Scenes.Register("A", _ =>
        {
            new GameObject("one").AddComponent<Recorder>().LogUpdates = true;
            var two = new GameObject("two");
            two.AddComponent<Recorder>();
            new GameObject("child").Transform.SetParent(two.Transform);
        });
        _host.Runtime.Scenes.LoadScene("A");
        Assert.Empty(_events); // takes effect at the end of the frame
        _host.Step();
        // The load happened inside frame 1, but Start does not appear yet: objects made at the end
        // of a frame start in the next one.
        Assert.Equal(new[] { "Awake one", "Awake two", "OnEnable one", "OnEnable two" }, _events);
        _events.Clear();
        _host.Step();
        // "two" starts but logs no updates because its LogUpdates is off. Both starts come before
        // the first update, even though "one" could have updated before "two" started.
        Assert.Equal(new[] { "Start one f2", "Start two f2", "Update one f2", "LateUpdate one f2" }, _events);
    }

    [Fact]
    public void AddComponentRunsAwakeAndEnableBeforeReturning_StartComesNextFrame()
    {
        _host.Step();
        var go = new GameObject("late");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake late", "OnEnable late" }, _events);
        Assert.Equal(0, r.Updates);
        _host.Step();
        // The host had already run frame 1 when the object was made, so its first frame is f2.
        Assert.Contains("Start late f2", _events);
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivation_AndDisableWithTheirParent()
    {
        _host.Step();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        child.AddComponent<Recorder>();
        // A component added to an inactive object gets no callback, not even Awake.
        Assert.Empty(_events);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake child", "OnEnable child" }, _events);
        parent.SetActive(false);
        Assert.Equal("OnDisable child", _events[^1]);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch, which nobody turned off; ActiveInHierarchy also
        // depends on the parent.
        Assert.True(child.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)] // 1 s at 60 fps: 50 fixed steps of 0.02 s (first frame has no time)
    [InlineData(0.05f, 21, 50)]
    [InlineData(0.01f, 101, 50)]
    public void FixedStepsFollowAccumulatedTime(float dt, int frames, int expectedFixed)
    {
        using var host = new HeadlessHost(dt);
        // Replaces the list the constructor set, so this case's entries stay out of _events.
        Recorder.Events = new();
        var r = new GameObject("f").AddComponent<Recorder>();
        host.Step(frames);
        // One step less is accepted: 60 frames at 1/60 s give 59 intervals, about 0.983 s, which
        // hold 49 whole steps of 0.02 s. The other rows reach 1 s, where float rounding may hold
        // back the last step.
        Assert.InRange(r.FixedUpdates, expectedFixed - 1, expectedFixed);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame_AndADestroyedObjectCountsAsNone()
    {
        var go = new GameObject("doomed");
        var r = go.AddComponent<Recorder>();
        _host.Step();
        EngineObject.Destroy(go);
        Assert.False(go.Exists());          // counts as none from the call on
        Assert.False(go.IsDestroyed);       // but is torn down at the end of the frame
        Assert.DoesNotContain("OnDestroy doomed", _events);
        Assert.Same(go, GameObject.Find("doomed"));
        _host.Step();
        Assert.True(go.IsDestroyed);
        Assert.False(r.Exists());
        // Skips to the last two entries, since the recorder also logged its Awake, OnEnable and
        // Start before.
        Assert.Equal(new[] { "OnDisable doomed", "OnDestroy doomed" }, _events.Skip(_events.Count - 2));
        Assert.Null(GameObject.Find("doomed"));
        Assert.Empty(GameObject.FindAllInScenes<Recorder>());
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAndDelayedDestroyWaitsForGameTime()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var later = new GameObject("later");
        _host.Step();
        EngineObject.Destroy(parent);
        // The delay runs on game time: one 1/60 s step leaves the object alive, and the further
        // 0.55 s passes the 0.5 s mark.
        EngineObject.Destroy(later, 0.5f);
        _host.Step();
        Assert.True(child.IsDestroyed);
        Assert.True(later.Exists());
        _host.StepSeconds(0.55f);
        Assert.False(later.Exists());
    }

    [Fact]
    public void FindObjectsOfTypeSkipsInactiveUnlessAsked()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { a }, GameObject.FindAllInScenes<Recorder>());
        Assert.Equal(2, GameObject.FindAllInScenes<Recorder>(includeInactive: true).Length);
        // The expression yields a, and fails the assertion, just when the lookup finds nothing. It
        // passes because the search starts at the object itself, not at its children.
        Assert.Null(a.GameObject.GetComponentInChildren<Recorder>() is null ? a : null);
    }

    [Fact]
    public void ComponentLookupsInChildrenAndParents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        mid.SetActive(false);
        // The leaf's own switch is still on, but its inactive parent makes it inactive in the
        // hierarchy, and the default search skips it.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(r, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // Holds when mid has sibling index 0, as the sole child of root; another index turns into
        // 0 and fails.
        Assert.Equal(1, mid.Transform.SiblingIndex is 0 ? 1 : 0);
    }

    [Fact]
    public void ApplicationPauseAndQuitReachBehaviours()
    {
        var paused = new List<bool>();
        var go = new GameObject("p");
        var r = go.AddComponent<PauseProbe>();
        r.Seen = paused;
        _host.Step();
        _host.Runtime.SetPaused(true);
        _host.Runtime.SetPaused(false);
        // No Step follows the SetPaused calls, so they must call the behaviours before they
        // return.
        Assert.Equal(new[] { true, false }, paused);
    }

    private sealed class PauseProbe : Behaviour
    {
        /// <summary>
        /// The test swaps in its own list before the first pause, so it can read the calls without
        /// going through the probe.
        /// </summary>
        public List<bool> Seen = new();
        protected override void OnApplicationPause(bool p) => Seen.Add(p);
    }
}
