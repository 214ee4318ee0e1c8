/*
 * Builds the menu's pages when the scene starts and carries a tapped picture over to the puzzle
 * scene. Start looks up the asset manager first, because collection tiles ask it whether their
 * bundle is on the device; the tiles are built next, and the scroll to the stored picture comes
 * last because it searches them. A tap goes through the tile's download button, whose callback
 * queues the message, hides the overlay and then starts the scene load. The collection tiles'
 * route shares IsHandingOver, loadingScene and StartLoad, and both routes turn a tap away while
 * either flag is set.
 */
using System.Collections;
using System.Drawing;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Messaging;
using Velk.Core.UI.Navigation;
using Velk_Core;
using Wumblet.App.Activities.Jigsaw;
using AssetBundles;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Jigsaw
{
    /// <summary>
    /// The jigsaw menu ("SCN_Jigsaw_Menu"): the pictures as tiles, four to a page on a snapping pager, three grid sizes,
    /// a download on demand, the last picture and grid size remembered; a tap on a picture that is on the device hands
    /// it and the grid size to "SCN_JigsawPuzzle" on the "Jigsaw" channel.
    /// </summary>
    public sealed partial class JigsawMenuController : PuzzleMenuBase
    {
        public const string PuzzleScene = "SCN_JigsawPuzzle";
        /// <summary>
        /// Used both to open pages and to turn a tile's index back into its page, so the two stay
        /// in step.
        /// </summary>
        public const int TilesPerPage = 4;

        public VornMenu? menuData;
        public RectTransform? PuzzleGrid;
        /// <summary>Makes one tile under a page.</summary>
        public Func<Transform, PuzzleContentItem>? PuzzleContentTemplate;
        /// <summary>Makes one page.</summary>
        public Func<RectTransform>? PuzzleGridTemplate;
        public PagedScrollView? horizontalScrollSnap;
        public PageDots? paginationManager;
        public List<VornMenuItem> menuItems = new();
        public List<RectTransform> contentItemRectTransform = new();
        /// <summary>
        /// Holds single and collection pictures together in display order; contentItemRectTransform
        /// is filled in the same order.
        /// </summary>
        public List<PuzzleContentItem> tiles = new();
        public bool loadingScene;
        /// <summary>
        /// Stays null when no such service is registered; collection tiles then show as not
        /// downloaded.
        /// </summary>
        public IAssetManager? assetManagerService;

        /// <summary>True from a hand-over until the puzzle scene loads.</summary>
        public bool IsHandingOver { get; private set; }


        protected override string DifficultyKey => PlayerPrefKeys.JigsawSavedDifficulty;

        /// <summary>
        /// IsHandingOver covers the time while the overlay hides, before StartLoad sets
        /// loadingScene, so BackButton is ignored throughout.
        /// </summary>
        protected override bool IsBusy => loadingScene || IsHandingOver;

        protected override void Start()
        {
            assetManagerService = this.App().Services.Find<IAssetManager>();
            ShowMenu();
            BuildView();
            RestoreDifficulty();
            ScrollToLastPicture();
        }

        private void BuildView()
        {
            menuItems = menuData?.orderedItems ?? new List<VornMenuItem>();
            contentItemRectTransform = new List<RectTransform>();
            tiles = new List<PuzzleContentItem>();
            RectTransform? page = null;
            foreach (var item in menuItems)
            {
                if (item.contentAddressables is VornJigsawCollectionContent collection)
                {
                    foreach (var data in CollectionPictures(collection))
                    {
                        // The count runs on across single pictures and collections, so a
                        // collection can begin in the middle of a page: after two single tiles,
                        // its first two pictures fill that page and its third opens the next.
                        if (tiles.Count % TilesPerPage == 0)
                        {
                            page = PuzzleGridTemplate!();
                            horizontalScrollSnap?.AddChild(page.GameObject);
                        }
                        // The page is set by now, because the first tile finds a count of 0 and
                        // opens one. The call adds to tiles, which moves the count on.
                        AddCollectionTile(page!, collection, data);
                    }
                    continue;
                }
                if (item.contentAddressables is not VornJigsawContent content)
                {
                    Log.Warning(GameObject.Name + ": tried to load incorrect activity type. Only accepts VornJigsawContent, but menu item was of type "
                        + (item.contentAddressables?.GetType().Name ?? "nothing"));
                    continue;
                }
                // Pages count the tiles shown, so a skipped item never moves later tiles onto another page.
                if (tiles.Count % TilesPerPage == 0)
                {
                    page = PuzzleGridTemplate!();
                    horizontalScrollSnap?.AddChild(page.GameObject);
                }
                var tile = PuzzleContentTemplate!(page!.Transform);
                tile.contentData = content;
                if (content.jigsawImage is not null) tile.DownloadButton?.miscAddressables.Add(content.jigsawImage);
                if (content.thumbnail is not null && tile.ThumbnailImage.Exists())
                    tile.ThumbnailImage!.Sprite = JigsawThumbnails.Load(this, content.thumbnail.AssetGUID);
                var captured = tile;
                // The tap only presses the download button; the hand-over waits until that button
                // runs its callback. A tile without one does nothing.
                tile.Button?.OnClick.AddListener(() => captured.DownloadButton?.OnButtonClick());
                if (tile.DownloadButton is not null) tile.DownloadButton.callback = () => HandleJigsawAddressableLoad(captured);
                if (tile.DownloadProgressBar is not null)
                {
                    tile.DownloadProgressBar.SetProgressBarAmount(0f);
                    tile.DownloadProgressBar.GameObject.SetActive(false);
                }
                contentItemRectTransform.Add(tile.GetComponent<RectTransform>()!);
                tiles.Add(tile);
            }
            // Runs once, after the last page has been added.
            horizontalScrollSnap?.SetupPagination();
        }

        private void ScrollToLastPicture()
        {
            string saved = StoredSettings.GetString(PlayerPrefKeys.JigsawSavedPuzzle, "");
            if (saved.Length == 0) return;
            // Both routes store under the same key: a single picture its activityName, a
            // collection picture its JigsawId. A name that no tile carries gives -1 and the pager
            // is left alone.
            int i = tiles.FindIndex(t => string.Equals(t.contentData?.activityName ?? t.JigsawData?.JigsawId, saved, StringComparison.Ordinal));
            if (i < 0) return;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Last Played Jigsaw {0} found and available.", saved));
            if (horizontalScrollSnap is null) return;
            // Whole-number division gives the page: tile 6 is on page 6 / 4 = 1, the second.
            horizontalScrollSnap.StartingScreen = i / TilesPerPage;
            horizontalScrollSnap.GoToScreen(i / TilesPerPage, animate: false);
        }

        public void HandleJigsawAddressableLoad(PuzzleContentItem tile)
        {
            if (tile.contentData?.jigsawImage is not { } image || loadingScene || IsHandingOver || IsLeaving) return;
            // Set before the overlay starts to hide, so a second tap in the meantime returns above
            // and queues nothing.
            IsHandingOver = true;
            sourceAsset?.Play(ItemSelectedKey);
            StoredSettings.SetString(PlayerPrefKeys.JigsawSavedPuzzle, tile.contentData.activityName);
            var messaging = MessagingManager.In(this.App());
            string channel = Velk.ActivityStringConstants.JIGSAW_CHANNEL;
            // Only this choice may reach the puzzle: a message an earlier visit left unread is dropped first.
            messaging.ClearChannel(channel);
            messaging.QueueMessage(channel, new JigsawAddressableBroadcast(image, currentSelectedDifficulty));
            this.App().Services.Find<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1.0f);
            if (Overlay is null) StartLoad();
            else Overlay.Hide(StartLoad, UIOverlayTransitionType.FORWARD, 2.5f);
        }

        private void StartLoad()
        {
            // The overlay may call back after the menu is destroyed, when no coroutine should be
            // started on it.
            if (!this.Exists()) return;
            loadingScene = true;
            StartCoroutine(LoadPuzzle());
        }

        private IEnumerator LoadPuzzle()
        {
            var op = Runtime.Scenes.LoadSceneAsync(PuzzleScene);
            while (!op.IsDone) yield return null;
        }

    }
}
