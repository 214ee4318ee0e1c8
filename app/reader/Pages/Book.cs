using System.Xml;
using Tallowick.Core;
using Tallowick.Messaging;
using Wumblet.App.Content;
using Wumblet.App.Core;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// The open book: takes the queued reader configuration, mounts the book's file systems, loads the book document,
    /// its resource files and every page document, and shows the pages one scene at a time.
    /// </summary>
    public class Book : Behaviour
    {
        public const string Channel = "Velk.Books.MessageChannel";
        public const string PageScene = "SCN_StoryPage";
        public const string PageLoaderScene = "SCN_StoryPageLoader";
        public const string ReaderScene = "SCN_Book";

        /// <summary>State of the reader that outlives one book: the return scene of the last launch.</summary>
        public sealed class ReaderState { public string? RootScene; }

        public static string? RootScene
        {
            get => AppRuntimeContext.Current.GetOrAdd(() => new ReaderState()).RootScene;
            set => AppRuntimeContext.Current.GetOrAdd(() => new ReaderState()).RootScene = value;
        }

        public static Book? Instance => AppRuntimeContext.Current.GetInstance<Book>();

        /// <summary>Run (when set) as a book's scene starts, before it takes its payload (start-up's hook).</summary>
        public static Action? PreInitialize { get => ReaderHooks.Current.PreInitialize; set => ReaderHooks.Current.PreInitialize = value; }

        /// <summary>Run (when set) right after the payload was taken, before the book's assets load (start-up's hook).</summary>
        public static Action? PostInitialize { get => ReaderHooks.Current.PostInitialize; set => ReaderHooks.Current.PostInitialize = value; }

        public readonly List<TextAsset> StylesResourcesXmls = new();
        public TextAsset? bookXml;
        public FontFamily? fontfamily;
        public Color fontColor = new(0, 0, 0, 1);
        public Color highlightingColor = new(0, 1, 0, 1);
        public readonly List<BookContentItem> contentItems = new();
        public readonly Dictionary<string, BookContentItem> contentItemsDictionary = new(StringComparer.Ordinal);
        public BookContentItem? CurrentContentItem;
        public BookContentItem? NextContentItem;
        public DirectionType NavDirection;
        public readonly Dictionary<string, Resource> ResourcesDictionary = new(StringComparer.Ordinal);

        public string BookName { get; set; } = "";
        public bool BookCompleted { get; set; }
        public ResourceManifestSet? ResourceSet { get; set; }
        public ReadingMode ReadingMode { get; set; }

        /// <summary>The configuration this book was opened with (none before the launch).</summary>
        public ReaderConfiguration? Configuration { get; private set; }

        /// <summary>The manifest books mount from; start-up's manifest unless set.</summary>
        public ResourceManifest? Manifest;

        /// <summary>Where the book's files are loaded from; the addressable content unless set.</summary>
        public IReaderAssetCatalog? Catalog;

        /// <summary>Raised once when the book's completion was reported; the end-of-book reward hooks in here.</summary>
        public event Action<Book>? Completed;

        public int StoryPageCount => contentItems.Count;
        public int CurrentStoryPageIndex => CurrentContentItem is null ? -1 : contentItems.FindIndex(c => ReferenceEquals(c, CurrentContentItem));
        public FontFamily? FontFamily => fontfamily;
        public Color FontColor => fontColor;
        public Color FontHighlightColor => highlightingColor;

        /// <summary>Reading progress through the book, 0 to 1; a one-page book counts as read through (never NaN).</summary>
        public float Progress => StoryPageCount <= 1 ? 1f : Math.Clamp(CurrentStoryPageIndex / (float)(StoryPageCount - 1), 0f, 1f);

        protected override void Awake()
        {
            base.Awake();
            this.App().SetInstance(this);
            KeepAcrossScenes(GameObject);
        }

        protected override void OnDestroy()
        {
            this.App().ClearInstance(this);
            base.OnDestroy();
        }

        protected override void Start() => Launch();

        /// <summary>Takes the payload, loads the book and shows its first page; false when nothing opened.</summary>
        public bool Launch()
        {
            var hooks = ReaderHooks.In(this.App());
            hooks.PreInitialize?.Invoke();
            ReaderConfiguration? config = null;
            var messaging = MessagingManager.In(this.App());
            if (messaging.HasQueueItems(Channel))
            {
                var message = messaging.DequeueMessage(Channel);
                if (message?.m_Data is null) return false;
                config = message.m_Data as ReaderConfiguration;
                if (config is null)
                {
                    Log.Error("[BookReader] The book payload is not a reader configuration: " + message.m_Data.GetType().Name);
                    return false;
                }
                RootScene = config.OverrideRootScene;
            }
            else Log.Error("[BookReader] No book item payload was found in the message queue.");
            hooks.PostInitialize?.Invoke();
            if (config is null || !LoadAssets(config)) return false;
            LoadBook();
            BookCompleted = false;
            var entry = config.EntryPoint ?? "";
            var slash = entry.LastIndexOf('/');
            BookName = slash < 0 ? entry : entry[..slash];
            if (BookName.Contains("pairsgame", StringComparison.Ordinal)) SendAnalytics("activity_start", "activity_name", "matching_pairs");
            else SendAnalytics("book_start", "book_name", BookName);
            if (contentItems.Count > 0)
            {
                Transition.ExecuteImmediately = false;
                Behavior.ExecuteImmediately = false;
                LoadStoryPage(contentItems[0]);
            }
            return true;
        }

        public bool LoadAssets(ReaderConfiguration configuration)
        {
            var ok = true;
            Configuration = configuration;
            ResourceLoader.PreloadCommonAssets();
            ReadingMode = configuration.ReadingMode;
            if (configuration.MountFS.Count == 0)
            {
                Log.Error("[Reader] BookReader::LoadAssets - The book config has no file system mount point(s) specified.");
                ok = false;
            }
            var manifest = Manifest ?? ResourceManifestManager.In(this.App()).Manifest;
            ResourceSet = manifest.CreateSet(configuration.MountFS);
            ResourceSet.AssetAddress = configuration.AssetBundleName;
            if (Catalog is not null) ResourceSet.Catalog = Catalog;
            ResourceLoader.UseSet(ResourceSet);
            bookXml = ResourceLoader.LoadTextAsset(configuration.EntryPoint);
            if (bookXml is null)
            {
                Log.Error($"[Reader] BookReader::LoadAssets - The book entry point '{configuration.EntryPoint}' could not be loaded from the resource manifest.");
                ok = false;
            }
            foreach (var path in configuration.Resources)
            {
                var text = ResourceLoader.LoadTextAsset(path);
                if (text is null)
                {
                    Log.Error($"[Reader] BookReader::LoadAssets - The book resource '{path}' could not be loaded from the resource manifest.");
                    ok = false;
                    continue;
                }
                StylesResourcesXmls.Add(text);
            }
            return ok;
        }

        /// <summary>The book document with its resources and pages (all page documents are parsed here).</summary>
        public XmlDocument BookDocument { get; private set; } = new() { XmlResolver = null };

        /// <summary>The most pages a book may list; a book with more is refused whole.</summary>
        public const int MaxPages = 500;

        public void LoadBook()
        {
            foreach (var text in StylesResourcesXmls)
            {
                var doc = TryLoad(text.Text, text.Name);
                if (doc?.SelectSingleNode("/resources") is { } res) MergeResources(res);
            }
            BookDocument = TryLoad(bookXml?.Text, bookXml?.Name ?? "book") ?? new XmlDocument { XmlResolver = null };
            GetResourcesFromXmlDoc(BookDocument);
            if (BookDocument.SelectSingleNode("//sb2storybook") is { } book)
            {
                if (book.Attr("fontfamily") is { } key && ResourcesDictionary.TryGetValue(key, out var r) && r is FontFamily ff) fontfamily = ff;
                fontColor = book.AttrColor("fontcolor", new Color(0, 0, 0, 1));
                highlightingColor = book.AttrColor("wordhighlightfontcolor", new Color(0, 1, 0, 1));
            }
            var pages = BookDocument.SelectNodes("//sb2storybookcontentitem")!;
            if (pages.Count > MaxPages)
            {
                Log.Error("[Reader] The book '" + Log.Escape(bookXml?.Name ?? "book") + "' lists " + pages.Count + " pages; a book has at most "
                    + MaxPages + ", so none is read.");
                return;
            }
            foreach (XmlNode node in pages)
            {
                var item = new BookContentItem(node, LoadText);
                contentItemsDictionary[item.Title.ToLowerInvariant()] = item;
                contentItems.Add(item);
            }
        }

        /// <summary>Merges every resource file that a "resourcedictionary" element of the document names.</summary>
        public void GetResourcesFromXmlDoc(XmlDocument doc)
        {
            foreach (XmlNode dict in doc.SelectNodes("//resourcedictionary")!)
            {
                if (dict.Attr("source") is not { Length: > 0 } source) continue;
                var text = LoadText(source);
                if (text is null) continue;
                if (TryLoad(text, source)?.SelectSingleNode("/resources") is { } res) MergeResources(res);
            }
        }

        public void MergeResources(XmlNode resourcesNode)
        {
            if (resourcesNode.Name == "element.resources")
            {
                if (resourcesNode.OwnerDocument is { } owner) GetResourcesFromXmlDoc(owner);
                return;
            }
            if (resourcesNode.Name != "resources") return;
            foreach (XmlNode child in resourcesNode.ChildNodes)
            {
                Resource? resource = child.Name switch
                {
                    "fontfamily" => new FontFamily(child),
                    "twc1soundeffectcollection" => new SoundCollection(child),
                    "style" => new Style(child),
                    _ => null,
                };
                if (resource is not null) ResourcesDictionary.TryAdd(resource.Key, resource);
            }
        }

        /// <summary>The style resource of a key, or none.</summary>
        public Style? GetStyle(string key) => ResourcesDictionary.TryGetValue(key, out var r) ? r as Style : null;

        private static string? LoadText(string path) => ResourceLoader.LoadTextAsset(path)?.Text;

        private static XmlDocument? TryLoad(string? text, string name)
        {
            if (text is null) return null;
            var doc = new XmlDocument { XmlResolver = null };
            try { doc.LoadLowerCase(text); return doc; }
            catch (XmlException e)
            {
                Log.Error("[Reader] The book file '" + name + "' is not valid XML: " + e.Message);
                return null;
            }
        }

        /// <summary>Lets go of every page document but the next page's: a long book holds one page's tree at a time.</summary>
        public void ReleasePageDocuments()
        {
            foreach (var item in contentItems)
                if (!ReferenceEquals(item, NextContentItem)) item.ReleaseDocument();
        }

        public void LoadStoryPage(BookContentItem item)
        {
            NextContentItem = item;
            LoadingScene.NextSceneName = PageScene;
            this.Runtime.Scenes.LoadScene(PageLoaderScene);
        }

        /// <summary>Loads the page of a title; a title no page has is logged and the reader stays where it is.</summary>
        public bool LoadStoryPage(string title)
        {
            Log.Info("LoadStoryPage: " + title);
            if (!contentItemsDictionary.TryGetValue(title.ToLowerInvariant(), out var item))
            {
                Log.Error("[Reader] LoadStoryPage - The book has no page titled '" + title + "'.");
                return false;
            }
            LoadStoryPage(item);
            return true;
        }

        public void LoadNextStoryPage()
        {
            this.OwnPage()?.BroadcastStoryPageFadeOut();
            var i = CurrentStoryPageIndex;
            if (i >= 0 && i + 1 < contentItems.Count) LoadStoryPage(contentItems[i + 1]);
        }

        public void LoadPrevStoryPageLastScreen()
        {
            this.OwnPage()?.BroadcastStoryPageFadeOut();
            var i = CurrentStoryPageIndex;
            if (i > 0) LoadStoryPage(contentItems[i - 1]);
        }

        /// <summary>Sends the completion event once per launch when the last screen of the last page has begun.</summary>
        public void NotifyScreenBegun(bool lastScreenOfPage)
        {
            if (!lastScreenOfPage || CurrentStoryPageIndex != contentItems.Count - 1 || BookCompleted) return;
            if (BookName.Contains("meditation", StringComparison.Ordinal)) return;
            BookCompleted = true;
            if (BookName.Contains("pairsgame", StringComparison.Ordinal)) SendAnalytics("activity_complete", "activity_name", "matching_pairs");
            else SendAnalytics("book_complete", "book_name", BookName);
            Completed?.Invoke(this);
        }

        private static void SendAnalytics(string id, string parameter, string value)
        {
            Log.Info("[BookReader] analytics " + id + " " + parameter + "=" + value);
            ServiceContainer.GetService<Velk.Core.Analytics.AnalyticsService>()?.Send(id, parameter, value);
        }
    }
}
