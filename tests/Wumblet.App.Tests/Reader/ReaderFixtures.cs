using System.Text;
using System.Xml;
using Tallowick.Reader;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

/// <summary>An in-memory content catalogue: addresses to texts, textures or clips; loads that fail on purpose.</summary>
internal sealed class FakeReaderCatalog : IReaderAssetCatalog
{
    public readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    public readonly HashSet<string> Broken = new(StringComparer.Ordinal);
    public readonly List<string> Loaded = new();

    public FakeReaderCatalog Text(string address, string text) { Assets[address] = new TextAsset(Encoding.UTF8.GetBytes(text), address); return this; }

    public bool Locates(string address) => Assets.ContainsKey(address) || Broken.Contains(address);

    public T? Load<T>(string address, out string? error) where T : class
    {
        Loaded.Add(address);
        error = null;
        if (Broken.Contains(address) || !Assets.TryGetValue(address, out var a)) { error = "missing"; return null; }
        return a as T;
    }
}

internal static class ReaderFixtures
{
    /// <summary>A manifest with one file system whose keys map to themselves.</summary>
    public static ResourceManifest Manifest(string root, params string[] keys)
    {
        var index = new ResourceFileSystemIndex { Root = root };
        foreach (var k in keys) index.Paths[k] = k;
        var m = new ResourceManifest();
        m.MountedFileSystems[root] = index;
        return m;
    }

    public static XmlElement Element(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadLowerCase(xml);
        return doc.DocumentElement!;
    }

    /// <summary>Builds a rectangle of type T from an element, under an optional parent.</summary>
    public static T Rect<T>(string xml, UIRect? parent = null) where T : UIRect, new()
    {
        var go = new GameObject("test");
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<T>();
        r.Initiate(Element(xml), parent);
        return r;
    }
}
