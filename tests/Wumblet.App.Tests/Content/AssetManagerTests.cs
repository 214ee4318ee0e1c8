/*
 * Tests how assets get from a bundle file into typed objects, and the rules for names and caching
 * on the way. A small bundle is built in memory, saved where downloaded bundles lie and entered in
 * the database as available, so AssetManager can open it without a download. Lookups then go
 * through the cache, the bundle and the reader for the file's format. The sample data asset and
 * component at the top are the types that the bundle's JSON names. The last class tests the
 * formats, file names and bundle keys without that set-up.
 */
using System.Numerics;
using AssetBundles;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.Content;

/// <summary>A typed data asset of the test assembly (data-asset files name their type with "$type").</summary>
public sealed class SampleSettingsAsset : DataAsset
{
    public enum Mode { Calm, Busy }
    public sealed class Plant { public string id = ""; public float speed; }

    /// <summary>
    /// The JSON sets these fields by name, so renaming one here breaks the match with the texts
    /// below.
    /// </summary>
    public int days;
    public string[] stages = Array.Empty<string>();
    public List<Plant> plants = new();
    public Texture2D? icon;
    public Color tint;
    public Vector3 offset;
    public Mode mode;
    /// <summary>
    /// Refers to another asset of the same type, to test references between data assets.
    /// </summary>
    public SampleSettingsAsset? next;
    public Dictionary<string, int> scores = new();
}

/// <summary>
/// Named by the test template; it records whether its fields were filled before it woke.
/// </summary>
public sealed class SampleComponent : Behaviour
{
    public int count;
    public string label = "";
    public GameObject? target;
    public Texture2D? picture;
    public bool awokeWithFields;
    /// <summary>
    /// A count above zero in Awake can come just from the template's "count": 3, as the default is
    /// 0.
    /// </summary>
    protected override void Awake() => awokeWithFields = count > 0;
}

public class AssetManagerTests
{
    private const string Bundle = "velk_test";

    /// <summary>
    /// Builds the bundle with one asset for each case below. Sound exists as .wav and .ogg to test
    /// the order of extensions; the WAV holds 441 samples at 44,100 a second, which is 10 ms. One
    /// data asset has a field that the type lacks, and another names a type that is not a data
    /// asset.
    /// </summary>
    private static byte[] TestBundle()
    {
        var png = new Texture2D(4, 2).EncodeToPNG();
        return new ContentBundleWriter(Bundle)
            .Add("assets/test/pic.png", png)
            .Add("assets/test/Sound.wav", ContentPipeline.Wav.Write(new short[441], 44_100))
            .Add("assets/test/sound.ogg", "OggSogg"u8.ToArray())
            .Add("assets/test/notes.xml", "<notes/>")
            .Add("assets/test/settings.asset", """
                { "$type": "Wumblet.App.Tests.Content.SampleSettingsAsset", "fields": {
                  "days": 5, "stages": ["seed", "bloom"], "plants": [{ "id": "red", "speed": 1.5 }],
                  "icon": { "$ref": "assets/test/pic.png" }, "tint": "#ff000080", "offset": [1, 2, 3], "mode": "Busy",
                  "next": { "$ref": "assets/test/other.asset" }, "scores": { "a": 1 }, "unknownField": 3 } }
                """)
            .Add("assets/test/other.asset", """{ "$type": "Wumblet.App.Tests.Content.SampleSettingsAsset", "fields": { "days": 2 } }""")
            .Add("assets/test/evil.asset", """{ "$type": "System.IO.FileInfo", "fields": {} }""")
            .Add("assets/test/thing.prefab", """
                { "root": { "name": "Thing", "position": [1, 0, 0], "components": [
                    { "$type": "Wumblet.App.Tests.Content.SampleComponent", "fields": { "count": 3, "label": "hi", "target": { "$node": "Child" }, "picture": { "$ref": "assets/test/pic.png" } } } ],
                  "children": [ { "name": "Child", "active": false } ] } }
                """)
            .Build();
    }

    /// <summary>
    /// The file and the database entry are both needed: one holds the bytes, the other tells the
    /// manager that the bundle is available. The content is started first because the entry goes
    /// into its AssetBundleManager. The caller disposes the context.
    /// </summary>
    private static (ContentTestContext t, AssetManager am, AssetBundleManager bm) Setup()
    {
        var t = new ContentTestContext();
        var (bm, am) = t.StartContent(acquire: false);
        var bytes = TestBundle();
        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle);
        File.WriteAllBytes(Path.Combine(Utility.GetLocalFolderPathSaveAssetBundle, Bundle + ".tpa"), bytes);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = Bundle, size = bytes.Length, extension = ".tpa", state = AssetBundleState.Available } } });
        return (t, am, bm);
    }

    [Fact]
    public void A_mixed_case_path_is_cached_in_lower_case_and_served_again_without_the_bundle()
    {
        var (t, am, _) = Setup();
        using var _t = t;
        // The path has mixed case and no extension; the extension comes from the table for the
        // requested type.
        var a = am.GetAsset<Texture2D>(Bundle, "Assets/Test/PIC", true);
        Assert.NotNull(a);
        Assert.Same(a, am.Cache.GetObjectFromCache("assets/test/pic"));
        // False closes the bundles but keeps the objects loaded from them, so the cached texture
        // stays usable.
        ContentBundle.UnloadAllAssetBundles(false); // the cache serves it now
        Assert.Same(a, am.GetAsset<Texture2D>("VELK_TEST", "assets/test/pic", true));
        // Still empty after the lookup above, which proves that the cache answered and no bundle
        // was opened again.
        Assert.Empty(ContentBundle.GetAllLoadedBundles());
    }

    [Fact]
    public void Typed_lookups_follow_the_extension_table()
    {
        var (t, am, _) = Setup();
        using var _t = t;
        // The table tries ".ogg" first (the stand-in OGG is no readable sound); the WAV of 10 ms reads as asked.
        Assert.Equal(AudioDataLoadState.Failed, am.GetAsset<AudioClip>(Bundle, "assets/test/sound", false)!.LoadState);
        // Extensions given by the caller replace the table's order. 441 / 44,100 gives the 0.01
        // seconds, compared to three decimals.
        Assert.Equal(0.01f, am.GetAsset<AudioClip>(Bundle, "assets/test/sound", false, new[] { ".wav", ".ogg" })!.Length, 3);
        Assert.Equal("<notes/>", am.GetAsset<TextAsset>(Bundle, "assets/test/notes", false)!.Text);
        t.Logs.Clear();
        Assert.Null(am.GetAsset<TextAsset>(Bundle, "assets/test/pic", false, new[] { ".png" })); // another type: null, no error
        Assert.DoesNotContain(t.Logs.Lines, l => l.type == LogType.Error && l.message.StartsWith("Can not load", StringComparison.Ordinal));
        // The table has no entry for templates, so the lookup gives null and logs the reason; the
        // same call with ".prefab" works.
        Assert.Null(am.GetAsset<TemplateAsset>(Bundle, "assets/test/thing", false));
        Assert.True(t.Logs.Contains("No file extension found for type: Wumblet.App.Content.TemplateAsset"));
        Assert.NotNull(am.GetAsset<TemplateAsset>(Bundle, "assets/test/thing", false, new[] { ".prefab" }));
        // The path carries its own extension here, so the table is not needed.
        Assert.NotNull(am.GetAssetWithExtension<Texture2D>(Bundle, "assets/test/pic.png", false));
        Assert.Null(am.GetAsset<Texture2D>(Bundle, "assets/test/missing", false));
        Assert.True(t.Logs.Contains("Can not load asset [assets/test/missing] from [velk_test]"));
    }

    [Fact]
    public void After_a_release_a_dead_cache_entry_is_replaced_by_the_fresh_asset()
    {
        var (t, am, _) = Setup();
        using var _t = t;
        var first = am.GetAsset<Texture2D>(Bundle, "assets/test/pic", true)!;
        // Releasing the bundle destroys its assets while the cache still holds the entry, which is
        // now dead.
        am.ReleaseAssetBundle(Bundle);
        Assert.False(first.Exists());
        t.Logs.Clear();
        var second = am.GetAsset<Texture2D>(Bundle, "assets/test/pic", true)!;
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
        Assert.Same(second, am.Cache.GetObjectFromCache("assets/test/pic"));
        // Replacing a dead entry is not treated as a duplicate, so no warning may appear. The live
        // entry below is kept and does log one.
        Assert.False(t.Logs.Contains("already exists in the cache"));
        am.Cache.SaveAssetToCache("assets/test/pic", new Texture2D(1, 1)); // a live entry is kept
        Assert.Same(second, am.Cache.GetObjectFromCache("assets/test/pic"));
        Assert.True(t.Logs.Contains("Object [assets/test/pic] already exists in the cache!"));
    }

    [Fact]
    public void The_asynchronous_lookup_caches_under_the_lower_case_path()
    {
        var (t, am, _) = Setup();
        using var _t = t;
        Texture2D? got = null;
        am.GetAssetAsync<Texture2D>(Bundle, "Assets/Test/Pic", true, x => got = x, e => Assert.Fail(e));
        Assert.True(t.StepUntil(() => got is not null));
        Assert.Same(got, am.Cache.GetObjectFromCache("assets/test/pic"));
        // The synchronous and the asynchronous lookup share one cache, so both give the same
        // object.
        Assert.Same(got, am.GetAsset<Texture2D>(Bundle, "assets/test/pic", true));
        string? failure = null;
        // A type without a known extension fails within the call, so the message can be checked
        // without stepping a frame.
        am.GetAssetAsync<TemplateAsset>(Bundle, "assets/test/thing", true, _ => { }, e => failure = e);
        Assert.Equal("No file extension found for type: Wumblet.App.Content.TemplateAsset", failure);
    }

    [Fact]
    public void Clearing_the_cache_unloads_bundles_only_when_asked()
    {
        var (t, am, bm) = Setup();
        using var _t = t;
        am.LoadAssetBundle(Bundle);
        am.GetAsset<Texture2D>(Bundle, "assets/test/pic", true);
        // False empties the asset cache and leaves the bundle open; without an argument the bundle
        // is unloaded too.
        am.ClearCache(false);
        Assert.Equal(0, am.Cache.Count);
        Assert.NotNull(AssetBundleManager.GetBundleFromCache(Bundle));
        am.ClearCache();
        Assert.Null(AssetBundleManager.GetBundleFromCache(Bundle));
        bool? ok = null;
        // A bundle missing from the database is answered with false at once, before any frame.
        am.LoadAssetBundleAsync("not_there", (s, m) => ok = s);
        Assert.False(ok);
        am.LoadAssetBundleAsync(Bundle, (s, m) => ok = s);
        // The variable still holds the false from above, so the wait is for true and not just for
        // an answer.
        Assert.True(t.StepUntil(() => ok == true));
        Assert.Equal(1, bm.GetNumAssetBundles());
    }

    [Fact]
    public void Loading_a_whole_bundle_fills_the_cache_under_paths_without_extension()
    {
        var (t, am, _) = Setup();
        using var _t = t;
        // Entries are stored under the path without its extension, the same key that a single
        // lookup uses.
        am.LoadAllAssetsForBundle(Bundle);
        Assert.IsType<Texture2D>(am.Cache.GetObjectFromCache("assets/test/pic"));
        Assert.IsType<TextAsset>(am.Cache.GetObjectFromCache("assets/test/notes"));
        Assert.NotNull(((IAssetManager)am).GetAsset<TextAsset>(Bundle, "assets/test/notes", new[] { ".xml" }));
        // An absent bundle is logged and does not throw.
        am.LoadAllAssetsForBundle("velk_absent");
        Assert.True(t.Logs.Contains("Failed to get AssetBundle:velk_absent"));
    }

    [Fact]
    public void Data_assets_read_typed_fields_and_references_and_refuse_types_that_are_not_data_assets()
    {
        var (t, am, _) = Setup();
        using var _t = t;
        // The extension is passed in, and the "$type" inside the file decides which class is
        // created.
        var s = am.GetAsset<SampleSettingsAsset>(Bundle, "assets/test/settings", true, new[] { ".asset" })!;
        Assert.Equal(5, s.days);
        Assert.Equal(new[] { "seed", "bloom" }, s.stages);
        Assert.Equal(("red", 1.5f), (s.plants[0].id, s.plants[0].speed));
        // A "$ref" is resolved to the very object that a direct lookup gives, not to a copy.
        Assert.Same(am.GetAsset<Texture2D>(Bundle, "assets/test/pic", false), s.icon);
        // The colour text is red, green, blue, alpha in hex: 80 is 128, so alpha is 128 / 255,
        // about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        Assert.Equal(new Vector3(1, 2, 3), s.offset);
        Assert.Equal(SampleSettingsAsset.Mode.Busy, s.mode);
        Assert.Equal(2, s.next!.days);
        Assert.Equal(1, s.scores["a"]);
        // An unknown field is logged and skipped; the other fields are still read, as the checks
        // above show.
        Assert.True(t.Logs.Contains("has no settable field 'unknownField'"));
        // The named type exists but does not derive from DataAsset, so the result is null and the
        // log names it.
        Assert.Null(am.GetAsset<DataAsset>(Bundle, "assets/test/evil", false, new[] { ".asset" }));
        Assert.True(t.Logs.Contains("names 'System.IO.FileInfo', which is not a data-asset type"));
    }

    [Fact]
    public void Templates_build_fresh_trees_with_fields_set_before_their_components_wake()
    {
        var (t, am, _) = Setup();
        using var _t = t;
        var template = am.GetAsset<TemplateAsset>(Bundle, "assets/test/thing", true, new[] { ".prefab" })!;
        // Two copies of one template must be separate trees, although the template itself comes
        // from the cache.
        var a = template.Instantiate();
        var b = template.Instantiate();
        Assert.NotSame(a, b);
        var c = a.GetComponent<SampleComponent>()!;
        Assert.True(c.awokeWithFields);
        Assert.Equal(("hi", 3), (c.label, c.count));
        // "$node" finds the child inside the same copy, so the component points into its own tree.
        Assert.Same(a.Transform.GetChild(0).GameObject, c.target);
        // The child's "active": false is carried over, and the reference reaches it although it is
        // inactive.
        Assert.False(c.target!.ActiveSelf);
        Assert.NotNull(c.picture);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.LocalPosition);
    }
}

/// <summary>
/// Tests app data files, bundles opened from memory, name checks and bundle keys directly, without
/// AssetManager.
/// </summary>
public class ContentFormatTests
{
    [Fact]
    public void App_data_assets_load_once_per_run_and_resolve_references_by_data_path()
    {
        using var t = new ContentTestContext();
        // This test does not start the content system, so it registers the file formats itself
        // before loading.
        ContentFormats.Register();
        var dir = Path.Combine(Application.DataPath, "Data", "Sample");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "icon.png"), new Texture2D(3, 3).EncodeToPNG());
        File.WriteAllText(Path.Combine(dir, "Settings.asset"), """{ "$type": "Wumblet.App.Tests.Content.SampleSettingsAsset", "fields": { "days": 7, "icon": { "$ref": "Data/Sample/icon" } } }""");
        var a = AppData.Load<SampleSettingsAsset>("Data/Sample/Settings");
        var b = AppData.Load<SampleSettingsAsset>("Data/Sample/Settings");
        Assert.NotNull(a);
        // The second load returns the same object, so a change made to a loaded asset is seen by
        // whoever loads it later.
        Assert.Same(a, b);
        Assert.Equal(7, a!.days);
        Assert.Same(AppData.Load<Texture2D>("Data/Sample/icon"), a.icon);
        // The path was asked for without an extension; AssetPath reports the file that was found,
        // extension included.
        Assert.Equal("Data/Sample/Settings.asset", a.AssetPath);
    }

    [Fact]
    public void Bundles_open_from_memory_list_their_contents_and_refuse_unsafe_manifests()
    {
        using var t = new ContentTestContext();
        // The writer stores paths in lower case, so "One.txt" is listed as "one.txt". Scenes are
        // listed apart from assets.
        var bytes = new ContentBundleWriter("velk_mem").Add("assets/a/One.txt", "1").AddScene("assets/a/scn_x.scene").Build();
        var b = ContentBundle.LoadFromMemory(bytes)!;
        Assert.Equal("velk_mem.tpa", b.Name);
        Assert.True(b.Contains("ASSETS/A/one.txt"));
        Assert.Equal(new[] { "assets/a/one.txt" }, b.GetAllAssetNames());
        Assert.Equal(new[] { "assets/a/scn_x.scene" }, b.GetAllScenePaths());
        // Different spellings of a path lead to one loaded object.
        Assert.Same(b.LoadAsset<TextAsset>("assets/a/one.txt"), b.LoadAsset<TextAsset>("assets/a/ONE.txt"));
        Assert.Null(ContentBundle.LoadFromMemory(bytes)); // the same bundle is already loaded
        var obj = b.LoadAsset<TextAsset>("assets/a/one.txt")!;
        // Unloading with false closes the bundle, while objects already loaded from it live on.
        b.Unload(false);
        Assert.True(obj.Exists());

        // The writer itself refuses a path that leaves the bundle, so the manifest for the
        // reader's check has to be zipped by hand below.
        Assert.Throws<ArgumentException>(() => new ContentBundleWriter("x").Add("../escape.txt", "no"));
        using var ms = new MemoryStream();
        // The last argument leaves the stream open for ToArray. The archive must be disposed
        // first, because the zip directory is written at that point.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true))
        {
            using (var w = new StreamWriter(zip.CreateEntry("manifest.json").Open()))
                w.Write("""{ "format": "tpa/1", "name": "evil", "assets": [ { "path": "../../etc/passwd", "type": "text" } ] }""");
        }
        Assert.Null(ContentBundle.LoadFromMemory(ms.ToArray()));
        Assert.True(t.Logs.Contains("is not a plain relative path"));
        // Bytes that are no zip give null rather than an exception.
        Assert.Null(ContentBundle.LoadFromMemory("not a zip"u8.ToArray()));
    }

    /// <summary>
    /// Refused are separators of either kind, "..", a colon, an empty name and a leading blank.
    /// </summary>
    [Theory]
    [InlineData("velk_garden.tpa", true)]
    [InlineData("../velk_garden.tpa", false)]
    [InlineData("a/b.tpa", false)]
    [InlineData("..", false)]
    [InlineData("c:evil", false)]
    [InlineData("bad\\name", false)]
    [InlineData("", false)]
    [InlineData(" lead", false)]
    public void Downloaded_names_must_be_plain_file_names(string name, bool ok)
    {
        using var t = new ContentTestContext(); // the refusals are logged on this engine's frame
        Assert.Equal(ok, SafePath.IsPlainFileName(name));
        // InFolder follows the same rule and returns null for a refused name, so callers must
        // check before they use the path.
        Assert.Equal(ok, SafePath.InFolder(Path.GetTempPath(), name, "test") is not null);
    }

    [Fact]
    public void Bundle_keys_give_their_descriptions()
    {
        Assert.Equal("velk_garden", AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_GARDEN_CONTENT_BUNDLE));
        Assert.Equal(39, (int)AssetBundleKeys.BundleNameKeys.Velk_GARDEN_CONTENT_BUNDLE);
        Assert.Equal("velk_jigsaws_v3_6", AssetBundleKeys.GetEnumDescription((AssetBundleKeys.BundleNameKeys)34));
        Assert.Equal("Assets/Velk_JigsawPuzzle/Resources/Activity", AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_JIGSAW_COMMON_BUNDLE_PATH));
        // A number without a member comes back as its digits, not as an exception.
        Assert.Equal("99", AssetBundleKeys.GetEnumDescription((AssetBundleKeys.BundleNameKeys)99));
        var names = Enum.GetValues<AssetBundleKeys.BundleNameKeys>();
        Assert.Equal(64, names.Length);
        // The values must run from 0 to 63 without a gap, so a new key needs the next number and a
        // new count here.
        Assert.Equal(Enumerable.Range(0, 64), names.Select(n => (int)n));
        Assert.Equal(32, names.Count(n => n.ToString().StartsWith("Velk_BOOK_", StringComparison.Ordinal) && !n.ToString().Contains("PAIRSGAME") && n.ToString() != "Velk_BOOK_COMMON"));
        Assert.Equal(10, names.Count(n => n.ToString().StartsWith("Velk_MEDITATION_", StringComparison.Ordinal)));
        // Descriptions must differ, because two keys with the same text would lead to the same
        // bundle.
        Assert.Equal(64, names.Select(n => AssetBundleKeys.GetEnumDescription(n)).Distinct().Count());
        Assert.DoesNotContain(names, n => AssetBundleKeys.GetEnumDescription(n).Contains("v3_5"));
    }
}
