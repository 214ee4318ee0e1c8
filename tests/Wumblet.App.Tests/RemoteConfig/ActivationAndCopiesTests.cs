/*
 * Tests the activation table, the components that switch objects by it, and the template, jigsaw
 * and activation files that are kept as local copies. Each test creates an AppTestHost before it
 * touches a manager singleton, then drives the app by stepping frames. Tests that download also
 * start a ContentHost first, so that the using order disposes the app before the server. Their
 * waits are polled while frames run, and the ETag kept in StoredSettings decides together with the
 * file on disk whether a HEAD is followed by a GET.
 */
using System.Numerics;
using Tallowick.Configuration.Remote;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Tests.Net;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.RemoteConfig;

public class ActivationAndCopiesTests
{
    /// <summary>
    /// An empty behaviour is enough here, because the switches act on the inherited Enabled or on
    /// the owning GameObject.
    /// </summary>
    private sealed class Target : Behaviour { }

    [Fact]
    public void The_built_in_table_is_loaded_at_start_up()
    {
        using var app = new AppTestHost();
        app.Boot();
        var m = RemoteActivationManager.Instance;
        Assert.True(m.GetKey("MainMenu.PrivacyPolicyButton"));
        Assert.False(m.GetKey("ParentCentre.Promo"));
        // An unknown id reads as false just like one that is switched off, so the log line is what
        // tells the two apart. Its wording is matched exactly as logged, spelling included.
        Assert.False(m.GetKey("No.Such.Object"));
        Assert.True(app.Logs.Contains("[RemoteActivation] The object 'No.Such.Object' does not exit on the loaded config file. Setting it to false."));
    }

    [Fact]
    public void A_missing_built_in_table_is_an_error_and_every_id_is_off()
    {
        using var app = new AppTestHost();
        // Has to be written before Boot, which loads the table. A failed load leaves Table empty
        // rather than null, so later lookups still work.
        app.WriteData("Data/Config/AppConfig.xml", "<Configuration/>");
        app.Boot();
        Assert.True(app.Logs.Contains("[RemoteActivationSystem] Config file 'Data/Config/default/activationConfig' does not exist."));
        Assert.Empty(RemoteActivationManager.Instance.Table);
    }

    [Fact]
    public void Table_texts_merge_by_the_rules_and_a_broken_text_keeps_what_came_before_the_fault()
    {
        using var app = new AppTestHost();
        var m = RemoteActivationManager.Instance;
        // Trace: "a" is first on, then its later duplicate turns it off. "b" shows that "True"
        // counts as true, whatever the capitals. "c" counts although its element is named x, and
        // "yes" reads as false. "d" is found inside a group, and "1" reads as false too. "e" has
        // no activated attribute and so gets no entry.
        m.ParseFromXML("<activation><object id=\"a\" activated=\"TRUE\"/><object id=\"b\" activated=\"True\"/>" +
                       "<x id=\"c\" activated=\"yes\"/><group><object id=\"d\" activated=\"1\"/></group>" +
                       "<object id=\"a\" activated=\"false\"/><object activated=\"true\"/><object id=\"e\"/></activation>");
        // Table is read directly instead of through GetKey, which would also give false for an id
        // that has no entry.
        Assert.Equal(new[] { false, true, false, false }, new[] { "a", "b", "c", "d" }.Select(id => m.Table[id]));
        Assert.False(m.Table.ContainsKey("e"));

        m.ParseFromXML("<other><object id=\"z\" activated=\"true\"/></other>");
        Assert.True(app.Logs.Contains("[RemoteActivationSystem] Root object 'activation' not found."));
        Assert.False(m.Table.ContainsKey("z"));

        // The text stops inside the value for "g". Entries are merged as they are read, so "f"
        // stays, "g" is never added, and the parse error does not leave the call.
        m.ParseFromXML("<activation><object id=\"f\" activated=\"true\"/><object id=\"g\" activated=\"tr");
        Assert.True(m.Table["f"]);
        Assert.False(m.Table.ContainsKey("g"));
    }

    [Fact]
    public void Components_switch_their_targets_once_before_their_first_frame()
    {
        using var app = new AppTestHost();
        RemoteActivationManager.Instance.ParseFromXML("<activation><object id=\"on\" activated=\"true\"/></activation>");

        var holder = new GameObject("holder");
        var target = holder.AddComponent<Target>();
        var byObject = new GameObject("switch").AddComponent<RemoteActivation>();
        // The fields are filled in after AddComponent, so the component can only evaluate them
        // later, by the first step.
        byObject.objectId = "on";
        byObject.component = target;
        byObject.invertCondition = true; // on XOR invert = off: the target's object, not the switch's own

        var byComponent = new GameObject("switch2").AddComponent<RemoteActivation>();
        byComponent.objectId = "missing";
        byComponent.invertCondition = true; // false XOR true = on
        // With this type the switch sets Enabled on the component itself. The component starts
        // disabled, so that finding it enabled proves a change.
        byComponent.activationType = RemoteActivation.ActivationType.Component;
        var other = new GameObject("other").AddComponent<Target>();
        other.Enabled = false;
        byComponent.component = other;

        var mover = new GameObject("mover");
        var pose = new GameObject("pose").AddComponent<RemoteActivationPosition>();
        // An id that is not in the table counts as off, so the OnNotActive pose must win. OnActive
        // moves the same transform to (1, 0, 0), which would expose a wrong choice.
        pose.objectId = "missing";
        pose.OnActive = new[] { new RemoteActivationPosition.PositionObject { transform = mover.Transform, position = new Vector3(1, 0, 0) } };
        pose.OnNotActive = new[] { new RemoteActivationPosition.PositionObject { transform = mover.Transform, position = new Vector3(0, 2, 0), rotation = new Vector3(0, 90, 0) } };

        app.Step();
        Assert.False(holder.ActiveSelf);
        Assert.True(byObject.GameObject.ActiveSelf);
        Assert.True(other.Enabled);
        Assert.Equal(new Vector3(0, 2, 0), mover.Transform.Position);
        Assert.Equal(90f, mover.Transform.LocalEulerAngles.Y, 3);
        // Both RemoteActivation components and the RemoteActivationPosition register with the
        // manager.
        Assert.Equal(3, RemoteActivationManager.Instance.Registered.Count);

        // "on" is now false, and false XOR invert gives true, so the holder comes back once
        // UpdateActivations has evaluated the switches again.
        RemoteActivationManager.Instance.ParseFromXML("<activation><object id=\"on\" activated=\"false\"/></activation>");
        RemoteActivationManager.Instance.UpdateActivations();
        Assert.True(holder.ActiveSelf);

        EngineObject.Destroy(byObject.GameObject);
        app.Step();
        Assert.Equal(2, RemoteActivationManager.Instance.Registered.Count);
    }

    /// <summary>The content host on the loopback address with fixed ETags, counting HEADs and GETs per file.</summary>
    private sealed class ContentHost : IDisposable
    {
        private readonly LoopbackHttpServer server = new(24, 60);
        /// <summary>
        /// Written by the request handlers and read by the test through Count, so both sides take
        /// the lock.
        /// </summary>
        private readonly Dictionary<string, (int heads, int gets)> counts = new();

        public ContentHost(params (string path, string body, string etag)[] files)
        {
            foreach (var (path, body, etag) in files)
            {
                server.On(path, async (req, s, ct) =>
                {
                    lock (counts)
                    {
                        // A path not seen before starts at (0, 0), so a HEAD and then a GET give
                        // (1, 0) and (1, 1). The count goes up before the reply is written, so a
                        // client holding a reply has already been counted.
                        counts.TryGetValue(path, out var c);
                        counts[path] = req.Method == "HEAD" ? (c.heads + 1, c.gets) : (c.heads, c.gets + 1);
                    }
                    var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                    // A HEAD announces the length of the full body but gets only the header.
                    await LoopbackHttpServer.WriteHead(s, 200, bytes.Length, new[] { ("ETag", etag) }, ct);
                    if (req.Method != "HEAD") await s.WriteAsync(bytes, ct);
                });
            }
        }

        public string Root => server.Url("/");
        public (int heads, int gets) Count(string path) { lock (counts) return counts.TryGetValue(path, out var c) ? c : (0, 0); }
        public void Dispose() => server.Dispose();
    }

    [Fact]
    public void Template_and_jigsaw_copies_download_once_and_then_only_check_the_ETag()
    {
        const string template = "/com.tallowick.wumblet.staging.remoteconfig/templateConfig.xml";
        const string jigsaw = "/com.tallowick.wumblet.staging.remoteconfig/2.0.0/jigsawConfig.xml";
        using var host = new ContentHost((template, "<Templates/>", "\"t1\""), (jigsaw, "<Jigsaws/>", "\"j1\""));
        using var app = new AppTestHost();
        // Version, host and target are set before the first use of Instance, since the URL and
        // path are already fixed when it returns. Only the jigsaw path contains the version
        // folder.
        Application.Version = "2.0.0";
        ConfigPaths.HostURL = host.Root;
        ConfigPaths.DeploymentTarget = "staging";

        var t = TemplateRemoteConfig.Instance;
        var j = JigsawRemoteConfig.Instance;
        // Root ends with a slash, so the leading one of the path is cut off.
        Assert.Equal(host.Root + template[1..], t.templateConfigUrl);
        Assert.Equal(app.PersistentDir + "/2.0.0/jigsawConfig.xml", j.jigsawConfigPath);
        Assert.True(app.Logs.Contains("Template Config URL::" + t.templateConfigUrl));
        Assert.True(app.Host.StepUntil(() => t.isOnDisk && j.isOnDisk, PlatformTestKit.Wait));
        Assert.Equal("<Jigsaws/>", File.ReadAllText(j.jigsawConfigPath));
        Assert.Equal((1, 1), host.Count(template));
        Assert.Equal("\"j1\"", StoredSettings.GetString(JigsawRemoteConfig.ETagKey));

        // A second run with the copies in place: one HEAD each, no GET.
        EngineObject.Destroy(t.GameObject);
        EngineObject.Destroy(j.GameObject);
        app.Step();
        var t2 = TemplateRemoteConfig.Instance;
        // Reading Instance is enough to start the check, so the result is discarded.
        _ = JigsawRemoteConfig.Instance;
        Assert.True(app.Host.StepUntil(() => host.Count(template).heads == 2 && host.Count(jigsaw).heads == 2, PlatformTestKit.Wait));
        // The HEAD is counted before its reply is sent; the extra frames give an unwanted GET time
        // to show up.
        app.Step(5);
        Assert.Equal((2, 1), host.Count(template));
        Assert.Equal((2, 1), host.Count(jigsaw));

        // Without a copy the GET runs whatever is stored under the key.
        File.Delete(t2.templateConfigPath);
        EngineObject.Destroy(t2.GameObject);
        app.Step();
        var t3 = TemplateRemoteConfig.Instance;
        Assert.True(app.Host.StepUntil(() => t3.isOnDisk, PlatformTestKit.Wait));
        // The HEAD is still sent although the file is gone; the GET follows even though the stored
        // ETag matches the server's.
        Assert.Equal((3, 2), host.Count(template));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("..")]
    [InlineData("1.0/../../x")]
    public void A_version_that_is_not_a_plain_folder_name_downloads_nothing(string version)
    {
        using var app = new AppTestHost();
        Application.Version = version;
        ConfigPaths.HostURL = "http://127.0.0.1:1/";
        var j = JigsawRemoteConfig.Instance;
        Assert.Equal("", j.jigsawConfigPath);
        Assert.True(app.Logs.Contains("is not a plain name; jigsawConfig.xml is not downloaded"));
        // Only the shared-tallowick folder may exist, so a rejected version must not have created
        // a directory either.
        Assert.DoesNotContain(Directory.GetDirectories(app.PersistentDir), d => !d.EndsWith("shared-tallowick", StringComparison.Ordinal));
    }

    [Fact]
    public void The_activation_download_merges_a_newer_table_and_reapplies_it()
    {
        const string path = "/com.tallowick.wumblet.staging.remoteconfig/1.0.0/activationConfig.xml";
        using var host = new ContentHost((path, "<activation><object id=\"MainMenu.NewsButton\" activated=\"false\"/></activation>", "\"a1\""));
        using var app = new AppTestHost();
        app.Boot();
        ConfigPaths.HostURL = host.Root;
        ConfigPaths.DeploymentTarget = "staging";
        var m = RemoteActivationManager.Instance;
        // The built-in table has this id on and the served one turns it off, so the flip in GetKey
        // signals that the download was merged.
        Assert.True(m.GetKey("MainMenu.NewsButton"));
        m.DownloadLatestConfig();
        Assert.True(app.Host.StepUntil(() => !m.GetKey("MainMenu.NewsButton"), PlatformTestKit.Wait));
        Assert.True(app.Logs.Contains("[RemoteAcivationSystem] Remote URL: " + host.Root + path[1..]));
        // By the time the merged value is visible, the copy and its ETag must be stored as well.
        // The test sets no version, so 1.0.0 is the host's default.
        Assert.True(File.Exists(Path.Combine(app.PersistentDir, "1.0.0", "activationConfig.xml")));
        Assert.Equal("\"a1\"", StoredSettings.GetString(RemoteActivationDownloader.ETagKey));
    }
}
