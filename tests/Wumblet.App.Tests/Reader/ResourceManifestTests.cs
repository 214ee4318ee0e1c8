/*
 * Follows a resource from manifest XML to a loaded asset. ResourceManifestSerializer reads the XML
 * into named file systems, CreateSet picks some of them in mount order, and the resulting set
 * resolves a key to an address that it loads through its Catalog. The tests assign Catalog before
 * the first load, using FakeReaderCatalog, which records requested addresses and can be told to
 * fail. Tests that read log messages or create textures keep an AppTestHost alive for their whole
 * run.
 */
using System.Text;
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class ResourceManifestTests
{
    private static ResourceManifest Read(string xml) => ResourceManifestSerializer.Deserialize(new MemoryStream(Encoding.UTF8.GetBytes(xml)));

    [Fact]
    public void The_manifest_reads_its_file_systems_later_ones_replacing_earlier_and_unsafe_paths_dropped()
    {
        using var app = new AppTestHost();
        // Root a appears twice and the later value of key one wins. The entry without a key is
        // dropped, the one without text is kept as an empty path, and the one that climbs out with
        // parent steps is dropped and logged. Root b has no paths but is still listed.
        var m = Read("""
            <BookReaderManifest>
              <FileSystemIndex Root="a"><Path Key="one">old</Path></FileSystemIndex>
              <FileSystemIndex Root="a"><Path Key="one">books/a/one</Path><Path>nokey</Path><Path Key="empty"/><Path Key="escape">../../etc/passwd</Path></FileSystemIndex>
              <FileSystemIndex Root="b"/>
            </BookReaderManifest>
            """);
        Assert.Equal(new[] { "a", "b" }, m.MountedFileSystems.Keys.OrderBy(k => k));
        var a = m.MountedFileSystems["a"].Paths;
        Assert.Equal("books/a/one", a["one"]);
        Assert.Equal("", a["empty"]);
        Assert.False(a.ContainsKey("escape"));
        // Only one and empty remain, which also proves that the entry without a key was not stored
        // under some other name.
        Assert.Equal(2, a.Count);
        Assert.True(app.Logs.Contains("leaves the content root"));

        // Writing and reading back must give the same paths, including the empty one.
        var again = Read(WriteOut(m));
        Assert.Equal(a, again.MountedFileSystems["a"].Paths);
    }

    private static string WriteOut(ResourceManifest m)
    {
        var s = new MemoryStream();
        ResourceManifestSerializer.Serialize(m, s);
        return Encoding.UTF8.GetString(s.ToArray());
    }

    [Fact]
    public void A_broken_manifest_keeps_what_was_read_before_the_fault()
    {
        using var app = new AppTestHost();
        // The text stops in the middle of an attribute, so the XML reader throws after root a is
        // complete. Deserialize logs the exception and returns the partial manifest instead of
        // passing the failure on.
        var m = Read("<BookReaderManifest><FileSystemIndex Root=\"a\"><Path Key=\"k\">p</Path></FileSystemIndex><FileSystemIndex Root=\"b\"><Path Key=");
        Assert.True(m.MountedFileSystems.ContainsKey("a"));
        Assert.True(app.Logs.Contains("ResourceManifestSerializer::Deserialize - An exception of type 'XmlException'"));
    }

    [Fact]
    public void Lookups_follow_the_mount_order_and_fall_through_when_a_load_fails()
    {
        using var app = new AppTestHost();
        var manifest = new ResourceManifest();
        manifest.MountedFileSystems["first"] = new ResourceFileSystemIndex { Root = "first", Paths = { ["pic"] = "first/pic", ["only"] = "first/only" } };
        manifest.MountedFileSystems["second"] = new ResourceFileSystemIndex { Root = "second", Paths = { ["pic"] = "second/pic" } };
        // The manifest paths have neither the Books/ prefix nor, for the first file system, the
        // .xml ending. The set has to add both to find these addresses.
        var catalog = new FakeReaderCatalog().Text("Books/first/pic.xml", "1").Text("Books/second/pic", "2");
        // A mount name the manifest doesn't know is logged and skipped, and the others keep their
        // order.
        var set = manifest.CreateSet(new[] { "missing", "first", "second" });
        set.Catalog = catalog;
        Assert.True(app.Logs.Contains("ResourceManifest::Set - The file system 'missing' could not be found in the manifest."));
        Assert.Equal(new[] { "first", "second" }, set.FileSystems.Select(f => f.Root));

        Assert.Equal("1", set.LoadResource<Wumblet.App.Content.TextAsset>("pic", true)!.Text);
        Assert.Equal("Books/first/pic.xml", catalog.Loaded[^1]);

        // An address in Broken is reported as located but loads as null. The first file system
        // therefore still resolves the key, and the set must go on to the second after the failed
        // load.
        catalog.Assets.Remove("Books/first/pic.xml");
        catalog.Broken.Add("Books/first/pic");
        Assert.Equal("2", set.LoadResource<Wumblet.App.Content.TextAsset>("pic", true)!.Text);
        Assert.True(app.Logs.Contains("Null resource returned for 'pic'."));

        // Earlier messages would satisfy or spoil the checks below, so the log is emptied first.
        // The last argument decides whether an unresolved key is logged; an empty key returns null
        // without a message even when it is true.
        app.Logs.Clear();
        Assert.Null(set.LoadResource<Wumblet.App.Content.TextAsset>("nothing", false));
        Assert.False(app.Logs.Contains("Could not resolve"));
        Assert.Null(set.LoadResource<Wumblet.App.Content.TextAsset>("nothing", true));
        Assert.True(app.Logs.Contains("ResourceManifestSet::LoadResource - Could not resolve a path to 'nothing'."));
        app.Logs.Clear();
        Assert.Null(set.LoadResource<Wumblet.App.Content.TextAsset>("", true));
        Assert.Empty(app.Logs.Lines);
    }

    /// <summary>
    /// A 4x picture is preferred to a 2x one, and that to the plain one. A request that already
    /// names its 4x file gets that file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "bg.png", "bg@2x.png" }, "bg.png", "Books/bg@2x.png")]
    [InlineData(new[] { "bg.png", "bg@2x.png", "bg@4x.png" }, "bg.png", "Books/bg@4x.png")]
    [InlineData(new[] { "bg.png" }, "bg.png", "Books/bg.png")]
    [InlineData(new[] { "bg@4x.png" }, "bg@4x.png", "Books/bg@4x.png")]
    public void The_largest_picture_present_is_used(string[] keys, string asked, string expected)
    {
        using var app = new AppTestHost();
        var catalog = new FakeReaderCatalog();
        // Each texture is named after its key, so the name of the result tells which variant was
        // loaded.
        foreach (var k in keys) catalog.Assets["Books/" + k] = new Texture2D(2, 2) { Name = k };
        var set = ReaderFixtures.Manifest("fs", keys).CreateSet(new[] { "fs" });
        set.Catalog = catalog;
        Assert.Equal(expected["Books/".Length..], set.LoadTextureResource(asked)!.Name);
    }

    [Theory]
    [InlineData("a/b.png", "@2x", "a/b@2x.png")]
    [InlineData("a/b@2x.png", "@2x", "a/b@2x.png")]
    [InlineData("a.b/c.d.png", "@4x", "a.b/c.d@4x.png")]
    public void Resolution_paths_insert_before_the_last_dot(string path, string res, string expected) =>
        Assert.Equal(expected, ResourceManifestSet.CreateResolutionPath(path, res));
}
