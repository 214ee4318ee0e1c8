using Wumblet.Engine;
using Velk.RUR123;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>The stored completion marks: "Velk.ABC.Completed_" + letter index, "Velk.123.Completed_" + number index.</summary>
    public static class CompletionMarks
    {
        public const string LetterPrefix = "Velk.ABC.Completed_";
        public const string NumberPrefix = "Velk.123.Completed_";

        public static string Key(EntityCollectionType type, int index) =>
            (type == EntityCollectionType.LETTER ? LetterPrefix : NumberPrefix) + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>The stored value (0 when missing); any value but 0 means completed.</summary>
        public static int Read(EntityCollectionType type, int index) => StoredSettings.GetInt(Key(type, index), 0);

        public static void Mark(EntityCollectionType type, int index)
        {
            StoredSettings.SetInt(Key(type, index), 1);
            StoredSettings.Save();
        }
    }
}
