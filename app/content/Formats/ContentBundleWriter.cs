/*
 * Collects files, scenes and dependencies in memory and packs them, behind a JSON manifest, into
 * one zip. The Add methods return the writer so that calls chain, and Build turns the state
 * gathered so far into bytes without clearing it. Repeatable output rests on ordinally sorted
 * paths and a fixed entry time; scenes and dependencies keep the order of their calls.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Writes ".tpa" bundles (the content pipeline and tests).</summary>
public sealed class ContentBundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ContentBundleManifest _manifest = new();

    public ContentBundleWriter(string name) { _manifest.Name = name; }

    public ContentBundleWriter Add(string assetPath, byte[] bytes)
    {
        var p = assetPath.Replace('\\', '/').ToLowerInvariant();
        if (!SafePath.IsRelativeAssetPath(p)) throw new ArgumentException($"'{assetPath}' is not a plain relative asset path");
        // Adding the same path again, even with other casing or backslashes, replaces the earlier
        // bytes.
        _files[p] = bytes;
        return this;
    }

    public ContentBundleWriter Add(string assetPath, string text) => Add(assetPath, Encoding.UTF8.GetBytes(text));
    public ContentBundleWriter AddScene(string scenePath) { _manifest.Scenes.Add(scenePath.ToLowerInvariant()); return this; }
    public ContentBundleWriter AddDependency(string bundle) { _manifest.Dependencies.Add(bundle); return this; }
    public int Count => _files.Count;

    public static string KindOf(string path)
    {
        var t = ContentAssetLoaders.TypeFor(System.IO.Path.GetExtension(path));
        return t == typeof(Texture2D) ? "texture" : t == typeof(TextAsset) ? "text" : t == typeof(DataAsset) ? "data"
            : t == typeof(TemplateAsset) ? "template" : t == typeof(Wumblet.Engine.Audio.AudioClip) ? "audio" : t == typeof(Mesh) ? "mesh" : "binary";
    }

    /// <summary>The bundle's bytes; the same input always gives the same bytes.</summary>
    public byte[] Build()
    {
        // Derived afresh from the sorted keys, so a second Build after more Add calls lists the
        // new files too.
        _manifest.Assets = _files.Keys.Select(k => new ContentBundleEntry { Path = k, Type = KindOf(k) }).ToList();
        using var ms = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so this block has to end
        // before the bytes are taken.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Put(string name, byte[] data, CompressionLevel level)
            {
                var e = zip.CreateEntry(name, level);
                e.LastWriteTime = FixedTime;
                using var s = e.Open();
                s.Write(data);
            }
            Put(ContentBundleManifest.FileName, JsonSerializer.SerializeToUtf8Bytes(_manifest, ContentJson.Default.ContentBundleManifest), CompressionLevel.Optimal);
            foreach (var (k, v) in _files)
            {
                var ext = System.IO.Path.GetExtension(k);
                // These formats are compressed already. Lower-case names are enough here because
                // Add lower-cases its keys.
                var level = ext is ".png" or ".jpg" or ".jpeg" or ".ogg" ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                Put(k, v, level);
            }
        }
        return ms.ToArray();
    }
}
