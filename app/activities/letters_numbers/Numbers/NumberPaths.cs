using Velk.RUR123.Messaging;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Where the numbers' assets are: the app's data folder of the numbers and the paths inside it or the bundle.</summary>
    public static class NumberPaths
    {
        public const string AppDataRoot = "Velk_123/PremiumContent/";

        public static string Numeral(string root, int number) => root + "Prefabs/Number_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static string Numeral(ActivityBundleData bundle, int number) => Numeral(bundle.isRemoteBuild ? bundle.bundlePath : AppDataRoot, number);
    }
}
