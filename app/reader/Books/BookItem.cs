using Tallowick.Reader;
using Wumblet.App.Reader;

namespace Velk.Books
{
    /// <summary>One book of the catalogue: identity, shelf, level, date, covers, content label and reader configuration.</summary>
    public sealed class BookItem
    {
        public string BookID = "";
        public string BookName = "";
        public string AssetBundleName = "";
        public string CommonBookBundleName = "";
        public Dictionary<string, string> CoverImageSources = new(StringComparer.Ordinal);
        public BookCategory Category;
        public int Difficulty;
        public bool IsFree;
        public DateTime DateAdded;
        public ReaderConfiguration ReaderConfiguration = new();

        /// <summary>The last dotted segment of the id, which names the remote activation flag of the cover.</summary>
        public string ActivationSegment => BookID[(BookID.LastIndexOf('.') + 1)..];

        public override string ToString() => BookName;
    }
}
