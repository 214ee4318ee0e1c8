/*
 * Drives scene switching, held loads, refusal of unknown scenes and template copying on a headless
 * host, where time moves by explicit Step calls. Scenes are registered as builder callbacks, then
 * loaded, and the tests step frames and look at what survived. Ticker counts how often its
 * coroutine has run, so a count that stands still shows a stopped routine. Linker records in Awake
 * whether its reference was already filled in.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Start() => StartCoroutine(Loop());
        /// <summary>
        /// The count goes up before the yield, so it includes the first run as well as later
        /// resumptions.
        /// </summary>
        private IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void SwitchingScenesStopsTheOldScenesRoutines_PersistentObjectsSurvive()
    {
        using var h = new HeadlessHost();
        Ticker? inScene = null, persistent = null;
        var changes = new List<string>();
        var unloaded = new List<string>();
        h.Runtime.Scenes.ActiveSceneChanged += (a, b) => changes.Add($"{a.Name}->{b.Name}");
        h.Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        h.Runtime.Scenes.Register("First", _ =>
        {
            inScene = new GameObject("scene ticker").AddComponent<Ticker>();
            persistent = new GameObject("kept").AddComponent<Ticker>();
            EngineObject.KeepAcrossScenes(persistent.GameObject);
        });
        h.Runtime.Scenes.Register("Second", _ => new GameObject("second"));
        h.Runtime.Scenes.LoadScene("First");
        h.Step(5);
        // The load does not finish inside this call: IsDone stays false until the next step has
        // run.
        var op = h.Runtime.Scenes.LoadSceneAsync("Second");
        Assert.False(op.IsDone);
        h.Step();
        Assert.True(op.IsDone);
        // Read after the switch is complete, so a routine still alive would raise it during the
        // five steps that follow.
        int before = inScene!.Ticks;
        Assert.Equal("Second", h.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, h.Runtime.Scenes.ActiveScene.BuildIndex);
        h.Step(5);
        Assert.False(inScene.Exists());
        Assert.Equal(before, inScene.Ticks);
        Assert.True(persistent!.Exists());
        // Both tickers were created in the same load, so a count above the stopped one proves this
        // routine ran on after the switch.
        Assert.True(persistent.Ticks > before);
        Assert.Equal(new[] { "Untitled->First", "First->Second" }, changes);
        Assert.Contains("First", unloaded);
        Assert.NotNull(GameObject.Find("kept"));
    }

    [Fact]
    public void AsyncLoadCanBeHeldAndRoutinesCanWaitForIt()
    {
        using var h = new HeadlessHost();
        h.Runtime.Scenes.Register("S", _ => new GameObject("in S"));
        var host = new GameObject("waiter");
        var b = host.AddComponent<Ticker>();
        // The waiter must outlive the switch, because the routine it runs is what waits for the
        // load to end.
        EngineObject.KeepAcrossScenes(host);
        int doneFrame = -1;
        SceneLoadOperation? op = null;
        IEnumerator Load()
        {
            op = h.Runtime.Scenes.LoadSceneAsync("S");
            op.AllowSceneActivation = false;
            yield return new WaitForSeconds(0.1f);
            // While activation is held, progress rests at 0.9; the last part comes once the flag
            // is set again.
            Assert.Equal(0.9f, op.Progress, 3);
            op.AllowSceneActivation = true;
            yield return op;
            doneFrame = Time.FrameCount;
        }
        h.Step();
        b.StartCoroutine(Load());
        h.StepUntil(() => doneFrame > 0, 100);
        Assert.NotNull(GameObject.Find("in S"));
        Assert.True(op!.IsDone);
    }

    [Fact]
    public void UnknownSceneIsRefusedWithAClearError()
    {
        using var h = new HeadlessHost();
        var e = Assert.Throws<ArgumentException>(() => h.Runtime.Scenes.LoadScene("Nope"));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void TemplatesCopyObjectTreesWithRemappedReferences()
    {
        using var h = new HeadlessHost();
        var original = new GameObject("thing");
        var child = new GameObject("part");
        child.Transform.SetParent(original.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var link = original.AddComponent<Linker>();
        link.Target = child;
        link.Count = 7;
        var parent = new GameObject("parent");
        var copy = GameObject.Instantiate(original, parent.Transform);
        var copiedLink = copy.GetComponent<Linker>()!;
        Assert.Equal(7, copiedLink.Count);
        Assert.NotSame(child, copiedLink.Target);
        // A reference to an object inside the copied tree is redirected to its counterpart in the
        // copy, not left on the original child.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copiedLink.Target);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.GetChild(0).LocalPosition);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // True only if Target was assigned before Awake ran on the copy, so field copying has to
        // come before Awake.
        Assert.True(copiedLink.AwokeWithTarget);
    }

    private sealed class Linker : Behaviour
    {
        public GameObject? Target;
        public int Count;
        public bool AwokeWithTarget;
        protected override void Awake() => AwokeWithTarget = Target is not null;
    }
}
