/*
 * Holds one icon's picture with the idiom, scale and point size that AppIconSetExporter writes
 * into Contents.json as text.
 */
using System.Globalization;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppIcons
{
    /// <summary>One icon of an asset catalogue.</summary>
    public sealed class AppIcon
    {
        public float size;
        public string fileName = "";
        public string? platform;
        public Idiom idiom;
        public Scale scale;
        public Texture2D? texture;

        /// <summary>
        /// Passes a missing picture on as null, so callers can keep an empty slot for it.
        /// </summary>
        public static AppIcon? From(Texture2D? picture, float points, Idiom idiom, Scale scale) =>
            picture is null ? null : new AppIcon { size = points, fileName = CatalogTexts.FileName(picture), idiom = idiom, scale = scale, texture = picture };

        public string IdiomText => CatalogTexts.Idiom(idiom);
        public string ScaleText => CatalogTexts.Scale(scale);
        /// <summary>
        /// Points, not pixels, with at most one decimal: 83.5 gives 83.5x83.5 and 60 gives 60x60.
        /// The invariant culture keeps the dot.
        /// </summary>
        public string SizeText => size.ToString("0.#", CultureInfo.InvariantCulture) + "x" + size.ToString("0.#", CultureInfo.InvariantCulture);
    }
}
