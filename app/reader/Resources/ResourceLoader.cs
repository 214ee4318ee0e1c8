using Tallowick.Core;
using AssetBundles;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Text;
using Wumblet.App.Reader;
using Wumblet.App.Core;

namespace Tallowick.Reader
{
    /// <summary>
    /// The one place reader components load fonts, textures, sounds and texts by resource path. Until a book installs
    /// its own loaders they read the default content bundle; the loaders live in the app context of the runtime.
    /// </summary>
    public static class ResourceLoader
    {
        public const string CommonBookBundle = "velk_book_common";

        /// <summary>The loaders of one runtime.</summary>
        public sealed class Loaders
        {
            public string assetBundle = CommonBookBundle;
            public Func<string?, AudioClip?> LoadAudioClip = p => DefaultLoad<AudioClip>(p, false);
            public Func<string?, Texture2D?> LoadTexture = p => DefaultLoad<Texture2D>(p, true);
            public Func<string?, Texture2D?> LoadTexture2D = p => DefaultLoad<Texture2D>(p, true);
            public Func<string?, TextAsset?> LoadTextAsset = p => DefaultLoad<TextAsset>(p, false);
            public Func<string?, Font?> LoadFont = p => DefaultLoad<Font>(p, false);
        }

        public static Loaders Current => AppRuntimeContext.Current.GetOrAdd(() => new Loaders());

        public static string assetBundle { get => Current.assetBundle; set => Current.assetBundle = value; }
        public static AudioClip? LoadAudioClip(string? path) => Current.LoadAudioClip(path);
        public static Texture2D? LoadTexture(string? path) => Current.LoadTexture(path);
        public static Texture2D? LoadTexture2D(string? path) => Current.LoadTexture2D(path);
        public static TextAsset? LoadTextAsset(string? path) => Current.LoadTextAsset(path);
        public static Font? LoadFont(string? path) => Current.LoadFont(path);

        /// <summary>Points all five loaders at a book's mounted file systems.</summary>
        public static void UseSet(ResourceManifestSet set)
        {
            var l = Current;
            l.assetBundle = set.AssetAddress ?? CommonBookBundle;
            l.LoadAudioClip = p => set.LoadResource<AudioClip>(p, true);
            l.LoadFont = set.LoadFontResource;
            l.LoadTextAsset = p => set.LoadResource<TextAsset>(p, true);
            l.LoadTexture = set.LoadTextureResource;
            l.LoadTexture2D = set.LoadTextureResource;
        }

        /// <summary>Loads every asset of the common book bundle into the asset manager's cache.</summary>
        public static void PreloadCommonAssets()
        {
            // The common bundle is loaded when it is on the device; books that need nothing of it open without it.
            if (ServiceContainer.GetService<IAssetManager>() is { } am && am.IsAssetBundleAvailable(CommonBookBundle)) am.LoadAssetBundle(CommonBookBundle);
        }

        private static T? DefaultLoad<T>(string? path, bool texture) where T : class
        {
            if (string.IsNullOrEmpty(path) || !ContentPaths.IsSafeRelative(path)) return null;
            var dot = path.LastIndexOf('.');
            var p = dot < 0 ? path : path[..dot];
            if (texture) p += "@4x";
            return ServiceContainer.GetService<IAssetManager>()?.GetAsset<T>(Current.assetBundle, p, false);
        }
    }
}
