using Velk.RUR123.Messaging;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Where the letters' assets are: the app's data folder of the letters and the paths inside it or the bundle.</summary>
    public static class LetterPaths
    {
        public const string AppDataRoot = "Velk_ABC/PremiumContent/";

        /// <summary>The tracing object of letter index 0..51 under <paramref name="root"/> (a bundle path or the app's data root).</summary>
        public static string TracingObject(string root, int letterIndex)
        {
            var id = GlyphLibrary.LetterId(letterIndex);
            return letterIndex > 25 ? root + "Prefabs/Letter Upper/Letter_" + id : root + "Prefabs/Letter Lower/Letter_" + id + "_LowerCase";
        }

        public static string TracingObject(ActivityBundleData bundle, int letterIndex) =>
            TracingObject(bundle.isRemoteBuild ? bundle.bundlePath : AppDataRoot, letterIndex);

        public static string LetterSettings(string root, string letterId) => root + "ScriptableObjects/LetterSettings/" + letterId + "_LetterSettings";

        /// <summary>The sub-menu of a letter's case.</summary>
        public static string SubMenu(int letterIndex) => letterIndex > 25 ? LettersMenuScenes.UpperMenu : LettersMenuScenes.LowerMenu;
    }
}
