using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Registers the content formats with the app's data (AppData.Load&lt;T&gt; of text, data, templates, textures, audio).</summary>
public static class ContentFormats
{
    // The loader reads formats and keeps nothing of a runtime: it is registered once for the process.
    private static readonly Lazy<bool> Registration = new(static () =>
    {
        AppData.RegisterLoader(new AppDataContentLoader());
        return true;
    });

    public static void Register() => _ = Registration.Value;

    private sealed class AppDataContentLoader : IDataAssetLoader, IAssetResolver
    {
        // Nesting depth of loads on this thread (a call-stack guard, not app state).
        private static readonly ThreadLocal<int> Depth = new();

        public bool CanLoad(Type type) =>
            typeof(DataAsset).IsAssignableFrom(type) || type == typeof(TextAsset) || type == typeof(TemplateAsset) ||
            type == typeof(Texture2D) || type == typeof(RawAudioClip) || type == typeof(BinaryAsset) || type == typeof(Mesh);

        public object Load(string path, byte[] bytes, Type type)
        {
            var file = AppData.Resolve(path) ?? path;
            if (type == typeof(RawAudioClip)) return new RawAudioClip(bytes, Path.GetExtension(file).TrimStart('.').ToLowerInvariant(), ContentAssetLoaders.NameOf(path));
            var obj = ContentAssetLoaders.Decode(path + Path.GetExtension(file), bytes, this)
                      ?? throw new InvalidDataException("the file could not be decoded");
            if (!type.IsInstanceOfType(obj)) throw new InvalidDataException($"the file holds a {obj.GetType().Name}");
            return obj;
        }

        public EngineObject? Resolve(string path, Type type)
        {
            if (Depth.Value > 16) { Log.Error($"ContentFormats - references nest too deep at '{path}'"); return null; }
            Depth.Value++;
            try
            {
                var noExt = Path.ChangeExtension(path, null)!;
                var m = typeof(AppData).GetMethod(nameof(AppData.Load))!.MakeGenericMethod(typeof(EngineObject).IsAssignableFrom(type) && CanLoad(type) ? type : typeof(DataAsset));
                return m.Invoke(null, new object[] { noExt }) as EngineObject;
            }
            finally { Depth.Value--; }
        }
    }
}
