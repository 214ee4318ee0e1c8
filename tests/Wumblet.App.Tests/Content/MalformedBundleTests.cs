/*
 * Feeds broken bundles to ContentBundle and checks that they give null and a logged error where a
 * caller might otherwise meet an exception. Zip and Manifest build raw archives that
 * ContentBundleWriter is not asked to make, while the last test uses the writer because only its
 * asset text is wrong. Faults show at two points: a bad manifest fails the whole bundle when it
 * loads, whereas a bad entry fails only when that asset is asked for.
 */
using System.IO.Compression;
using System.Text;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Content;

/// <summary>Bundles a broken or hostile host could serve: each is refused with an error naming it, never an exception.</summary>
public class MalformedBundleTests
{
    /// <summary>
    /// The archive is closed before ToArray because ZipArchive writes its central directory on
    /// disposal. The stream is left open for that reason, and each entry is closed before the next,
    /// as create mode allows one open entry at a time.
    /// </summary>
    private static byte[] Zip(params (string name, byte[] data, CompressionLevel level)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, data, level) in entries)
            {
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    private static (string, byte[], CompressionLevel) Manifest(string json) => ("manifest.json", Encoding.UTF8.GetBytes(json), CompressionLevel.Optimal);

    /// <summary>
    /// The rows put null in the name, a list, a list item or the format, and the last has an array
    /// where an object is expected. The archive itself is sound, so the manifest is the only cause.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": "tpa/1", "name": null, "assets": [] }""")]
    [InlineData("""{ "format": "tpa/1", "name": "n", "assets": null }""")]
    [InlineData("""{ "format": "tpa/1", "name": "n", "assets": [ null ] }""")]
    [InlineData("""{ "format": "tpa/1", "name": "n", "assets": [ { "path": null, "type": "text" } ] }""")]
    [InlineData("""{ "format": "tpa/1", "name": "n", "assets": [], "scenes": null }""")]
    [InlineData("""{ "format": "tpa/1", "name": "n", "assets": [], "scenes": [ null ] }""")]
    [InlineData("""{ "format": "tpa/1", "name": "n", "assets": [], "dependencies": [ null ] }""")]
    [InlineData("""{ "format": null }""")]
    [InlineData("""[]""")]
    public void A_manifest_with_null_fields_is_refused_with_an_error_naming_the_bundle(string manifest)
    {
        using var t = new ContentTestContext();
        Assert.Null(ContentBundle.LoadFromMemory(Zip(Manifest(manifest)), "velk_broken.tpa"));
        Assert.Contains(t.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("is not a readable content bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_not_a_bundle_ends_its_load_request_with_no_bundle()
    {
        using var t = new ContentTestContext();
        var paths = new[] { "garbage.tpa", "nulls.tpa" }.Select(n => Path.Combine(t.Root, n)).ToArray();
        // Starts with the signature of a zip entry, so a check of the first bytes alone would let
        // it through.
        File.WriteAllBytes(paths[0], Encoding.UTF8.GetBytes("PK\u0003\u0004 not really a zip"));
        File.WriteAllBytes(paths[1], Zip(Manifest("""{ "format": "tpa/1", "name": "n", "assets": [ null ] }""")));
        // ToList starts each load once. Without it, every pass over the query would start new
        // loads, and the wait would look at requests other than the ones checked afterwards.
        var requests = paths.Select(ContentBundle.LoadFromFileAsync).ToList();
        Assert.True(t.StepUntil(() => requests.All(r => r.IsDone)), "a load request was left waiting");
        Assert.All(requests, r => Assert.Null(r.Bundle));
        Assert.True(t.Logs.Contains("nulls.tpa"));
    }

    [Fact]
    public void An_entry_that_unpacks_far_beyond_its_packed_size_is_refused_unread()
    {
        using var t = new ContentTestContext();
        const string m = """{ "format": "tpa/1", "name": "velk_zeros", "assets": [ { "path": "assets/zeros.bytes", "type": "binary" }, { "path": "assets/ok.txt", "type": "text" } ] }""";
        // 64 MiB of zeros packs to less than 1 MiB, as the next line confirms, so the size of the
        // bundle gives no warning of what the entry unpacks to.
        var bytes = Zip(Manifest(m), ("assets/zeros.bytes", new byte[64 << 20], CompressionLevel.Optimal), ("assets/ok.txt", "fine"u8.ToArray(), CompressionLevel.Optimal));
        Assert.True(bytes.Length < 1 << 20);
        var b = ContentBundle.LoadFromMemory(bytes)!;
        Assert.Null(b.LoadAsset<BinaryAsset>("assets/zeros.bytes"));
        Assert.True(t.Logs.Contains("more than any real content"));
        // The refusal covers one entry: the bundle stays loaded and its other asset still reads.
        Assert.Equal("fine", b.LoadAsset<TextAsset>("assets/ok.txt")!.Text);
        b.Unload(true);
    }

    /// <summary>
    /// The rows repeat a key or give a value of the wrong type, at the top level and inside nested
    /// objects. A repeated key is refused rather than settled by taking the first or last value.
    /// </summary>
    [Theory]
    [InlineData("assets/data.asset", """{ "name": "a", "name": "b", "fields": {} }""")]
    [InlineData("assets/data.asset", """{ "fields": { "x": 1, "x": 2 } }""")]
    [InlineData("assets/data.asset", """{ "$type": 5, "fields": {} }""")]
    [InlineData("assets/tmpl.prefab", """{ "root": { "name": "r", "name": "s" } }""")]
    [InlineData("assets/tmpl.prefab", """{ "name": 7, "root": { "name": "r" } }""")]
    [InlineData("assets/tmpl.prefab", """{ "root": { "name": "r", "position": [1] } }""")]
    [InlineData("assets/tmpl.prefab", """{ "root": { "name": "r", "children": [ { "active": "yes" } ] } }""")]
    public void A_data_asset_or_template_with_duplicate_keys_or_wrong_types_is_refused_naming_it(string path, string json)
    {
        using var t = new ContentTestContext();
        var bytes = new ContentBundleWriter("velk_dupes").Add(path, json).Build();
        // The bundle itself must load, since its manifest is sound; the fault appears only when
        // the asset is read.
        var b = ContentBundle.LoadFromMemory(bytes)!;
        Assert.Null(b.LoadAsset<EngineObject>(path));
        Assert.Contains(t.Logs.Lines, l => l.type == LogType.Error && l.message.Contains(path, StringComparison.Ordinal));
        b.Unload(true);
    }
}
