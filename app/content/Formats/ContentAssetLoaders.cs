using System.Collections.Concurrent;
using System.Text;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Content;

/// <summary>Decoders of asset files by suffix; other systems replace or add entries (the audio clip type, fonts).</summary>
public static class ContentAssetLoaders
{
    public delegate EngineObject? Loader(string path, byte[] bytes, IAssetResolver resolver);

    private static readonly ConcurrentDictionary<string, (Type type, Loader loader)> BySuffix = new(StringComparer.OrdinalIgnoreCase);

    static ContentAssetLoaders() => RegisterDefaults();

    public static void Register(string suffix, Type assetType, Loader loader) => BySuffix[Norm(suffix)] = (assetType, loader);

    /// <summary>The asset type a suffix decodes to (null when unknown).</summary>
    public static Type? TypeFor(string suffix) => BySuffix.TryGetValue(Norm(suffix), out var e) ? e.type : null;

    public static void RegisterDefaults()
    {
        foreach (var s in new[] { ".png", ".jpg", ".jpeg" })
            Register(s, typeof(Texture2D), static (p, b, _) =>
            {
                var t = Texture2D.FromImageBytes(b, NameOf(p));
                if (t is null) Log.Error($"ContentAssetLoaders - '{p}' is not a readable image");
                return t;
            });
        foreach (var s in new[] { ".xml", ".txt", ".json", ".csv", ".smil", ".bytes" })
            Register(s, typeof(TextAsset), static (p, b, _) => new TextAsset(b, NameOf(p)));
        Register(".asset", typeof(DataAsset), static (p, b, r) => DataAssetFormat.Read(p, Encoding.UTF8.GetString(b), r));
        Register(".prefab", typeof(TemplateAsset), static (p, b, r) => TemplateFormat.Read(p, Encoding.UTF8.GetString(b), r));
        // Sound files decode to the engine's clips (a file that cannot be decoded is logged and plays as silence).
        foreach (var s in new[] { ".wav", ".ogg", ".mp3" })
            Register(s, typeof(AudioClip), static (p, b, _) => AudioClip.Decode(NameOf(p), b));
        Register(".ttf", typeof(BinaryAsset), static (p, b, _) => new BinaryAsset(b, NameOf(p)));
        Register(".mesh", typeof(Mesh), static (p, b, _) => MeshFormat.Read(p, b));
    }

    /// <summary>Decodes the bytes of <paramref name="path"/> by its suffix (unknown suffixes give a <see cref="BinaryAsset"/>).</summary>
    public static EngineObject? Decode(string path, byte[] bytes, IAssetResolver resolver)
    {
        var ext = Path.GetExtension(path);
        if (BySuffix.TryGetValue(Norm(ext), out var e)) return e.loader(path, bytes, resolver);
        return new BinaryAsset(bytes, NameOf(path));
    }

    private static string Norm(string suffix) => suffix.StartsWith('.') ? suffix : "." + suffix;
    internal static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);
}
