using System.Globalization;
using Wumblet.Engine;
using Tallowick.AppIcons;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>The texts Apple's asset catalogues use for idioms, scales, roles and sizes.</summary>
    public static class CatalogTexts
    {
        /// <summary>"ios-marketing" for the marketing idiom, otherwise the idiom's name in lower case.</summary>
        public static string Idiom(string idiomName) =>
            idiomName == "Marketing" ? "ios-marketing" : idiomName.ToLowerInvariant();

        public static string Idiom(Idiom idiom) => Idiom(idiom.ToString());

        public static string Scale(Scale scale) => ((int)scale).ToString(CultureInfo.InvariantCulture) + "x";

        /// <summary>The sub-type text ("38mm") when it is above 0, else none.</summary>
        public static string? SubType(int subType) => subType > 0 ? subType.ToString(CultureInfo.InvariantCulture) + "mm" : null;

        /// <summary>"small", "medium" or "large".</summary>
        public static string ImageSize(Enum size) => size.ToString().ToLowerInvariant();

        /// <summary>A picture's file name: its texture's name and ".png".</summary>
        public static string FileName(Texture2D texture) => texture.Name + ".png";
    }
}
