using Velk.Jigsaw;
using Wumblet.Engine;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// The pictures of the downloadable collection "velk_jigsaws_v3_1": a duck pond, a rainbow over the hills and a
    /// festive tree, numbered 1 to 3. The content pipeline paints them into the collection bundle as "Velk_n_image";
    /// the app paints their thumbnails ("Velk_n_thumbnail") itself, as it does for the built-in pictures.
    /// </summary>
    public static class JigsawCollectionPictures
    {
        public const string Bundle = "velk_jigsaws_v3_1";
        /// <summary>Where the collection asset lies inside the bundle (its path ends in "/PuzzleCollection").</summary>
        public const string BundlePath = "Assets/Velk_JigsawPuzzle/Resources/Jigsaws/Collection_v3_1";

        public static readonly string[] Pictures = { "pond", "rainbow", "festive" };

        public static string ThumbnailId(int number) => "Velk_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_thumbnail";

        /// <summary>The painted thumbnails of every collection picture, made once per run.</summary>
        public static JigsawThumbnailTemplate ThumbnailTemplate()
        {
            var cache = JigsawRunState.Current.Sprites;
            var template = new JigsawThumbnailTemplate { Name = "JigsawThumbnailTemplate" };
            for (int i = 0; i < Pictures.Length; i++)
            {
                string id = ThumbnailId(i + 1);
                if (!cache.TryGetValue(id, out var sprite))
                {
                    cache[id] = sprite = JigsawPictures.Thumbnail(Pictures[i]);
                    sprite.Name = id;
                }
                template.Templates.Add(sprite);
            }
            return template;
        }
    }
}
