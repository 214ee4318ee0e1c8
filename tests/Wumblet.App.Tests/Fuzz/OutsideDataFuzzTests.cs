/*
 * Most tests here first show that a good input reads back as expected, then let a Mutator with a
 * fixed seed damage it over and over and hand each variant to the parser. A refusal (null, false
 * or the one kind of exception the test catches) ends the round; an accepted result goes on to
 * checks of what it may hold. Any other exception is left uncaught, so it fails the test. The
 * tests share no state of their own, but within a test all draws come from one mutator in
 * sequence, so an added or moved draw changes the damage that follows.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using AssetBundles;
using Tallowick.Configuration.Remote;
using TWBookshelfXml;
using TWBookshelf;
using Wumblet.App.Content;
using System.Text.Json.Nodes;
using Wumblet.App.Content.Addressables;
using Wumblet.App.Tests.Content;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Fuzz;

/// <summary>
/// Every parser of data from outside (a host, the disk, the command line) against thousands of seeded damaged variants
/// of a good input: no exception escapes but the parser's own refusal, and nothing good already stored is lost.
/// </summary>
public class OutsideDataFuzzTests
{
    /// <summary>
    /// Two heavier loops run a third of this, 1000 rounds. Raising it keeps the earlier rounds of a
    /// test's first loop as they were and adds new ones after them.
    /// </summary>
    private const int Rounds = 3000;

    /// <summary>
    /// Answers each asset reference with null, so the data formats can be tested without a bundle,
    /// and a reference field is expected to stay empty.
    /// </summary>
    private sealed class NoAssets : IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => null;
    }

    /// <summary>
    /// Each round damages the file, loads it, checks any copy set aside, then saves and loads
    /// again, so that both the reading and the recovery are covered.
    /// </summary>
    [Fact]
    public void Settings_files()
    {
        var dir = Directory.CreateTempSubdirectory("wumblet-fuzz-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            var good = new SettingsStore(path);
            good.SetInt("Wumblet.Stars", 12);
            good.SetFloat("Wumblet.Volume", 0.75f);
            // The quotes need escaping in JSON, so the comparison below also shows that escaped
            // text comes back unchanged.
            good.SetString("Wumblet.Name", "Pip \"the\" wumblet");
            good.Save();
            var seed = File.ReadAllBytes(path);
            // Good data is kept whole, with no backup.
            Assert.Equal((12, 0.75f, "Pip \"the\" wumblet"), (new SettingsStore(path).GetInt("Wumblet.Stars"), new SettingsStore(path).GetFloat("Wumblet.Volume"), new SettingsStore(path).GetString("Wumblet.Name")));
            Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
            var m = new Mutator(1501);
            foreach (var bytes in m.Variants(seed, Rounds))
            {
                File.WriteAllBytes(path, bytes);
                // The folder is listed right after this call, so the constructor itself must read
                // the file and set a damaged one aside.
                var s = new SettingsStore(path);
                var aside = Directory.GetFiles(dir, "settings.json.corrupt-*");
                // No copy or exactly one is allowed. Two or more fall through to the else branch,
                // where Assert.Empty fails.
                if (aside.Length == 1)
                {
                    // Refused whole or in part: the damaged file is kept aside as it was, for a look later; when
                    // some entries were read the file stays in place until the next save.
                    Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
                    if (s.Keys.Count > 0) Assert.Equal(bytes, File.ReadAllBytes(path));
                    // A copy left here would still be found in the next round and be compared with
                    // that round's bytes.
                    File.Delete(aside[0]);
                }
                else Assert.Empty(aside);
                // A save after damage must leave a sound file: the reload has to find as many keys
                // as are in memory, the new one included, and must set nothing aside.
                s.SetInt("Wumblet.Touched", 1);
                s.Save();
                var back = new SettingsStore(path);
                Assert.Equal(s.Keys.Count, back.Keys.Count);
                Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
            }
            // Over all the rounds of saving, no .tmp file may be left in the folder.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Version_databases_and_their_merge()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        // Records differ only in name and version, so the version alone decides between an update
        // and a record that is already current.
        AssetBundleInfo Rec(string n, int v) => new() { assetBundleName = n, version = v, size = 100, extension = ".tpa", hashAssetBundle = new string('a', 64) };
        // The garden record is version 2 here and version 1 in the stored list below, so an
        // undamaged copy of it is an update, while the other two match what is stored.
        var seedDb = new AssetBundleTargetDataBase { buildTarget = "Linux", lstAssetBundleInfo = { Rec("velk_garden", 2), Rec("velk_book_common", 1), Rec("velk_music", 7) } };
        var seed = VersionDatabaseFormat.Pack(seedDb);
        // Sets an empty database first, so that the loop has a stored list to refill.
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase());
        var m = new Mutator(1502);
        foreach (var bytes in m.Variants(seed, Rounds))
        {
            AssetBundleTargetDataBase? server;
            // There are two ways to refuse: a FormatException or a null result. Either one ends
            // the round before the stored list is touched.
            try { server = bm.LoadAssetBundleTargetDatabase(bytes); }
            catch (FormatException) { continue; }
            if (server is null) continue;
            // The bytes are dropped. The call only shows that whatever was accepted can also be
            // written without an exception.
            VersionDatabaseFormat.Pack(server);
            var stored = bm.VersionDatabase!.lstAssetBundleInfo;
            // The merge may change this list, so it is refilled with the same three records each
            // round; otherwise one round's damage would carry over into the next.
            stored.Clear();
            stored.AddRange(new[] { Rec("velk_garden", 1), Rec("velk_book_common", 1), Rec("velk_music", 7) });
            // Any database that got through loading must also pass here, however odd its records
            // are.
            Assert.True(bm.ValidateDownloadedDB(server));
            // Only records the new database drops may go.
            var listed = server.lstAssetBundleInfo.Where(r => r.assetBundleName is not null).Select(r => r.assetBundleName).ToHashSet(StringComparer.OrdinalIgnoreCase);
            // The set of names ignores case. A bit flip that turns "velk_garden" into
            // "Velk_garden" still counts as listed, so the lookup by the lower-case name must find
            // a record.
            foreach (var name in new[] { "velk_garden", "velk_book_common", "velk_music" })
                if (listed.Contains(name)) Assert.NotNull(bm.GetInfo(name));
        }
    }

    [Fact]
    public void Catalogues()
    {
        var seed = new ContentCatalog
        {
            Files =
            {
                new ContentCatalog.FileRecord { Name = "music.tpa", Size = 300, Hash = new string('b', 64) },
                new ContentCatalog.FileRecord { Name = "coding.tpa", Size = 20, Hash = new string('c', 64) },
            },
            Entries =
            {
                new ContentCatalog.Entry { Key = "Music/Notes/C4", Labels = { "music" }, File = "music.tpa", Path = "c4.ogg" },
                new ContentCatalog.Entry { Key = "Coding/Level1", Labels = { "coding", "levels" }, File = "coding.tpa", Path = "l1.asset" },
            },
        }.ToBytes();
        // Good data is kept: the seed reads back whole.
        var good = ContentCatalog.Parse(seed);
        Assert.Equal(new[] { "music.tpa", "coding.tpa" }, good.Files.Select(f => f.Name));
        Assert.Equal(2, good.Entries.Count);
        var m = new Mutator(1503);
        foreach (var bytes in m.Variants(seed, Rounds))
        {
            ContentCatalog c;
            // A FormatException is the only refusal allowed; the checks below therefore see only
            // catalogues that the parser vouched for.
            try { c = ContentCatalog.Parse(bytes); }
            catch (FormatException) { continue; }
            // What is accepted names only plain files inside the content folder, each with a checkable hash, and
            // every entry points at one of them.
            foreach (var f in c.Files)
            {
                Assert.True(SafePath.IsPlainFileName(f.Name), f.Name);
                Assert.True(f.Size >= 0 && f.Hash.Length == 64 && f.Hash.All(Uri.IsHexDigit), f.Name + " " + f.Hash);
            }
            // The parser must refuse an entry whose file is not listed, since damage to either
            // name breaks the link between them.
            Assert.All(c.Entries, e => Assert.Contains(c.Files, f => f.Name == e.File));
            // An undamaged seed gives six keys: two entry keys, three labels and "missing", which
            // matches nothing. Damage can add duplicates and empty texts.
            var keys = c.Entries.Select(e => (object)e.Key).Concat(c.Entries.SelectMany(e => e.Labels)).Append("missing").ToList();
            // What is found is not checked. The three calls show that each merge mode copes with
            // these keys without an exception.
            c.Resolve(keys, MergeMode.Union, out _);
            c.Resolve(keys, MergeMode.UseFirst, out _);
            c.Resolve(keys, MergeMode.Intersection, out _);
        }
    }

    /// <summary>
    /// Packs a manifest and its files into an archive in memory. The archive is sound whatever the
    /// manifest text holds, so damage to the text gets past the zip reader to the manifest parser.
    /// </summary>
    private static byte[] ManifestZip(string manifest, params (string path, string text)[] files)
    {
        using var ms = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so this block must
        // end before ms.ToArray(). The last argument keeps the stream open past that point.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            // An archive in Create mode can have only one entry open for writing, so each entry's
            // stream is closed before the next entry is made.
            using (var s = zip.CreateEntry("manifest.json").Open()) s.Write(Encoding.UTF8.GetBytes(manifest));
            foreach (var (p, text) in files)
            {
                using var s = zip.CreateEntry(p).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }

    [Fact]
    public void Bundle_manifests_and_bundle_files()
    {
        using var t = new ContentTestContext();
        // The scene listed here has no file in the archive, and the bundle must load all the same.
        const string manifest = """{ "format": "tpa/1", "name": "velk_fuzz", "assets": [ { "path": "assets/a/one.txt", "type": "text" }, { "path": "assets/a/two.asset", "type": "data" } ], "scenes": [ "assets/a/scn.scene" ], "dependencies": [ "velk_common" ] }""";
        var files = new[] { ("assets/a/one.txt", "one"), ("assets/a/two.asset", """{ "fields": { "x": 1 } }""") };
        var whole = ContentTestContext.SmallBundle("velk_fuzz_raw", files: 3, payload: 200);
        // Good data is kept: the undamaged manifest loads both assets.
        var intact = ContentBundle.LoadFromMemory(ManifestZip(manifest, files), "velk_fuzz.tpa")!;
        Assert.Equal(2, intact.GetAllAssetNames().Length);
        // Every round loads under the same file name, and the last check wants no bundle loaded,
        // so this one has to go first.
        intact.Unload(true);
        var m = new Mutator(1504);
        for (int i = 0; i < Rounds; i++)
        {
            // Half damage the manifest inside a sound archive, half damage the archive's bytes.
            var bytes = i % 2 == 0 ? ManifestZip(m.Mutate(manifest), files) : m.Mutate(whole);
            // Damage must give either a bundle or null. There is no catch here, so even a
            // FormatException fails the test.
            var b = ContentBundle.LoadFromMemory(bytes, "velk_fuzz.tpa");
            if (b is null) continue;
            // Every path a bundle offers stays inside it: relative, no parent steps.
            foreach (var name in b.GetAllAssetNames().Concat(b.GetAllScenePaths()))
                Assert.True(Wumblet.App.Reader.ContentPaths.IsSafeRelative(name), name);
            // Loading each asset runs the readers of the files inside as well. A damaged bundle
            // may have nothing to give for a listed name, so the result is not checked.
            foreach (var name in b.GetAllAssetNames()) b.LoadAsset<EngineObject>(name);
            b.GetAllScenePaths();
            b.Unload(true);
        }
        // Neither an unloaded bundle nor one refused halfway through loading may stay registered.
        Assert.Empty(ContentBundle.GetAllLoadedBundles());
    }

    [Fact]
    public void Data_assets_and_templates()
    {
        using var t = new ContentTestContext();
        // The fields cover the different kinds of value: number, list, nested object, asset
        // reference, colour, vector, enum and map. Damage can thus reach the conversion of each.
        const string data = """
            { "$type": "Wumblet.App.Tests.Content.SampleSettingsAsset", "name": "s", "fields": {
              "days": 5, "stages": ["seed", "bloom"], "plants": [{ "id": "red", "speed": 1.5 }],
              "icon": { "$ref": "assets/test/pic.png" }, "tint": "#ff000080", "offset": [1, 2, 3], "mode": "Busy",
              "next": { "$ref": "assets/test/other.asset" }, "scores": { "a": 1 } } }
            """;
        const string template = """
            { "name": "Thing", "root": { "name": "Thing", "position": [1, 0, 0], "components": [
                { "$type": "Wumblet.App.Tests.Content.SampleComponent", "fields": { "count": 3, "label": "hi", "target": { "$node": "Child" } } } ],
              "children": [ { "name": "Child", "active": false } ] } }
            """;
        const string dataPath = "assets/test/s.asset", templatePath = "assets/test/thing.prefab";
        var resolver = new NoAssets();

        // Good data is kept whole.
        var good = Assert.IsType<SampleSettingsAsset>(DataAssetFormat.Read(dataPath, data, resolver));
        // The two reference fields are left out, because the resolver answers null for them.
        Assert.Equal((5, "seed,bloom", "red", 1.5f, SampleSettingsAsset.Mode.Busy, new System.Numerics.Vector3(1, 2, 3), 1),
            (good.days, string.Join(",", good.stages), good.plants.Single().id, good.plants[0].speed, good.mode, good.offset, good.scores["a"]));
        var goodThing = TemplateFormat.Read(templatePath, template, resolver)!.Instantiate();
        var goodPart = goodThing.GetComponent<SampleComponent>()!;
        Assert.Equal((3, "hi", "Child"), (goodPart.count, goodPart.label, goodPart.target!.Name));
        // The "$node" reference must lead to the child made in this copy, the very same object and
        // not just one of the same name.
        Assert.Same(goodThing.Transform.GetChild(0).GameObject, goodPart.target);
        EngineObject.DestroyImmediate(goodThing);

        var m = new Mutator(1505);
        for (int i = 0; i < Rounds; i++)
        {
            // The log grows over the whole test, so a refusal in this round shows as a rise in the
            // count, not as a count above zero.
            int errors = t.Logs.Count("DataAssetFormat::Read - '" + dataPath + "'");
            var asset = DataAssetFormat.Read(dataPath, m.Mutate(data), resolver);
            // A refused asset is none, with an error that names its file; never a half-made object.
            bool refused = t.Logs.Count("DataAssetFormat::Read - '" + dataPath + "'") > errors;
            // This holds both ways: null without a logged error fails, and so does an asset that
            // comes back along with one.
            Assert.Equal(refused, asset is null);
            // Damage to "$type" can name another asset type, which has none of these fields; the
            // else branch then asks only that it is a DataAsset.
            if (asset is SampleSettingsAsset read)
            {
                // Every field the file still holds in a usable form is the value read; a damaged one costs only itself.
                var f = read.Fields;
                // A 5 that became -1 must be read as -1. A 1e40 or 99999999999 does not fit an
                // int, so the condition skips it and nothing is asked of the field.
                if (f["days"] is JsonValue d && d.GetValueKind() == JsonValueKind.Number && d.TryGetValue<int>(out var days)) Assert.Equal(days, read.days);
                // Enum.TryParse also takes numbers written as text, such as "77", so IsDefined is
                // needed to keep only values the enum really has.
                if (f["mode"] is JsonValue mode && mode.TryGetValue<string>(out var modeText) && Enum.TryParse<SampleSettingsAsset.Mode>(modeText, false, out var modeValue) && Enum.IsDefined(modeValue))
                    Assert.Equal(modeValue, read.mode);
                // The list is compared only while every element is a string; one null or number in
                // it lifts the check.
                if (f["stages"] is JsonArray stages && stages.All(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String))
                    Assert.Equal(stages.Select(n => n!.GetValue<string>()), read.stages);
            }
            else if (asset is not null) Assert.IsAssignableFrom<DataAsset>(asset);

            errors = t.Logs.Count("TemplateFormat::Read - '" + templatePath + "'");
            var tmpl = TemplateFormat.Read(templatePath, m.Mutate(template), resolver);
            // The same rule as for assets: no template exactly when an error naming its path was
            // logged.
            Assert.Equal(tmpl is null, t.Logs.Count("TemplateFormat::Read - '" + templatePath + "'") > errors);
            if (tmpl is null) continue;
            // An accepted template always builds, and a reference to one of its objects stays inside the copy made.
            var made = tmpl.Instantiate();
            try
            {
                Assert.NotNull(made);
                // Inactive objects must be included, as the seed's child is switched off and
                // damage can switch off others.
                foreach (var part in made!.GetComponentsInChildren<SampleComponent>(includeInactive: true))
                    if (part.target is { } target)
                    {
                        // Climbs from the target to the root of this copy. For "Child" that takes
                        // one step; a target outside the copy runs out of parents and ends as
                        // null.
                        var at = target.Transform;
                        while (at is not null && !ReferenceEquals(at, made.Transform)) at = at.Parent;
                        Assert.NotNull(at);
                    }
            }
            finally { if (made is not null) EngineObject.DestroyImmediate(made); }
        }
    }

    [Fact]
    public void Creative_play_template_configurations()
    {
        using var t = new ContentTestContext();
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Data", "Config", "default", "templateConfig.xml"));
        // One template switched off: it must never be offered, whatever else the damage does.
        var seed = shipped.Replace("id=\"04-Flower\" enabled=\"true\"", "id=\"04-Flower\" enabled=\"false\"", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match. Without this check, a shipped
        // file spelled differently would leave no template switched off.
        Assert.Contains("04-Flower\" enabled=\"false\"", seed);
        var good = Velk.CreativePlay.TemplateFactory.ParseTemplateIds(seed)!;
        // Eight of the nine templates, in file order, with only the fourth missing.
        Assert.Equal(new[] { "01-Apple", "02-Fish", "03-House", "05-Butterfly", "06-Boat", "07-Sun", "08-Tree", "09-Rocket" }, good);
        var m = new Mutator(1512);
        foreach (var text in m.Variants(seed, Rounds))
        {
            int logged = t.Logs.Count("TemplateFactory::ParseTemplateConfgFile");
            var ids = Velk.CreativePlay.TemplateFactory.ParseTemplateIds(text);
            // Null must come with a new log entry. An empty list is an accepted file and goes on
            // to the checks below.
            if (ids is null) { Assert.True(t.Logs.Count("TemplateFactory::ParseTemplateConfgFile") > logged, "a refused file is logged"); continue; }
            // What is offered was written in the file, and a switched-off template stays off.
            // (as the file says it once escapes are read and white space in attributes is made plain blanks)
            var written = System.Net.WebUtility.HtmlDecode(text).Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' ');
            foreach (var id in ids) Assert.Contains(id, written);
            // Damage to the id or the flag can rightly turn the template on, so the check applies
            // only while the exact switched-off text survives and no further id attribute follows
            // it.
            if (text.Contains("id=\"04-Flower\" enabled=\"false\"", StringComparison.Ordinal) && !text.Contains("04-Flower\" enabled=\"false\" id=", StringComparison.Ordinal))
                Assert.DoesNotContain("04-Flower", ids);
        }
    }

    [Fact]
    public void Mesh_files_and_meshes_in_data_assets()
    {
        using var t = new ContentTestContext();
        // The forms are mixed on purpose of coverage: points of two and three numbers, colours of
        // six and eight digits, and two sub-meshes.
        const string mesh = """
            { "name": "quad", "vertices": [[0, 0], [0, 1, 0], [1, 1, 0], [1, 0]], "uv": [[0, 0], [0, 1], [1, 1], [1, 0]],
              "uv2": [[0, 0], [0, 1], [1, 1], [1, 0]], "colors": ["#FF0000", "#00FF00FF", "#0000FF80", "#FFFFFF"],
              "normals": [[0, 0, -1], [0, 0, -1], [0, 0, -1], [0, 0, -1]], "subMeshes": [[0, 1, 2], [0, 2, 3]] }
            """;
        var m = new Mutator(1511);
        foreach (var text in m.Variants(mesh, Rounds))
        {
            // The mutator decodes its bytes to a string, which turns broken UTF-8 into replacement
            // characters. The reader therefore gets damaged text here, but always valid UTF-8.
            var made = MeshFormat.Read("assets/test/quad.mesh", Encoding.UTF8.GetBytes(text));
            if (made is null) continue;
            // With the seed's four vertices, indices 0 to 3 pass. If damage removes a vertex, a
            // triangle that still uses index 3 must lead to a refusal.
            foreach (var tri in made.Triangles) Assert.InRange(tri, 0, made.VertexCount - 1);
        }
        var resolver = new NoAssets();
        var inData = "{ \"$type\": \"" + typeof(MeshFieldsAsset).FullName + "\", \"fields\": { \"inlineMesh\": " + mesh + " } }";
        // The same mesh inside a data asset, where damage can also hit the wrapping and the type
        // name. The only demand is that no exception escapes.
        for (int i = 0; i < Rounds / 3; i++) DataAssetFormat.Read("assets/test/m.asset", m.Mutate(inData), resolver);
    }

    [Fact]
    public void Remote_configuration_files()
    {
        using var host = new HeadlessHost();
        var rc = new GameObject("remote config").AddComponent<S3RemoteConfig>();
        var good = Wumblet.App.Tests.Support.PlatformTestKit.ConfigXml(("App.Number", "30"), ("App.Name", "Pip"), ("App.Ratio", "0.5"), ("App.Flag", "true"));
        Assert.True(rc.TryParseRemoteConfig(good));
        var m = new Mutator(1506);
        foreach (var text in m.Variants(good, Rounds))
        {
            // An accepted variant replaces the table, so the good one is loaded again. After a
            // refusal nothing is reloaded, and the lookup below then shows that the old table
            // survived.
            if (rc.TryParseRemoteConfig(text)) Assert.True(rc.TryParseRemoteConfig(good));
            // A refused file leaves the table in force.
            Assert.True(rc.TryGetValue<string>("App.Name", out var name) && name == "Pip");
        }
    }

    [Fact]
    public void Video_manifests_and_minimum_versions()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var seed = VideoManifestFormat.Write(new VideoManifest
        {
            entries =
            {
                new VideoManifestEntry { Key = "intro", Type = "Story", Extension = "mp4", Version = 3 },
                new VideoManifestEntry { Key = "song_1", Type = "Song", Extension = "webm", Version = 1 },
            },
        });
        // Turns the entries into one text, so a single comparison covers the four fields and the
        // order. The invariant culture keeps the version's digits the same on any machine.
        static string Entries(VideoManifest v) => string.Join("|", v.entries.Select(e => e.Key + "," + e.Type + "," + e.Extension + "," + e.Version.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Good data is kept whole.
        Assert.Equal("intro,Story,mp4,3|song_1,Song,webm,1", Entries(VideoManifestFormat.Read(seed)));
        var min = Encoding.UTF8.GetBytes("""<?xml version="1.0" encoding="utf-8"?><MinVersion Major="1" Minor="2" Patch="3" />""");
        var minimum = VideoManifestFormat.ParseMinVersion(min);
        Assert.Equal((1, 2, 3), (minimum.Major, minimum.Minor, minimum.Patch));
        var m = new Mutator(1507);
        for (int i = 0; i < Rounds; i++)
        {
            try
            {
                // A failed assertion is not a FormatException, so the catch below does not hide
                // it.
                var v = VideoManifestFormat.Read(m.Mutate(seed));
                // Every video names a plain file inside the video folder, and what is written back reads the same.
                Assert.All(v.entries, e => Assert.True(e.Key.Length > 0 && SafePath.IsPlainFileName(e.Key + "." + e.Extension), e.Key + "." + e.Extension));
                Assert.Equal(Entries(v), Entries(VideoManifestFormat.Read(VideoManifestFormat.Write(v))));
            }
            catch (FormatException) { }
            // Has a try of its own, so that a refused video manifest does not skip the version
            // file in the same round.
            try { VideoManifestFormat.ParseMinVersion(m.Mutate(min)); }
            catch (FormatException) { }
        }
    }

    [Fact]
    public void Cross_sell_shelf_files()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var root = Path.Combine(AppContext.BaseDirectory, "resources", "CrossSell", "TWBookshelf");
        var products = File.ReadAllBytes(Path.Combine(root, "products.xml"));
        var items = File.ReadAllBytes(Path.Combine(root, "items.xml"));
        var config = File.ReadAllBytes(Path.Combine(root, "GooglePlay", "config.xml"));
        var goodItems = TWBookshelfXmlParser.DeserialezeXML<ItemsXml>(items).items!;
        var goodProducts = TWBookshelfXmlParser.DeserialezeXML<ProductsXml>(products).products!;
        // Good data is kept: every shipped item with a live store page is on the shelf, in file order.
        var shelf = new List<BookshelfItemDesc>();
        Assert.True(TWBookshelfResourceManager.FillItems(goodItems, goodProducts, ActiveStore.GooglePlay, shelf));
        Assert.Equal(goodItems.Length, shelf.Count);
        Assert.Equal(goodItems.Select(x => x.Product), shelf.Select(x => x.product));
        Assert.DoesNotContain(logs.Lines, l => l.type is LogType.Error or LogType.Exception);
        // A real entry that is put in the list before each fill, to show whether a refused fill
        // left the list alone.
        var sentinel = shelf[0];
        var m = new Mutator(1508);
        for (int i = 0; i < Rounds / 3; i++)
        {
            // Only one of the two files is damaged in a plain round, so a refusal can be put down
            // to that file.
            bool damageItems = i % 2 == 0;
            var itemsBytes = damageItems ? m.Mutate(items) : items;
            var productsBytes = damageItems ? products : m.Mutate(products);
            if (i % 3 == 0)
            {
                // A damaged product name that both files agree on (a hostile shelf update names its own folder).
                var name = goodItems[m.Next(goodItems.Length)].Product!;
                // Escaping keeps quotes and angle brackets inside the attribute, so the odd name
                // reaches the shelf's own checks instead of just breaking the XML.
                var hostile = System.Security.SecurityElement.Escape(m.Mutate(name)) ?? name;
                // Starts again from the good bytes, so in rounds 0, 3, 6 and so on the new name
                // replaces the damage made above. The quotes in the search text match only the
                // whole value.
                itemsBytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(items).Replace("\"" + name + "\"", "\"" + hostile + "\"", StringComparison.Ordinal));
                productsBytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(products).Replace("\"" + name + "\"", "\"" + hostile + "\"", StringComparison.Ordinal));
            }
            int errors = logs.Lines.Count(l => l.type is LogType.Error or LogType.Exception);
            var readItems = TWBookshelfXmlParser.DeserialezeXML<ItemsXml>(itemsBytes);
            var readProducts = TWBookshelfXmlParser.DeserialezeXML<ProductsXml>(productsBytes);
            // A damaged configuration must still give an object, never null.
            Assert.NotNull(TWBookshelfXmlParser.DeserialezeXML<ConfigXml>(m.Mutate(config)));
            // A file refused whole is the empty record, and the refusal is logged.
            if (damageItems ? readItems.items is null : readProducts.products is null)
            {
                Assert.True(logs.Lines.Count(l => l.type is LogType.Error or LogType.Exception) > errors);
                continue;
            }
            // In a rename round both files carry the odd name, so the file not checked above can
            // have been refused as well.
            if (readItems.items is null || readProducts.products is null) continue;
            var list = new List<BookshelfItemDesc> { sentinel };
            if (!TWBookshelfResourceManager.FillItems(readItems.items, readProducts.products, ActiveStore.GooglePlay, list))
            {
                // Refused: the shelf keeps what it had.
                Assert.Equal(new[] { sentinel }, list);
                continue;
            }
            // Every entry names a product of the products file by a plain name (its pictures' folder stays inside
            // the shelf's folder), listed by the items file, with a live store page for the store.
            foreach (var entry in list.Skip(1))
            {
                Assert.True(TWBookshelfHelper.IsPlainName(entry.product), entry.product);
                Assert.Contains(readItems.items, x => x?.Product == entry.product);
                // Assert.Single wants exactly one match, so a product name that occurs twice in
                // the damaged file must not reach the shelf.
                var product = Assert.Single(readProducts.products, x => x?.name == entry.product);
                Assert.True(product!.storeUrls?.googlePlay?.isLive);
            }
        }
    }

    [Fact]
    public void Device_profiles()
    {
        var dir = Directory.CreateTempSubdirectory("wumblet-fuzz-profile-").FullName;
        try
        {
            using var host = new HeadlessHost();
            var path = Path.Combine(dir, "profile.json");
            var seedProfile = new DeviceProfile { MemoryMb = 2048, ApiLevel = 30, Culture = "en-GB", Reachability = "carrier", FreeDiskMb = 500, KidsMode = true, Permissions = { ["camera"] = "denied" }, Extra = { ["store"] = "amazon" } };
            var seed = seedProfile.ToJson();
            // Good data is kept whole.
            File.WriteAllText(path, seed);
            // Profiles are compared by their JSON text, which covers whatever ToJson writes
            // without a list of the fields here.
            Assert.Equal(seed, DeviceProfile.Load(path).ToJson());
            var m = new Mutator(1509);
            foreach (var text in m.Variants(seed, Rounds))
            {
                File.WriteAllText(path, text);
                DeviceProfile p;
                // The refusals the command line turns into exit code 2.
                try { p = DeviceProfile.Load(path); }
                catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException) { continue; }
                // What is accepted holds answers the fakes can use: no missing answer, no negative size or level.
                Assert.True(p.MemoryMb is null or >= 0 && p.FreeDiskMb is null or >= 0 && p.ApiLevel is null or >= 0, text);
                Assert.All(p.Permissions.Values, v => Assert.NotNull(v));
                Assert.All(p.Extra.Values, v => Assert.NotNull(v));
                Assert.NotNull(p.Reachability);
                // It is stored and read back the same, and applying it gives the engine the same answers.
                var json = p.ToJson();
                // Writing, loading and writing again must give the same text, so a value that was
                // accepted cannot change or vanish on the way.
                File.WriteAllText(path, json);
                Assert.Equal(json, DeviceProfile.Load(path).ToJson());
                // Apply sets engine-wide answers, which each round overwrites; that is why the
                // checks follow at once.
                p.Apply();
                Assert.Equal(p.ReachabilityValue, Application.InternetReachability);
                // Memory is compared only when the profile states it, as a null gives no number to
                // expect.
                if (p.MemoryMb is int mb) Assert.Equal(mb, Application.SystemMemorySize);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Input_scripts()
    {
        // Times come in both forms, frames such as f1 and seconds such as 0.5, so damage can also
        // turn one into the other.
        const string seed = """
            # a short session
            f1 touch-down 0 100 200
            f2 touch-move 0 120.5 210
            f3 touch-up 0 120.5 210
            0.5 mouse-move 10 10
            0.6 mouse-down left 10 10
            0.7 mouse-up left 10 10
            f40 key-down Escape
            f41 key-up Escape
            f50 text "hello there"
            """;
        // Ten lines give nine events, because the comment line makes none.
        Assert.Equal(9, ScriptedInput.Parse(seed.Split('\n')).Events.Count);
        var m = new Mutator(1510);
        foreach (var text in m.Variants(seed, Rounds))
        {
            ScriptedInput script;
            // Splitting on \n alone leaves a \r at the end of a line where the mutator put in
            // \r\n, and the parser has to cope with it.
            try { script = ScriptedInput.Parse(text.Split('\n')); }
            catch (ScriptedInputException) { continue; }
            // What is accepted happens at a real time and a real place.
            foreach (var e in script.Events)
            {
                Assert.True(e.Frame is null || e.Frame >= 0, text);
                // The mutator's 1e999 parses as infinity in a double, which is not below zero, so
                // the sign check alone would let it through.
                Assert.True(e.Seconds is null || (double.IsFinite(e.Seconds.Value) && e.Seconds.Value >= 0), text);
                // A float overflows sooner than a double: 1e40 is finite as a time but infinite as
                // a coordinate, so the places need a check of their own.
                Assert.True(float.IsFinite(e.Event.X) && float.IsFinite(e.Event.Y), text);
            }
        }
    }
}
