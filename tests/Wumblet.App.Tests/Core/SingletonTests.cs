/*
 * Checks the lazily created singleton components: the first read of Instance makes a game object
 * in the persistent scene, runs its set-up and stores it. The probe types below give each generic
 * base something to create, and ProbeSingleton also records how its set-up ran. Its counters are
 * static and therefore carry over from test to test, so tests that read them call ResetCounters
 * before touching Instance.
 */
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public sealed class ProbeSingleton : Tallowick.Core.Singleton<ProbeSingleton>
{
    /// <summary>
    /// Static, because it has to be readable across several instances, such as the one made after a
    /// destroy.
    /// </summary>
    public static int Initializations;
    public static bool InstanceStoredDuringInitialize;
    public static bool FailNext;

    protected override void OnInitialize()
    {
        Initializations++;
        // Read from inside set-up, to show whether Instance is already stored at that point; it is
        // not.
        InstanceStoredDuringInitialize = HasInstance;
        if (FailNext)
        {
            // Cleared before the throw, so just one set-up fails and the retry can succeed.
            FailNext = false;
            throw new InvalidOperationException("set-up failed");
        }
        base.OnInitialize();
    }

    public static void ResetCounters()
    {
        Initializations = 0;
        InstanceStoredDuringInitialize = false;
        FailNext = false;
    }
}

public sealed class OtherProbeSingleton : Tallowick.Core.Singleton<OtherProbeSingleton> { }

/// <summary>
/// Uses the other base class, which must name and store its instances independently of the first.
/// </summary>
public sealed class VelkProbeSingleton : Velk.Core.Singleton<VelkProbeSingleton> { }

public class SingletonTests
{
    /// <summary>
    /// Inactive objects are included, so a hidden duplicate would be counted as well.
    /// </summary>
    private static int CountNamed(string name) =>
        GameObject.FindAllInScenes<Transform>(includeInactive: true).Count(t => t.Name == name);

    [Fact]
    public void OnInitialize_runs_once_before_Instance_stores_the_component()
    {
        using var app = new AppTestHost();
        ProbeSingleton.ResetCounters();

        var a = ProbeSingleton.Instance;
        var b = ProbeSingleton.Instance;
        Assert.Same(a, b);
        Assert.Equal(1, ProbeSingleton.Initializations);
        Assert.False(ProbeSingleton.InstanceStoredDuringInitialize);
        Assert.True(a.IsInitialized);
        Assert.Equal(1, CountNamed("(Singleton) ProbeSingleton"));
        Assert.Same(app.Runtime.Scenes.Persistent, a.GameObject.Scene);

        // A later Initialize does nothing; a handler added now is never called for this object.
        bool called = false;
        // Set-up has already finished, so this handler comes too late and the second Initialize
        // does not raise the event.
        a.Initialized += () => called = true;
        a.Initialize();
        Assert.Equal(1, ProbeSingleton.Initializations);
        Assert.False(called);
    }

    [Fact]
    public void Each_base_and_each_type_keeps_its_own_instance()
    {
        using var app = new AppTestHost();
        var framework = ProbeSingleton.Instance;
        var other = OtherProbeSingleton.Instance;
        var product = VelkProbeSingleton.Instance;
        Assert.NotSame(framework.GameObject, other.GameObject);
        Assert.NotSame(framework.GameObject, product.GameObject);
        Assert.Equal("(Singleton) VelkProbeSingleton", product.Name);
    }

    [Fact]
    public void Destroying_the_object_makes_the_next_Instance_a_fresh_one()
    {
        using var app = new AppTestHost();
        ProbeSingleton.ResetCounters();
        var first = ProbeSingleton.Instance;
        EngineObject.Destroy(first.GameObject);
        // The destroy is followed by a frame before HasInstance is read, so the object is really
        // gone by then.
        app.Step();
        Assert.False(ProbeSingleton.HasInstance);

        var second = ProbeSingleton.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsInitialized);
        // One set-up for the destroyed object and one for its replacement.
        Assert.Equal(2, ProbeSingleton.Initializations);
    }

    [Fact]
    public void A_copy_placed_in_a_scene_does_not_clear_the_stored_instance_when_its_scene_goes()
    {
        using var app = new AppTestHost();
        // This copy is attached by hand and not through Instance, so two components of the type
        // exist while the scene is loaded.
        app.Runtime.Scenes.Register("WithCopy", _ => new GameObject("copy").AddComponent<ProbeSingleton>());
        app.Runtime.Scenes.Register("Empty", _ => { });
        var stored = ProbeSingleton.Instance;
        app.Runtime.Scenes.LoadScene("WithCopy");
        app.Step();
        // Unloads the scene with the copy; the copy's teardown must leave the stored instance
        // alone, since it is not that instance.
        app.Runtime.Scenes.LoadScene("Empty");
        app.Step();

        Assert.True(ProbeSingleton.HasInstance);
        Assert.Same(stored, ProbeSingleton.Instance);
        Assert.Equal(1, CountNamed("(Singleton) ProbeSingleton"));
    }

    [Fact]
    public void A_failed_set_up_runs_again_on_the_next_Initialize()
    {
        using var app = new AppTestHost();
        ProbeSingleton.ResetCounters();
        ProbeSingleton.FailNext = true;
        // Instance still returns the object when set-up throws: the exception is logged and
        // IsInitialized stays false.
        var s = ProbeSingleton.Instance;
        Assert.False(s.IsInitialized);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Exception && l.message.Contains("set-up failed"));

        // A failing Initialized handler is logged; the handlers after it still run.
        bool secondRan = false;
        // Handlers added here are in time, because the failed set-up has not raised Initialized;
        // the throwing one comes first to test the one after it.
        s.Initialized += () => throw new InvalidOperationException("handler failed");
        s.Initialized += () => secondRan = true;
        s.Initialize();
        Assert.True(s.IsInitialized);
        // The failed run and the successful retry.
        Assert.Equal(2, ProbeSingleton.Initializations);
        Assert.True(secondRan);
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Exception && l.message.Contains("handler failed"));
    }
}
