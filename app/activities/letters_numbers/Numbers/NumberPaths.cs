using Velk.RUR123.Messaging;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Where the numbers' assets are: the app's data folder of the numbers and the paths inside it or the bundle.</summary>
    public static class NumberPaths
    {
        public const string AppDataRoot = "Velk_123/PremiumContent/";

        public static string Numeral(string root, int number) => root + "Prefabs/Number_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static string Numeral(ActivityBundleData bundle, int number) => Numeral(bundle.isRemoteBuild ? bundle.bundlePath : AppDataRoot, number);

        /// <summary>A data asset of the numbers by name ("AnimationCollection_UpToFive", "Creature_Bee").</summary>
        public static string Settings(string name) => AppDataRoot + "ScriptableObjects/" + name;

        /// <summary>The ready-made creature of a kind ("Ladybird", "Bee", "Fish", "Frog").</summary>
        public static string Creature(string kind) => AppDataRoot + "Prefabs/Creatures/" + kind;

        /// <summary>The two creature sets: for the numbers up to 5 and above 5.</summary>
        public static readonly string[] CreatureCollections = { "AnimationCollection_UpToFive", "AnimationCollection_AboveFive" };
    }
}
