/*
 * Turns the creative-play menu into carousel pages of tappable templates and keeps their download
 * display in step. Awake resolves the bundle name and path, then calls Build if the scene
 * references are set; Start hands the resulting content list to the main menu. Build filters the
 * menu items, has ChooseFrames deal a frame for each index, and fills the button list that the
 * three download-visual methods walk through Visuals. Template index k links the menu items, the
 * contents, the frames and the launcher's target level, so these must stay aligned. Reading the
 * template configuration is separate: Build does not consult the ids it yields.
 */
using System.Globalization;
using System.Xml;
using AssetBundles;
using Tallowick.Core;
using Velk.Core.UI;
using Velk_Core;
using Velk_Core.Scripts.UI;
using Wumblet.App.Content;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The template picker: a button for every painting template of the creative-play menu, four to a carousel page,
    /// each with its thumbnail and a frame (a frame repeats only after every frame has been used in the current
    /// shuffle), then the biography page; it also runs the download visuals of every button together.
    /// </summary>
    public sealed class TemplateFactory : Behaviour, ITemplateDownloadVisuals
    {
        public const int ButtonsPerPage = 4;
        public const string ConfigPath = "Data/Config/default/templateConfig";
        /// <summary>
        /// Visuals finds the overlay and the bar by these child names, so the button prefab has to
        /// use the same ones; a button without such a child simply yields null for that half.
        /// </summary>
        public const string OverlayName = "DownloadOverlay";
        public const string ProgressBarName = "DownloadProgressBar";

        public VornMenu? menuData;
        public Transform? panelsParent;
        public Func<Transform, FlickMenuPanel>? gridPanelPrefab;
        public Func<Transform, TemplateButtonView>? templateButtonPrefab;
        public bool includeFennickBio = true;
        public Func<Transform, RectTransform>? bioPanelPrefab;
        /// <summary>
        /// Runs parallel to aggregatedMenuContent: entry k of both comes from the same menu item,
        /// skipped items being in neither.
        /// </summary>
        public readonly List<VornMenuItem> menuItems = new();
        public readonly List<VornPaintingContent> aggregatedMenuContent = new();
        public FlickNavigation? flickNavScript;
        /// <summary>
        /// ChooseFrames shuffles this list in place, so its order does not survive a build.
        /// </summary>
        public List<Sprite> borderSpriteSources = new();
        public readonly List<Sprite> borderSprites = new();
        public readonly List<GameObject> templateButtons = new();
        public string assetBundleName = "";
        public string assetBundlePath = "";
        /// <summary>
        /// Suppresses one start of the visuals: while it is true, the next KickOffDownloadVisuals
        /// shows nothing and only clears it, and the call after that works again.
        /// </summary>
        public bool downloadFailed { get; set; }
        /// <summary>The template ids the configuration file enables (read by <see cref="ParseTemplateConfigFile"/> only).</summary>
        public readonly List<string> templateIds = new();
        /// <summary>The random source of the frame shuffles (the app's seeded source when not set).</summary>
        public Random? random;

        /// <summary>True while the download visuals run.</summary>
        public bool DownloadVisualsRunning { get; private set; }

        /// <summary>
        /// Covers the references Build uses without a null check; the biography panel, the frames
        /// and the menu data may be missing.
        /// </summary>
        private bool Wired => panelsParent is not null && gridPanelPrefab is not null && templateButtonPrefab is not null && flickNavScript is not null;

        /// <summary>
        /// The bundle name has to be set before Build, which asks for that bundle's state. When the
        /// references are not wired yet, nothing is built here and Build has to be called once they
        /// are.
        /// </summary>
        protected override void Awake()
        {
            assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE);
            assetBundlePath = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_CREATIVE_PLAY_CONTENT_BUNDLE_PATH);
            if (Wired) Build();
        }

        protected override void Start()
        {
            // The menu gets its own copy of the list, so later changes to aggregatedMenuContent do
            // not reach it.
            if (MainMenu.In(this.App()) is { } menu) menu.templates = new List<VornPaintingContent>(aggregatedMenuContent);
        }

        /// <summary>Builds the pages and buttons from the menu settings of the app's data.</summary>
        public void Build()
        {
            // Without a bundle manager the content counts as available, so no download visuals
            // start at the end of the build.
            var state = AssetBundleManager.In(this.App())?.GetAssetBundleState(assetBundleName) ?? AssetBundleState.Available;
            // Menu data that is already set wins over the app's settings; with neither, the loop
            // below runs over an empty list.
            if (menuData is null && AppData.Load<MenuSetting>(MenuSetting.DataPath) is { } settings) menuData = settings.menuData;
            foreach (var item in menuData?.orderedItems ?? new List<VornMenuItem>())
            {
                if (item.contentAddressables is null) continue;
                // The exact type is compared, so a class derived from VornPaintingContent is
                // refused too.
                if (item.contentAddressables.GetType() != typeof(VornPaintingContent))
                {
                    Log.Warning(GameObject.Name + ": tried to load incorrect activity type. Only accepts VornPaintingContent, but menu item was of type " + item.contentAddressables.GetType().Name);
                    continue;
                }
                menuItems.Add(item);
                aggregatedMenuContent.Add((VornPaintingContent)item.contentAddressables);
            }
            // Must follow the filtering, so that the count covers kept templates only, and precede
            // the loop, which reads borderSprites by index.
            ChooseFrames(menuItems.Count);
            FlickMenuPanel? page = null;
            for (var k = 0; k < aggregatedMenuContent.Count; k++)
            {
                // A new page starts at k = 0, 4, 8 and so on, so nine templates make three pages,
                // the last with one button. Because k = 0 always opens a page, page is not null
                // below.
                if (k % ButtonsPerPage == 0)
                {
                    page = gridPanelPrefab!(panelsParent!);
                    flickNavScript!.panels.Add(page.GameObject.GetComponent<RectTransform>()!);
                }
                var content = aggregatedMenuContent[k];
                var view = templateButtonPrefab!(page!.Transform);
                view.contentData = content;
                view.GameObject.Name = content.activityName;
                if (view.label is not null) view.label.Text = TitleOf(content.activityName);
                if (view.thumbImage is not null && AppData.Load<Texture2D>(content.thumbsnail) is { } thumb) view.thumbImage.Texture = thumb;
                // With no frame sources borderSprites is empty, and the view keeps the frame it
                // was made with.
                if (view.frameImage is not null && k < borderSprites.Count) view.frameImage.Sprite = borderSprites[k];
                if (view.clickHandler is { } launcher)
                {
                    // The level is the index among the kept templates, not the position in the
                    // menu: if the second of three items is skipped, the third gets level 1.
                    launcher.targetLevel = k;
                    launcher.targetName = content.activityName;
                    launcher.templateFactory = this;
                    var download = view.GetComponent<AddressablesDownloadButton>();
                    // A view with a download component sends its tap there and passes the launch
                    // on as that component's callback; only a view without one launches straight
                    // from the tap. Adding both listeners would launch on the tap itself,
                    // bypassing the download component.
                    if (download is not null)
                    {
                        view.templateButton?.OnClick.AddListener(download.OnButtonClick);
                        download.callback = launcher.InvokeItemAction;
                    }
                    else view.templateButton?.OnClick.AddListener(launcher.InvokeItemAction);
                }
                view.Transform.Find(ProgressBarName)?.GameObject.SetActive(false);
                if (view.templateButton is not null) view.templateButton.Interactable = true;
                page.interactiveElements.Add(view.GameObject);
                templateButtons.Add(view.GameObject);
            }
            // Added after the loop so that the biography is the last page.
            if (includeFennickBio && bioPanelPrefab is not null) flickNavScript!.panels.Add(bioPanelPrefab(panelsParent!));
            // Has to come last: the visuals walk templateButtons, and the loop above hides each
            // bar that this shows again.
            if (state == AssetBundleState.Downloading) KickOffDownloadVisuals();
        }

        /// <summary>The frame of each kept template: the sources in shuffled order, shuffled again after each full round.</summary>
        public void ChooseFrames(int count)
        {
            // Leaves one frame per template, or none when there are no sources. With 3 sources and
            // 7 templates the list is reshuffled after the third and the sixth frame; the last
            // frame of one round may equal the first of the next.
            borderSprites.Clear();
            if (borderSpriteSources.Count == 0) return;
            // The random source is kept after first use, so a further call continues its sequence
            // instead of repeating the same shuffle.
            var rng = random ??= new Random(this.App().Options?.Seed ?? 1);
            Shuffle(borderSpriteSources, rng);
            var j = 0;
            for (var k = 0; k < count; k++)
            {
                borderSprites.Add(borderSpriteSources[j++]);
                if (j == borderSpriteSources.Count)
                {
                    Shuffle(borderSpriteSources, rng);
                    j = 0;
                }
            }
        }

        private static void Shuffle<T>(List<T> list, Random rng)
        {
            for (var i = list.Count - 1; i > 0; i--)
            {
                // The upper bound of Next is exclusive, so i + 1 lets an element stay in place,
                // which an even shuffle needs.
                var j = rng.Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }

        /// <summary>
        /// Looks the children up afresh on each walk and passes over destroyed buttons; either half
        /// of a pair can be null.
        /// </summary>
        private IEnumerable<(DownloadProgressOverlay? overlay, DownloadProgressBar? bar)> Visuals() =>
            templateButtons.Where(b => b.Exists()).Select(b => (
                b.Transform.Find(OverlayName)?.GameObject.GetComponent<DownloadProgressOverlay>(),
                b.Transform.Find(ProgressBarName)?.GameObject.GetComponent<DownloadProgressBar>()));

        public void KickOffDownloadVisuals()
        {
            if (!downloadFailed)
            {
                DownloadVisualsRunning = true;
                foreach (var (overlay, bar) in Visuals())
                {
                    // The overlay's download needs a bar to drive, so a button without one is
                    // skipped entirely, overlay included.
                    if (bar is null) continue;
                    bar.GameObject.SetActive(true);
                    overlay?.StartDownload(assetBundleName, bar);
                }
            }
            downloadFailed = false;
        }

        /// <summary>
        /// Unlike the start, this also reaches overlays whose button has no bar. It leaves
        /// downloadFailed as it is.
        /// </summary>
        public void StopDownloadVisuals()
        {
            DownloadVisualsRunning = false;
            foreach (var (overlay, bar) in Visuals())
            {
                overlay?.StopDownload();
                bar?.SetProgressBarAmount(0f);
                bar?.GameObject.SetActive(false);
            }
        }

        /// <summary>
        /// Takes the same steps as StopDownloadVisuals, except that the overlays get ResetDownload
        /// instead of StopDownload.
        /// </summary>
        public void ResetDownloadVisuals()
        {
            DownloadVisualsRunning = false;
            foreach (var (overlay, bar) in Visuals())
            {
                overlay?.ResetDownload();
                bar?.SetProgressBarAmount(0f);
                bar?.GameObject.SetActive(false);
            }
        }

        /// <summary>Reads the enabled template ids of the configuration file in the app's data into <see cref="templateIds"/>.</summary>
        public void ParseTemplateConfigFile()
        {
            Log.Info("TemplateFactory::ParseTemplateConfgFile");
            // Cleared before parsing, so a missing or unusable configuration leaves the list empty
            // rather than holding earlier ids.
            templateIds.Clear();
            var text = AppData.Load<TextAsset>(ConfigPath)?.Text ?? "";
            var ids = ParseTemplateIds(text);
            if (ids is not null) templateIds.AddRange(ids);
        }

        /// <summary>The enabled ids of a template configuration, or null when its root is missing or it is not XML.</summary>
        public static List<string>? ParseTemplateIds(string xml)
        {
            var doc = new XmlDocument { XmlResolver = null };
            try
            {
                // With DTDs prohibited, a document that has a DOCTYPE throws an XmlException and
                // ends up as null below; the null resolver keeps external resources from being
                // fetched.
                using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
                doc.Load(reader);
            }
            // A declaration the reader cannot use is refused as an argument, not as XML: both mean "not a configuration".
            catch (Exception e) when (e is XmlException or ArgumentException)
            {
                Log.Error("TemplateFactory::ParseTemplateConfgFile - " + Log.Escape(e.Message));
                return null;
            }
            if (doc.DocumentElement is not { Name: "Templates" } root)
            {
                Log.Warning("TemplateFactory::ParseTemplateConfgFile - \"Templates\" element missing!");
                return null;
            }
            var ids = new List<string>();
            // The "*" matches descendants at every depth, not just direct children, so a nested
            // element also needs an id or is warned about. Ids come out in document order,
            // duplicates included.
            foreach (XmlElement e in root.GetElementsByTagName("*"))
            {
                if (!e.HasAttribute("id"))
                {
                    Log.Warning("TemplateFactory::ParseTemplateConfgFile - Element missing id attribute!");
                    continue;
                }
                // Only the exact text "false" disables a template; a missing attribute or "False"
                // leaves it enabled.
                if (e.GetAttribute("enabled") == "false") continue;
                ids.Add(e.GetAttribute("id"));
            }
            return ids;
        }

        /// <summary>A template's name as shown: without its leading number ("01-Apple" shows "Apple").</summary>
        public static string TitleOf(string activityName)
        {
            int dash = activityName.IndexOf('-');
            // Only the first dash counts: "01-Red-Apple" gives "Red-Apple". "7-" stays whole
            // because nothing follows the dash, and "A-1" because its prefix is not digits;
            // "-Apple" loses its dash, as an empty prefix passes the digit test.
            return dash >= 0 && dash < activityName.Length - 1 && activityName[..dash].All(char.IsDigit) ? activityName[(dash + 1)..] : activityName;
        }

        /// <summary>Orders two template records by their index.</summary>
        public static int SortTemplatesByIndex(TemplateData a, TemplateData b) => a.index.CompareTo(b.index);
    }
}
