/*
 * Loads the news items from an XML text asset once and keeps them in one shared list. LoadXMLData
 * stores the caller's callback and starts LoadRoutine, which waits for the asset, parses it and
 * lets BuildXMLData turn each item element into a NewsContentItem through BuildItem. isLoading and
 * IsXMLDataLoaded steer a request to a warning, an immediate answer or a new load. A missing or
 * unreadable asset still ends in a callback, with whatever the list holds by then.
 */
using System.Collections;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Wumblet.Engine;

namespace Velk.Core.News
{
    /// <summary>Reads the news data file ("WhatsNewData/WhatsNew") once and hands its items to the news centre.</summary>
    public sealed class VelkNewsContentService : Velk.Core.Singleton<VelkNewsContentService>, INewsContentService
    {
        public const string contentRoot = "NewContentItem";
        public const string contentName = "ContentName";
        public const string contentCategory = "ContentCategory";
        public const string bookCategory = "BookCategory";
        public const string contentScene = "ContentScene";
        public const string contentVideoFileName = "VideoFileName";
        public const string contentDateAdded = "DateAdded";
        public const string contentInAddressables = "ContentInAddressables";
        public const string contentImageSource = "CoverImageSources";
        public const string contentThumbSource = "ThumbImageSource";
        public const string contentLocale = "Locale";
        public const string contentRequiredBundles = "RequiredAssetBundles";
        public const string contentAssetBundleName = "AssetBundleName";

        private bool isLoading;
        /// <summary>
        /// Holds one callback, the latest. LoadRoutine reads it when it finishes, so a request made
        /// during a load is answered in place of the earlier one.
        /// </summary>
        private Action<List<NewsContentItem>>? OnResourcesLoadCallback;
        private XDocument? loadedXMLDocument;

        public string ResourcesPath { get; set; } = "WhatsNewData/WhatsNew";
        /// <summary>
        /// Becomes true once a load attempt has ended, including one that found no asset or failed
        /// to parse, so later requests get the existing list without reading again.
        /// </summary>
        public bool IsXMLDataLoaded { get; private set; }
        public List<NewsContentItem> NewsContentList { get; private set; } = new();

        protected override void OnInitialize()
        {
            base.OnInitialize();
            NewsContentList = new List<NewsContentItem>();
        }

        /// <summary>Loads the file (once per run) and calls back with the list; a second request while loading replaces the callback.</summary>
        public void LoadXMLData(Action<List<NewsContentItem>>? callback)
        {
            OnResourcesLoadCallback = callback;
            if (isLoading) { Log.Warning("Content is already being loaded"); return; }
            // Answers within the call itself and passes the same list instance each time, so a
            // change made by one receiver is seen by the next.
            if (IsXMLDataLoaded) { OnResourcesLoadCallback?.Invoke(NewsContentList); return; }
            isLoading = true;
            StartCoroutine(LoadRoutine());
        }

        private IEnumerator LoadRoutine()
        {
            var op = AppData.LoadAsync<string>(ResourcesPath);
            while (!op.IsDone) yield return null;
            if (op.Asset is not null)
            {
                // Items are appended one by one, so those built before an exception stay in the
                // list. An unknown enum name arrives here as ArgumentException and a bad boolean
                // as FormatException.
                try
                {
                    loadedXMLDocument = XDocument.Parse(op.Asset);
                    BuildXMLData(loadedXMLDocument);
                }
                catch (Exception e) when (e is XmlException or ArgumentException or FormatException)
                {
                    Log.Error("VelkNewsContentService::LoadXMLData - the news file cannot be read: " + e.Message);
                }
            }
            // Both flags change before the callback runs, so a callback that calls LoadXMLData
            // again gets the finished list instead of the loading warning.
            isLoading = false;
            IsXMLDataLoaded = true;
            OnResourcesLoadCallback?.Invoke(NewsContentList);
        }

        public void BuildXMLData(XDocument doc)
        {
            // Finds item elements at any depth, in document order, and appends without clearing,
            // so a second call with the same document adds its items again.
            foreach (var el in doc.Descendants(contentRoot)) NewsContentList.Add(BuildItem(el));
        }

        internal static NewsContentItem BuildItem(XElement el)
        {
            // Turns a missing child element into empty text, so the plain text fields are not
            // null. The enum and boolean parses below reject empty text, which makes those
            // elements mandatory.
            string Text(string n) => el.Element(n)?.Value ?? "";
            var item = new NewsContentItem
            {
                ContentName = Text(contentName),
                ContentCategory = Enum.Parse<NewsContentCategory>(Text(contentCategory)),
                BookCategory = Enum.Parse<BookCategory>(Text(bookCategory)),
                ContentScene = Text(contentScene),
                VideoFileName = Text(contentVideoFileName),
            };
            try
            {
                // A missing date is raised as FormatException to share the fallback of a malformed
                // one: log it, use the current time and keep the item.
                var d = el.Element(contentDateAdded) ?? throw new FormatException("no " + contentDateAdded + " element");
                // Month comes first and month and day need two digits each, whatever the machine's
                // culture; surrounding white space is trimmed first.
                item.DateAdded = DateTime.ParseExact(d.Value.Trim(), "MM/dd/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
            }
            catch (FormatException e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "VelkNewsContentService::BuildXMLData - An unhandled exception of type '{0}' occured trying to Parse Book Item for '{1}'. Message: '{2}'.", e.GetType().Name, item.ContentName, e.Message));
                Log.Error(string.Format(CultureInfo.InvariantCulture, "VelkNewsContentService::BuildXMLData - Stacktrace: {0}", e.StackTrace));
                item.DateAdded = DateTime.Now;
            }
            // Stands outside the date's try block, so a missing or invalid value leaves BuildItem
            // and ends the reading of the remaining items.
            item.ContentInAddressables = bool.Parse(Text(contentInAddressables).Trim());
            item.CoverImageSources = Locales(el.Element(contentImageSource));
            item.ThumbImageSources = Locales(el.Element(contentThumbSource));
            if (el.Element(contentRequiredBundles) is { } req)
            {
                // An element without usable names gives an empty queue; without the element the
                // property is not assigned here. Names keep their document order.
                item.RequiredAssetBundles = new Queue<string>();
                foreach (var b in req.Elements(contentAssetBundleName))
                    if (!string.IsNullOrEmpty(b.Value)) item.RequiredAssetBundles.Enqueue(b.Value);
            }
            return item;
        }

        private static Dictionary<string, string>? Locales(XElement? e)
        {
            // Null means the element is absent, while an element with no usable entries gives an
            // empty map.
            if (e is null) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var l in e.Elements(contentLocale))
            {
                // The key is the value of the first attribute, whatever its name, so attribute
                // order matters in the data. Entries without an attribute or text are skipped.
                var id = l.Attributes().FirstOrDefault()?.Value;
                if (id is null || string.IsNullOrEmpty(l.Value)) continue;
                // The indexer lets a later entry with the same key replace an earlier one, where
                // Add would throw. Keys are compared by exact case.
                map[id] = l.Value;
            }
            return map;
        }
    }
}
