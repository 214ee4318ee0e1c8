/*
 * Runs the real content pipeline over the source folder and checks both its output and what the
 * app does with it. BuildLocalHost builds a host folder and points the content settings at it,
 * after which the asset manager fetches the database, downloads a bundle and loads assets from it.
 * The other tests compare pipeline output byte for byte: two runs with each other, and a fresh run
 * with the copies kept in the app's resources. They all need the source tree, which ContentSources
 * finds from the test's own folder.
 */
using AssetBundles;
using ContentPipeline;
using Velk.Core.News;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Content;

public class ContentEndToEndTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds both "content-src" and
    /// "Wumblet.sln". Asking for both avoids stopping at a folder that merely has a "content-src"
    /// of its own. Past the drive's root Parent is null, and the search ends with an exception.
    /// </summary>
    internal static string ContentSources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content-src")) && File.Exists(Path.Combine(d.FullName, "Wumblet.sln")))
                return Path.Combine(d.FullName, "content-src");
        throw new DirectoryNotFoundException("content-src");
    }

    /// <summary>Builds the sample content into a local content-host folder and points the staging host at it.</summary>
    internal static string BuildLocalHost(ContentTestContext t, bool video = false)
    {
        var host = Path.Combine(t.Root, "content-host");
        var result = Pipeline.Run(new PipelineOptions { Source = ContentSources(), Output = host, Resources = null, Video = video });
        // Each folder under "bundles" must give one bundle, so a source that is silently skipped
        // fails here and not in a later download.
        Assert.Equal(Directory.GetDirectories(Path.Combine(ContentSources(), "bundles")).Length, result.Bundles);
        // The default staging host is "local": the content-host folder named by "Content.LocalHostFolder".
        t.Config.Values["Content.LocalHostFolder"] = host;
        // Comes after the config value is set, because this call turns the folder into
        // Utility.hostURL.
        ContentDelivery.ConfigureHosts();
        return host;
    }

    [Fact]
    public void A_missing_bundle_downloads_from_the_local_content_host_with_progress_to_the_end_and_its_assets_load()
    {
        using var t = new ContentTestContext();
        var host = BuildLocalHost(t);
        Assert.StartsWith("file://", Utility.hostURL);
        // The URL must end in a slash, so that relative paths can be appended to it.
        Assert.Equal(new Uri(host).AbsoluteUri + "/", Utility.hostURL);
        // The manager needs a component to start from; the PictureView on this object serves only
        // as that.
        var loader = new GameObject("GameLoader").AddComponent<PictureView>();
        var am = ContentDelivery.StartAssetManager(loader);
        var bm = AssetBundleManager.Instance!;
        Assert.Same(am, Tallowick.Core.ServiceContainer.GetService<IAssetManager>());
        // The database arrives over several steps, and until it does the bundle has no record to
        // give a size or a state.
        Assert.True(t.StepUntil(() => bm.GetNumAssetBundles() == Directory.GetDirectories(Path.Combine(ContentSources(), "bundles")).Length));
        Assert.False(am.IsAssetBundleAvailable("velk_garden"));
        Assert.True(am.GetSizeOfAssetBundleBytes("velk_garden") > 1000);

        var progress = new List<float>();
        string? done = null;
        am.DownloadAssetBundleAsync("velk_garden", n => done = n, (n, why) => Assert.Fail(why), true);
        // Progress is sampled before the end is tested, so the list also holds the value from the
        // step in which the download finished.
        Assert.True(t.StepUntil(() => { progress.Add(am.GetDownloadProgress("velk_garden")); return done is not null; }));

        Assert.Equal("velk_garden", done);
        Assert.Equal(1f, am.GetDownloadProgress("velk_garden"));
        // Pairs each sample with the one after it: 0, 0.4, 1 passes, while 0, 0.4, 0.3 fails on
        // the last pair.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), "progress never goes back");
        Assert.True(am.IsAssetBundleAvailable("velk_garden"));
        Assert.True(File.Exists(AssetBundleManager.PersistentDatabasePath));

        const string prefix = "Assets/Velk_Garden/Resources/";
        // The path has no extension, so the manager has to find the matching one; the calls that
        // pass an array name it themselves.
        var flower = am.GetAsset<Texture2D>("velk_garden", prefix + "Textures/flower_red", true);
        Assert.NotNull(flower);
        Assert.Equal((128, 128), (flower!.Width, flower.Height));
        var settings = am.GetAsset<DataAsset>("velk_garden", prefix + "Data/GardenSettings", true, new[] { ".asset" });
        Assert.Equal(5, settings!.Fields["days"]!.GetValue<int>());
        var sound = am.GetAsset<Wumblet.Engine.Audio.AudioClip>("velk_garden", prefix + "Audio/sprout", false);
        Assert.Equal(Wumblet.Engine.Audio.AudioDataLoadState.Loaded, sound!.LoadState);
        // Compared to two decimals, as a length worked out from samples need not be exactly 0.6.
        Assert.Equal(0.6f, sound.Length, 2); // the generated chime

        var template = am.GetAsset<TemplateAsset>("velk_garden", prefix + "Prefabs/Flower", false, new[] { ".prefab" });
        // Instantiate builds the object with its child, and the references in the template are
        // resolved to textures from the bundle.
        var go = template!.Instantiate();
        Assert.Same(flower, go.GetComponent<PictureView>()!.Picture); // the reference resolves to the loaded texture
        Assert.Equal("Seed", go.Transform.GetChild(0).Name);
        Assert.NotNull(go.Transform.GetChild(0).GetComponent<PictureView>()!.Picture);

        // The test app ships no built-in copies; apart from saying so (and the miss of ".ogg" before ".wav"), the run logs no error.
        var errors = t.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message)
            .Where(m => !m.StartsWith("AssetBundleManager::AcquireAssetBundle::Cannot read file", StringComparison.Ordinal)
                        && !m.StartsWith("Error deserializing VideoManifest", StringComparison.Ordinal)
                        && !m.EndsWith("audio/sprout.ogg", StringComparison.Ordinal)).ToList();
        Assert.Empty(errors);
    }

    [Fact]
    public void The_pipeline_writes_the_host_layout_and_the_same_sources_give_the_same_bundles()
    {
        using var t = new ContentTestContext();
        var a = Path.Combine(t.Root, "a");
        var b = Path.Combine(t.Root, "b");
        var res = Path.Combine(t.Root, "res");
        Pipeline.Run(new PipelineOptions { Source = ContentSources(), Output = a, Resources = res, Video = false });
        // A second run into another folder, with no resources output, must not change the bundles.
        Pipeline.Run(new PipelineOptions { Source = ContentSources(), Output = b, Resources = null, Video = false });

        foreach (var dep in new[] { "staging", "production" })
        {
            var v = Path.Combine(a, "com.tallowick.wumblet." + dep);
            Assert.True(File.Exists(Path.Combine(v, "minversion.xml")));
            Assert.True(File.Exists(Path.Combine(v, "1.0.0", "AssetBundles", "Linux", "assetBundleVersion.dat")));
            Assert.True(File.Exists(Path.Combine(v, "1.0.0", "Addressables", "Linux", "catalog.json")));
            Assert.True(File.Exists(Path.Combine(v, "1.0.0", "Videos", "VideoManifest.xml")));
        }
        var dbPath = Path.Combine("com.tallowick.wumblet.staging", "1.0.0", "AssetBundles", "Linux");
        // Equal bytes rule out timestamps or an unstable file order in the output. Without that,
        // the check of the shipped copies below would fail on unchanged sources.
        foreach (var f in Directory.GetFiles(Path.Combine(a, dbPath)))
            Assert.Equal(File.ReadAllBytes(f), File.ReadAllBytes(Path.Combine(b, dbPath, Path.GetFileName(f))));
        var db = VersionDatabaseFormat.Unpack(File.ReadAllBytes(Path.Combine(a, dbPath, "assetBundleVersion.dat")))!;
        Assert.All(db.lstAssetBundleInfo, r =>
        {
            // The recorded size is what the app reports before a download, so it must equal the
            // real file length.
            Assert.Equal(new FileInfo(Path.Combine(a, dbPath, r.assetBundleName + ".tpa")).Length, r.size);
            Assert.Equal(".tpa", r.extension);
            Assert.Equal(AssetBundleState.NotDownloaded, r.state);
        });
        // Bundle names are matched with the descriptions of the app's enum, so a source folder the
        // app has no key for fails here.
        var keyNames = Enum.GetValues<AssetBundleKeys.BundleNameKeys>().Select(k => AssetBundleKeys.GetEnumDescription(k)).ToHashSet();
        Assert.All(db.lstAssetBundleInfo, r => Assert.Contains(r.assetBundleName, keyNames));
        // The built-in copies the app ships.
        Assert.Equal(File.ReadAllBytes(Path.Combine(a, dbPath, "assetBundleVersion.dat")), File.ReadAllBytes(Path.Combine(res, "StreamingAssets", "AssetBundles", "Linux", "assetBundleVersion.dat")));
        Assert.True(File.Exists(Path.Combine(res, "WhatsNewCover", "whats_new_book_generic_cover.png")));
    }

    [Fact]
    public void The_shipped_built_in_copies_match_the_sources()
    {
        using var t = new ContentTestContext();
        var res = Path.Combine(t.Root, "res");
        Pipeline.Run(new PipelineOptions { Source = ContentSources(), Output = Path.Combine(t.Root, "h"), Resources = res, Video = false });
        // The shipped copies lie beside "content-src", under "app/resources".
        var shipped = Path.Combine(Path.GetDirectoryName(ContentSources())!, "app", "resources");
        // After a change to the sources these two files must be generated again and stored with
        // it; the failure message names the outdated one.
        foreach (var rel in new[] { "StreamingAssets/AssetBundles/Linux/assetBundleVersion.dat", "StreamingAssets/VideoManifest.xml" })
            Assert.True(File.ReadAllBytes(Path.Combine(res, rel)).SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, rel))), rel + " is out of date: run the content pipeline");
    }
}
