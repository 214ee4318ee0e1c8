/*
 * Checks the static registry that maps a type to one service object. The key is the type argument,
 * not the object's own class, and an entry exists even when its value is null. Misuse such as
 * replacing, missing or removing twice is reported as a log line and not as an exception, so the
 * tests count lines and clear the log between phases. Scene-scoped entries are also tracked, and
 * are removed when a scene unloads.
 */
using Tallowick.Core;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public class ServiceContainerTests
{
    private interface IProbe { }
    private sealed class Probe : IProbe { }

    [Fact]
    public void Replacing_absent_and_null_entries()
    {
        using var app = new AppTestHost();
        var first = new Probe();
        var second = new Probe();
        ServiceContainer.AddService<IProbe>(first);
        ServiceContainer.AddService<IProbe>(second);
        Assert.Same(second, ServiceContainer.GetService<IProbe>());
        // The replacement holds, and says so once, naming the type; the same object again is no replacement.
        Assert.Equal(1, app.Logs.Count("Service IProbe registered again: the new object replaces the earlier one"));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Warning && l.message.StartsWith("Service IProbe registered again", StringComparison.Ordinal));
        ServiceContainer.AddService<IProbe>(second);
        // Still only the warning from the first replacement.
        Assert.Single(app.Logs.Lines);
        app.Logs.Clear();

        ServiceContainer.RemoveService<IProbe>();
        Assert.Null(ServiceContainer.GetService<IProbe>());
        // Asked twice on purpose: this warning comes at each failed lookup, so the count below is
        // 2.
        Assert.Null(ServiceContainer.GetService<IProbe>());
        Assert.Equal(2, app.Logs.Count("No service exists for type IProbe"));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Warning && l.message == "No service exists for type IProbe");

        app.Logs.Clear();
        ServiceContainer.AddService<IProbe>(null);
        // The null entry counts as present, so GetService returns null here without the warning
        // that an absent key gives.
        Assert.True(ServiceContainer.HasService<IProbe>());
        Assert.Null(ServiceContainer.GetService<IProbe>());
        Assert.Empty(app.Logs.Lines);

        ServiceContainer.RemoveService<IProbe>();
        // The first removal takes out the null entry silently; only this second one finds nothing
        // and logs.
        ServiceContainer.RemoveService<IProbe>();
        Assert.Equal(1, app.Logs.Count("No service of type IProbe to remove"));
    }

    [Fact]
    public void One_object_may_stand_under_several_keys()
    {
        using var app = new AppTestHost();
        var p = new Probe();
        ServiceContainer.AddService<IProbe>(p);
        // The type argument is inferred as Probe, so this adds a second key beside IProbe for the
        // same object.
        ServiceContainer.AddService(p);
        Assert.Same(ServiceContainer.GetService<IProbe>(), ServiceContainer.GetService<Probe>());
    }

    [Fact]
    public void Scene_scoped_entries_go_at_the_next_unload_of_any_scene()
    {
        using var app = new AppTestHost();
        app.Runtime.Scenes.Register("A", _ => { });
        app.Runtime.Scenes.Register("B", _ => { });
        app.Runtime.Scenes.LoadScene("A");
        app.Step();
        // Loaded beside A, so that B can later be unloaded while A stays.
        app.Runtime.Scenes.LoadScene("B", LoadSceneMode.Additive);
        app.Step();

        ServiceContainer.AddServiceForActiveSceneDuration<IProbe>(new Probe());
        Assert.NotNull(ServiceContainer.GetService<IProbe>());

        // The additive scene's unload counts too.
        app.Runtime.Scenes.UnloadSceneAsync("B");
        app.Step();
        Assert.False(ServiceContainer.HasService<IProbe>());

        // The tracker's list was emptied: a later unload logs nothing for it.
        app.Logs.Clear();
        app.Runtime.Scenes.LoadScene("B");
        app.Step();
        // Loading B in place of A unloads A. Had the tracker kept its entry, it would try to
        // remove the service again and log a line containing "to remove".
        Assert.Equal(0, app.Logs.Count("to remove"));
    }
}
