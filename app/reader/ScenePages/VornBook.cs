using System.Globalization;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Velk.Books.New
{
    /// <summary>A scene-page book as a shelf shows it (a data asset): the book, its shelf data and its cover names.</summary>
    public sealed class VornBook : DataAsset
    {
        public Tallowick.BookReader.Book? data;
        public string bookName = "";
        public AssetLabelReference assetLabel = new();
        public string bookId = "com.tallowick.velkbooks.bookname";
        public int difficulty = 1;
        public bool isFree;
        public BookCategory category;
        public string dateAdded = GetDateTimeNow();
        public string coverImageUs = "";
        public string coverImageUk = "";

        /// <summary>Today's universal date as year/month/day without leading zeros.</summary>
        public static string GetDateTimeNow()
        {
            var now = DateTime.UtcNow;
            return string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", now.Year, now.Month, now.Day);
        }

        /// <summary>The address of the book's first page, or null when the book has no pages.</summary>
        public string? FirstPageAddress => data?.bookPages is { Length: > 0 } pages ? pages[0]?.pageAssetAddress : null;

        public BookItem BookItemData => GetBookItemData();

        /// <summary>A new catalogue item for the shelf (no content label, an empty reader configuration).</summary>
        public BookItem GetBookItemData()
        {
            var item = new BookItem { BookName = bookName, IsFree = isFree, BookID = bookId, Difficulty = difficulty, Category = category };
            if (DateTime.TryParse(dateAdded, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date)) item.DateAdded = date;
            else
            {
                Log.Warning("VornBook: the date \"" + dateAdded + "\" of " + bookName + " is not a date; today is used");
                item.DateAdded = DateTime.Now;
            }
            item.CoverImageSources["EN_US"] = coverImageUs;
            item.CoverImageSources["EN_UK"] = coverImageUk;
            // This app names US English "EN".
            item.CoverImageSources["EN"] = coverImageUs;
            return item;
        }
    }
}
