/*
 * Checks that several engine runtimes can live in one process, each with its own AppRuntimeContext
 * holding folders, settings, services and singletons. The static entry points used here, such as
 * StoredSettings, ServiceContainer and MessagingManager, work on whichever runtime is current. A
 * newly made host becomes the thread's engine, so the tests either use RunAsCurrent to pick a
 * runtime or depend on the order in which hosts are made. Worker threads, frames and scene objects
 * must lead back to the runtime they belong to, not to the newest one. The last tests cover what
 * remains after a host is disposed and which file names the storage accepts.
 */
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Logs;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Core;

public class AppRuntimeContextTests
{
    private interface IProbe { string Name { get; } }
    private sealed record Probe(string Name) : IProbe;

    /// <summary>
    /// Sets the target as a configuration override, so the two hosts differ without either needing
    /// a configuration file of its own.
    /// </summary>
    private static AppOptions Deployment(string target)
    {
        var o = new AppOptions();
        o.ConfigOverrides.Add(new(ConfigurationService.KeyDeployment, target));
        return o;
    }

    [Fact]
    public void Two_runtimes_side_by_side_keep_their_own_folders_settings_configuration_and_services()
    {
        using var a = new AppTestHost(Deployment("staging"));
        using var b = new AppTestHost(Deployment("production"));
        Assert.NotEqual(a.PersistentDir, b.PersistentDir);

        // b was made last and is the thread's engine, so without RunAsCurrent these static calls
        // would land in b.
        a.Runtime.RunAsCurrent(() =>
        {
            a.Boot();
            StoredSettings.SetString("Probe.Owner", "a");
            StoredSettings.Save();
            ServiceContainer.AddService<IProbe>(new Probe("a"));
        });
        b.Runtime.RunAsCurrent(() =>
        {
            b.Boot();
            // Both absence checks must come before b adds its own Probe, or HasService would be
            // true whatever a had done.
            Assert.False(StoredSettings.HasKey("Probe.Owner"));
            Assert.False(ServiceContainer.HasService<IProbe>());
            ServiceContainer.AddService<IProbe>(new Probe("b"));
        });
        a.Step(3);
        b.Step(3);

        (string deployment, string? probe, string setting, string folder, object config, object messaging) Seen(AppTestHost app)
        {
            (string, string?, string, string, object, object) seen = default;
            // Everything is read within one switch to the app's runtime and carried out in a
            // local, so the assertions can compare both apps with neither being current.
            app.Runtime.RunAsCurrent(() => seen = (
                GameLoader.DeploymentTarget,
                ServiceContainer.GetService<IProbe>()?.Name,
                StoredSettings.GetString("Probe.Owner", "none"),
                AppRuntimeContext.Current.Storage.PersistentFolder,
                ServiceContainer.GetService<IConfigurationService>()!,
                Tallowick.Messaging.MessagingManager.Instance));
            return seen;
        }

        var sa = Seen(a);
        var sb = Seen(b);
        Assert.Equal(("staging", "a", "a"), (sa.deployment, sa.probe, sa.setting));
        // b stored no Probe.Owner, so its setting is "none", the default passed to GetString,
        // while a reads back "a".
        Assert.Equal(("production", "b", "none"), (sb.deployment, sb.probe, sb.setting));
        Assert.Equal(Path.GetFullPath(a.PersistentDir), sa.folder);
        Assert.Equal(Path.GetFullPath(b.PersistentDir), sb.folder);
        Assert.NotSame(sa.config, sb.config);
        Assert.NotSame(sa.messaging, sb.messaging);
        Assert.Same(a.Context, AppRuntimeContext.For(a.Runtime));
        Assert.NotSame(a.Context, b.Context);

        // Each app logged its own start-up into its own folder.
        Assert.Contains(a.LogFileLines(), l => l.Contains("This build is pointing to staging"));
        Assert.DoesNotContain(a.LogFileLines(), l => l.Contains("This build is pointing to production"));
        Assert.Contains(b.LogFileLines(), l => l.Contains("This build is pointing to production"));
        Assert.DoesNotContain(b.LogFileLines(), l => l.Contains("This build is pointing to staging"));
        Assert.True(File.Exists(Path.Combine(a.PersistentDir, "settings.json")));
        // b may have no settings file at all: the && then stops before ReadAllText. Only a file
        // that exists and holds a's key fails the check.
        Assert.False(File.Exists(Path.Combine(b.PersistentDir, "settings.json")) &&
                     File.ReadAllText(Path.Combine(b.PersistentDir, "settings.json")).Contains("Probe.Owner"));
    }

    [Fact]
    public async Task Work_started_in_a_runtime_finds_that_runtime_on_other_threads_and_after_awaits()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        AppRuntimeContext? onWorker = null, afterAwait = null;
        Task work = Task.CompletedTask;
        a.Runtime.RunAsCurrent(() =>
        {
            AppRuntimeContext.Current.SetInstance(new Probe("a"));
            // The task must be started while a is current, because that is the moment the runtime
            // is picked up. The callback returns at once, so the body may well run after
            // RunAsCurrent has ended and b is the thread's engine again.
            work = Task.Run(async () =>
            {
                onWorker = AppRuntimeContext.Current;
                // Yield forces a real suspension. Awaiting something already completed would
                // simply carry on, and the second reading would prove nothing new.
                await Task.Yield();
                afterAwait = AppRuntimeContext.Current;
            });
        });
        await work;

        Assert.Same(AppRuntimeContext.For(a.Runtime), onWorker);
        Assert.Same(AppRuntimeContext.For(a.Runtime), afterAwait);
        Assert.Equal("a", onWorker!.GetInstance<Probe>()!.Name);
        Assert.Null(AppRuntimeContext.For(b.Runtime).GetInstance<Probe>());
    }

    [Fact]
    public void A_frame_of_one_runtime_runs_in_its_context_while_another_was_made_later_on_the_thread()
    {
        using var a = new HeadlessHost();
        var seen = new List<AppRuntimeContext>();
        // Made before b exists, so the object belongs to a without any RunAsCurrent. Moving b's
        // creation above this line would put the probe in b.
        var go = new GameObject("probe");
        go.AddComponent<FrameProbe>().Seen = seen;
        using var b = new HeadlessHost();

        a.Step(2);

        // Assert.All passes on an empty list, so this first makes sure that Update ran at all.
        Assert.NotEmpty(seen);
        Assert.All(seen, c => Assert.Same(AppRuntimeContext.For(a.Runtime), c));
        Assert.Same(b.Runtime, EngineRuntime.Current); // the thread's engine again after the frame
    }

    private sealed class FrameProbe : Behaviour
    {
        /// <summary>
        /// Stays null when a test needs only a component and no record of frames; Update then adds
        /// nothing.
        /// </summary>
        public List<AppRuntimeContext>? Seen;
        protected override void Update() => Seen?.Add(AppRuntimeContext.Current);
    }

    [Fact]
    public void An_object_reaches_the_app_of_its_own_scene_even_while_another_runtime_is_current()
    {
        using var a = new HeadlessHost();
        GameObject? inA = null;
        a.Runtime.RunAsCurrent(() => inA = new GameObject("in a"));
        var probe = inA!.AddComponent<FrameProbe>();
        using var b = new HeadlessHost(); // b is the thread's engine from here on

        Assert.Same(b.Runtime, EngineRuntime.Current);
        Assert.Same(a.Runtime, probe.Runtime);
        Assert.Same(AppRuntimeContext.For(a.Runtime), probe.App());
        Assert.Same(AppRuntimeContext.For(a.Runtime), inA.Scene.App());

        // Puts the entry straight into a's table under its type. Require and Find look it up by
        // that type; on a miss Find gives null and Require throws, naming the type.
        probe.App().Services.Entries[typeof(Probe)] = new Probe("a");
        Assert.Equal("a", probe.App().Services.Require<Probe>().Name);
        Assert.Null(AppRuntimeContext.For(b.Runtime).Services.Find<Probe>());
        var missing = Assert.Throws<InvalidOperationException>(() => AppRuntimeContext.For(b.Runtime).Services.Require<Probe>());
        Assert.Contains(nameof(Probe), missing.Message);
    }

    [Fact]
    public void A_dropped_runtime_leaves_nothing_for_the_next_one()
    {
        // The block form disposes the first host before the second is made; a using declaration
        // would keep both alive to the end of the test.
        using (var first = new AppTestHost())
        {
            ServiceContainer.AddService<IProbe>(new Probe("first"));
            AppRuntimeContext.Current.Hosts.DeploymentTarget = "staging";
            _ = Tallowick.Messaging.MessagingManager.Instance;
        }
        using var second = new AppTestHost();
        Assert.False(ServiceContainer.HasService<IProbe>());
        Assert.Equal("production", GameLoader.DeploymentTarget);
        Assert.False(Tallowick.Messaging.MessagingManager.HasInstance);
    }

    /// <summary>
    /// The name is resolved before it is judged: "a/../b.txt" comes down to "b.txt" and is
    /// accepted, while "a/../../outside.txt" climbs one level above the folder and is refused. A
    /// leading slash counts as relative to the folder, not as the root of the disk.
    /// </summary>
    [Theory]
    [InlineData("Log.txt", "Log.txt")]
    [InlineData("/Log.txt", "Log.txt")]
    [InlineData("AssetBundles/x.tpa", "AssetBundles/x.tpa")]
    [InlineData("a/../b.txt", "b.txt")]
    [InlineData("../outside.txt", null)]
    [InlineData("a/../../outside.txt", null)]
    [InlineData("..", null)]
    public void Storage_hands_out_paths_inside_its_folder_and_refuses_others(string name, string? inside)
    {
        using var app = new AppTestHost();
        var storage = app.Context.Storage;
        if (inside is null)
        {
            Assert.Throws<ArgumentException>(() => storage.PersistentPath(name));
            Assert.Throws<ArgumentException>(() => storage.DataPath(name));
            return;
        }
        Assert.Equal(Path.Combine(Path.GetFullPath(app.PersistentDir), inside), storage.PersistentPath(name));
        Assert.True(storage.IsInPersistentFolder(storage.PersistentPath(name)));
        Assert.Equal(Path.Combine(Path.GetFullPath(app.DataDir), inside), storage.DataPath(name));
    }
}
