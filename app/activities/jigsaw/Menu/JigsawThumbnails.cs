using Wumblet.Engine;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>The tiles' thumbnails by key ("Jigsaws/Thumbnails/" + picture), painted once per run and kept in the app's context.</summary>
    public static class JigsawThumbnails
    {
        public const string Prefix = "Jigsaws/Thumbnails/";

        public static string Key(string picture) => Prefix + picture;

        /// <summary>The thumbnail of a key; null for a key that names no picture (the tile stays without one).</summary>
        public static Sprite? Load(Component owner, string key)
        {
            if (!key.StartsWith(Prefix, StringComparison.Ordinal)) return null;
            string name = key[Prefix.Length..];
            if (Array.IndexOf(JigsawPictures.Names, name) < 0) return null;
            var cache = JigsawRunState.Of(owner).Sprites;
            if (!cache.TryGetValue(name, out var sprite)) cache[name] = sprite = JigsawPictures.Thumbnail(name);
            return sprite;
        }
    }
}
