/*
 * Loads the book list from an addressable XML asset and tells waiting code when the attempt is
 * over. OnInitialize tries the asset at once, again after Addressables has initialised, and a last
 * time after a download. Text that is found goes through Load, which fills Books by way of
 * LoadCatalogue and ReadItem. Success, malformed XML and final failure all end in MarkLoaded, so
 * IsLoaded does not promise that there are any books.
 */
using System.Globalization;
using System.Xml;
using Tallowick.Reader;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Velk.Books
{
    /// <summary>
    /// Every XML-format book the shelves offer, read once from the catalogue file of the addressable content. When
    /// the file is not on the device yet it is fetched from the content host and the shelves are told once it is read.
    /// </summary>
    public sealed class BookCatalogue : Tallowick.Core.Singleton<BookCatalogue>
    {
        public const string CatalogueKey = "Books/BookData/BookCatalogue.xml";
        public const string DateFormat = "MM/dd/yyyy";

        public List<BookItem> Books { get; set; } = new();

        /// <summary>True once the catalogue file has been read (or found missing for good).</summary>
        public bool IsLoaded { get; private set; }

        /// <summary>Raised once the catalogue file has been read.</summary>
        public event Action? Loaded;

        /// <summary>Runs <paramref name="build"/> now when the catalogue is read (or there is none), else once it is.</summary>
        public static void WhenLoaded(Action build)
        {
            // Without an instance there is nothing to wait for, so build runs now. A subscribed
            // build stays subscribed after it has run, so a later Load runs it again.
            if (HasInstance && !Instance.IsLoaded) Instance.Loaded += build;
            else build();
        }

        /// <summary>Forgets a <see cref="WhenLoaded"/> call that has not run yet (its owner is going).</summary>
        public static void ForgetWhenLoaded(Action build)
        {
            // Removal matches by target object and method, so pass the same delegate or method as
            // to WhenLoaded; a newly written lambda would not match. Removing one that was not
            // added does nothing.
            if (HasInstance) Instance.Loaded -= build;
        }

        protected override void OnInitialize()
        {
            if (TryLoadNow()) return;
            var init = Addressables.InitializeAsync();
            init.Completed += _ =>
            {
                if (TryLoadNow()) return;
                var download = Addressables.DownloadDependenciesAsync(CatalogueKey);
                download.Completed += _ =>
                {
                    if (!TryLoadNow())
                    {
                        Log.Error("BookCatalogue::LoadCatalogue - The catalogue '" + CatalogueKey + "' could not be loaded; the shelves stay empty.");
                        // Marked as loaded despite the failure, so that code waiting in WhenLoaded
                        // still runs, with Books as it stands.
                        MarkLoaded();
                    }
                };
            };
        }

        /// <summary>
        /// Returns false only when the asset is not available. Text that is found but malformed
        /// still returns true, so it does not lead to a download.
        /// </summary>
        private bool TryLoadNow()
        {
            var text = Addressables.LoadAssetNow<TextAsset>(CatalogueKey, out _);
            if (text is null) return false;
            Load(text.Text);
            return true;
        }

        /// <summary>Reads a catalogue text into <see cref="Books"/>; text that is not XML leaves it empty, with an error.</summary>
        public void Load(string xml)
        {
            // With no resolver, the document does not fetch external resources named in the XML.
            var doc = new XmlDocument { XmlResolver = null };
            try
            {
                using var reader = XmlReader.Create(new StringReader(xml), XmlNodeExtensions.SafeReaderSettings());
                doc.Load(reader);
                Books = LoadCatalogue(doc);
            }
            catch (XmlException e)
            {
                Log.Error("BookCatalogue::LoadCatalogue - The catalogue is not valid XML: " + e.Message);
                Books = new List<BookItem>();
            }
            MarkLoaded();
        }

        private void MarkLoaded()
        {
            // Set before the event is raised, so a handler that calls WhenLoaded runs its build at
            // once instead of subscribing too late.
            IsLoaded = true;
            Loaded?.Invoke();
        }

        /// <summary>Every "BookItem" of the document, in order; an item missing what it needs is logged by name and skipped.</summary>
        public static List<BookItem> LoadCatalogue(XmlDocument document)
        {
            var books = new List<BookItem>();
            foreach (XmlNode node in document.GetElementsByTagName("BookItem"))
            {
                var name = node["BookName"]?.InnerText ?? "(unnamed)";
                // Only FormatException costs a single book; another exception type would end the
                // whole read. New checks in ReadItem should therefore throw FormatException.
                try { books.Add(ReadItem(node)); }
                catch (FormatException e)
                {
                    Log.Error($"BookCatalogue::LoadCatalogue - The book item '{name}' is not valid and is skipped: {e.Message}");
                }
            }
            return books;
        }

        /// <summary>
        /// A missing element throws and so drops the book, while an element that is present but
        /// empty passes as "".
        /// </summary>
        private static string Needed(XmlNode node, string element) =>
            node[element]?.InnerText ?? throw new FormatException("it has no " + element);

        private static BookItem ReadItem(XmlNode node)
        {
            var item = new BookItem
            {
                BookName = Needed(node, "BookName"),
                BookID = Needed(node, "BookID"),
            };
            var category = Needed(node, "Category").Trim();
            // A number has to be a defined value and a name has to match exactly: "1" and
            // "LearnToRead" give the same shelf, while "7" and "learntoread" are refused.
            if (int.TryParse(category, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && Enum.IsDefined(typeof(BookCategory), number))
                item.Category = (BookCategory)number;
            else if (Enum.GetNames<BookCategory>().Contains(category, StringComparer.Ordinal))
                item.Category = Enum.Parse<BookCategory>(category);
            else throw new FormatException("the category '" + category + "' names no shelf");
            if (!int.TryParse(Needed(node, "Difficulty").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out item.Difficulty))
                throw new FormatException("the difficulty is not a whole number");
            // Other text than "true", in any letter case, makes the book not free; it is not an
            // error.
            item.IsFree = string.Equals(Needed(node, "IsFree").Trim(), "true", StringComparison.OrdinalIgnoreCase);
            var date = node["DateAdded"]?.InnerText;
            // A missing or unreadable date does not drop the book: it is logged and replaced by
            // the current time. The format is strict, so a one-digit month does not match.
            if (date is not null && DateTime.TryParseExact(date.Trim(), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var added))
                item.DateAdded = added;
            else
            {
                // Created only for its type name and message in the log; it is not thrown.
                var e = new FormatException(date is null ? "The element DateAdded is missing." : $"'{date}' is not a date in the form {DateFormat}.");
                Log.Error($"BookCatalogue::LoadCatalogue - An unhandled exception of type '{e.GetType().Name}' occured trying to Parse Book Item for '{item.BookName}'. Message: '{e.Message}'.");
                Log.Error("BookCatalogue::LoadCatalogue - Stacktrace: " + Environment.StackTrace);
                item.DateAdded = DateTime.Now;
            }
            item.AssetBundleName = Needed(node, "AssetBundleName");
            item.CommonBookBundleName = Needed(node, "CommonBookBundleName");
            if (node["CoverImageSources"] is { } covers)
            {
                foreach (XmlNode locale in covers.ChildNodes)
                {
                    if (locale.Name != "Locale") continue;
                    // The first attribute is taken as the locale id, whatever its name. This check
                    // comes before the one for empty text, so even an empty Locale without
                    // attributes drops the book.
                    if (locale.Attributes is not { Count: > 0 } attrs) throw new FormatException("a Locale has no locale attribute");
                    var id = attrs[0].Value;
                    // Skipped before the duplicate check, so an empty entry does not clash with a
                    // filled one of the same id.
                    if (locale.InnerText.Length == 0) continue;
                    if (!item.CoverImageSources.TryAdd(id, locale.InnerText)) throw new FormatException("the locale '" + id + "' is given twice");
                }
            }
            if (node["ReaderConfiguration"] is { } config)
            {
                var rc = item.ReaderConfiguration;
                foreach (XmlNode child in config.ChildNodes)
                {
                    var text = child.InnerText;
                    // Passes over comments, whitespace and empty elements.
                    if (child.NodeType != XmlNodeType.Element || text.Length == 0) continue;
                    // Applies to child names the switch does not know as well; one refused path
                    // drops the whole book. AssetBundleName is exempt because it is a bundle name,
                    // not a path.
                    if (child.Name != "AssetBundleName" && !ContentPaths.IsSafeRelative(text))
                        throw new FormatException("the path '" + text + "' leaves the content root");
                    // A repeated Launch or AssetBundleName keeps the last value, while Mount and
                    // Resource entries add up in document order.
                    switch (child.Name)
                    {
                        case "Launch": rc.EntryPoint = text; break;
                        case "AssetBundleName": rc.AssetBundleName = text; break;
                        case "Mount": rc.MountFS.Add(text); break;
                        case "Resource": rc.Resources.Add(text); break;
                    }
                }
                // Derived from the shelf, so Category has to be read first. Without a
                // ReaderConfiguration element the mode keeps its default.
                rc.ReadingMode = item.Category == BookCategory.LearnToRead ? ReadingMode.LearnToRead : ReadingMode.ReadAboutTheWorld;
            }
            return item;
        }
    }
}
