/*
 * Runs the pairs menu from its first layout to the hand-over to the reader scene. Start restores
 * the difficulty, builds a tile per active set and scrolls to the set used last. A tapped tile
 * calls OnClick with a finished reader configuration; OnClick then either refuses, starts a
 * download, or queues the configuration and loads the reader. Tiles with the same content label
 * share one group in addressablesItems, so one download updates them together. IsOpening blocks
 * further taps once the reader is on its way.
 */
using System.Collections;
using System.Drawing;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core;
using Velk.Core.UI.Navigation;
using Velk.Jigsaw;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.MatchingPairs
{
    /// <summary>
    /// The matching-pairs menu ("SCN_MatchingPairs_Menu"): the sets of the descriptor as tiles, four to a page, and the
    /// three grid sizes; a tap composes the reader configuration of the set and opens the pairs game in the reader
    /// ("SCN_Book") on its channel, downloading the set's content first when it is not on the device. Leaving the game
    /// comes back here.
    /// </summary>
    public sealed class MatchingPairsMenuController : PuzzleMenuBase
    {
        public const string ReaderScene = "SCN_Book";
        public const int TilesPerPage = 4;

        public RectTransform? puzzleGrid;
        public Func<Transform, int, MatchingPairsMenuItem>? matchingPairItemTemplate;
        public Func<RectTransform>? puzzleGridTemplate;
        public PagedScrollView? horizontalScrollSnap;
        public PageDots? paginationManager;
        public MatchPairsDescriptor? descriptor;
        public string descriptorPath = MatchPairsDescriptor.DataPath;
        public List<MatchingPairsMenuItem> menuItems = new();
        public List<RectTransform> contentItemRectTransform = new();
        /// <summary>
        /// Maps a content label to the tiles that need it. Keys are compared ordinally, so case
        /// counts.
        /// </summary>
        public Dictionary<string, MatchingPairBundleItem> addressablesItems = new(StringComparer.Ordinal);
        public IContentController contentController = new AddressablesContentController();
        public bool downloadProgressRunning;

        /// <summary>
        /// OnClick sets this and nothing in the class clears it; the menu is expected to go away
        /// with the scene change.
        /// </summary>
        public bool IsOpening { get; private set; }


        protected override string DifficultyKey => PlayerPrefKeys.MatchPairsSavedDifficulty;

        protected override bool IsBusy => IsOpening;

        /// <summary>
        /// The order matters: BuildView's tiles read the selected difficulty as they are
        /// initialised, and ScrollToLastSet searches the tiles that BuildView has made.
        /// </summary>
        protected override void Start()
        {
            var app = this.App();
            ShowMenu();
            // Music is started only when it is enabled and not already on, so coming from a scene
            // that plays it does not restart the clip.
            if (app.Services.Find<IAudioManagementService>() is { } audio && audio.CurrentAudioState != AudioState.On && audio.MusicEnabled)
            {
                audio.PlayRandomClip("BackgroundMusic");
                audio.SetAudioState(AudioState.On, 1.0f);
            }
            RestoreDifficulty();
            BuildView();
            ScrollToLastSet();
        }

        private void BuildView()
        {
            // A descriptor given to the scene (a test's) is used as it is; otherwise the app's data is read.
            descriptor ??= MatchPairsDescriptor.Load(descriptorPath);
            contentItemRectTransform = new List<RectTransform>();
            menuItems = new List<MatchingPairsMenuItem>();
            addressablesItems = new Dictionary<string, MatchingPairBundleItem>(StringComparer.Ordinal);
            // OrderBy is stable, so sets with an equal order keep their sequence from the
            // descriptor.
            var sets = descriptor.sets.Where(s => s.active).OrderBy(s => s.order).ToList();
            RectTransform? page = null;
            for (int i = 0; i < sets.Count; i++)
            {
                var set = sets[i];
                // A new page starts at index 0, 4, 8 and so on; nine sets give three pages, the
                // last with a single tile.
                if (i % TilesPerPage == 0)
                {
                    page = puzzleGridTemplate!();
                    horizontalScrollSnap?.AddChild(page.GameObject);
                }
                var tile = matchingPairItemTemplate!(page!.Transform, i);
                // The controller has to be set before Init, because Init calls SetActive, which
                // reads the selected difficulty through it. Without it the button would be left
                // disabled.
                tile.controller = this;
                if (tile.ThumbnailImage.Exists()) tile.ThumbnailImage!.Sprite = PairsArt.Thumbnail(this, set.thumb);
                if (tile.DownloadProgressBar is not null)
                {
                    tile.DownloadProgressBar.SetProgressBarAmount(0f);
                    tile.DownloadProgressBar.GameObject.SetActive(false);
                }
                tile.Init(set);
                tile.OnClick.Add(OnClick);
                contentItemRectTransform.Add(tile.GetComponent<RectTransform>()!);
                menuItems.Add(tile);
                // The first tile of a label creates the group and later ones join it, so sets that
                // share a bundle show the same progress.
                if (!addressablesItems.TryGetValue(set.Label, out var group))
                    addressablesItems[set.Label] = group = new MatchingPairBundleItem { AddressablesKey = set.Label };
                group.Items.Add(tile);
                ShowDownloadState(tile);
            }
            // Pagination is set up after the loop, when the pager holds its final number of pages.
            horizontalScrollSnap?.SetupPagination();
        }

        private void ShowDownloadState(MatchingPairsMenuItem tile)
        {
            // Content on the device is drawn as progress 1, anything else as 0; the bar stays
            // hidden until a download reports progress.
            bool cached = tile.MatchingPairSet is { } s && contentController.GetIsContentCached(s.Label);
            SetTileProgress(tile, cached ? 1f : 0f, showBar: false);
        }

        private static void SetTileProgress(MatchingPairsMenuItem tile, float progress, bool showBar)
        {
            if (tile.GetComponent<JigsawTileProgress>() is { } view) view.UpdateVisual(progress);
            tile.DownloadProgressBar?.GameObject.SetActive(showBar);
        }

        private void ScrollToLastSet()
        {
            string saved = StoredSettings.GetString(PlayerPrefKeys.MatchPairsSavedPuzzle, "");
            if (saved.Length == 0 || horizontalScrollSnap is null) return;
            // The saved value is the set's thumb, which the tile passes to OnClick as the set id.
            // Integer division finds the page: tile index 5 gives 5 / 4 = 1, the second page. A
            // set that is no longer listed gives -1 and leaves the pager alone.
            int i = menuItems.FindIndex(t => string.Equals(t.MatchingPairSet?.thumb, saved, StringComparison.Ordinal));
            if (i < 0) return;
            horizontalScrollSnap.StartingScreen = i / TilesPerPage;
            horizontalScrollSnap.GoToScreen(i / TilesPerPage, animate: false);
        }

        public override void ButtonSelected(JigsawDifficultyButton clickedButton)
        {
            // The base handles the new choice first; the tiles then check their sets against it
            // and enable or disable their buttons.
            base.ButtonSelected(clickedButton);
            foreach (var t in menuItems) t.SetActive();
        }

        public void OnClick(string channel, object? payload, string setId, string bundleName)
        {
            if (IsOpening || IsLeaving) return;
            // The set is saved before the download checks, so a tap that only starts a download is
            // also remembered for the next visit.
            StoredSettings.SetString(PlayerPrefKeys.MatchPairsSavedPuzzle, setId);
            string label = bundleName;
            if (contentController.IsDownloading(label))
            {
                this.App().Services.Find<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            // A tap on missing content only starts the download. Its completion does not open the
            // game, so the player taps again once the content is there.
            if (!contentController.GetIsContentCached(label))
            {
                DownloadLabel(label);
                return;
            }
            if (payload is not null)
            {
                // Leaving the game comes back to this menu (the reader's own default is the bookshelf).
                if (payload is Tallowick.Reader.ReaderConfiguration config) config.OverrideRootScene = JigsawScenes.PairsMenuScene;
                var messaging = MessagingManager.In(this.App());
                // A message left from an earlier opening would be ahead of this one in the queue,
                // and the reader could then start with the wrong configuration.
                if (messaging.HasQueueItems(channel))
                {
                    Log.Warning("Removing old queued message from " + channel.ToUpperInvariant());
                    messaging.DequeueMessage(channel);
                }
                messaging.QueueMessage(channel, new SimpleBroadcast(0, payload));
            }
            // Set before the overlay's transition, so a second tap while it plays cannot queue
            // another message or load the scene twice.
            IsOpening = true;
            // The overlay calls back later, when the menu may already be destroyed, hence the
            // existence check before the coroutine starts.
            if (Overlay is null) StartCoroutine(OpenReader());
            else Overlay.Hide(() => { if (this.Exists()) StartCoroutine(OpenReader()); }, UIOverlayTransitionType.FORWARD, 2.5f);
        }

        private IEnumerator OpenReader()
        {
            var op = Runtime.Scenes.LoadSceneAsync(ReaderScene);
            this.App().Services.Find<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1.0f);
            while (!op.IsDone) yield return null;
        }

        private void DownloadLabel(string label)
        {
            // Groups are keyed by Set.Label, while the tile passes the enum's description as the
            // label. The two have to be equal for the group to be found; an unknown label ends
            // here without a download.
            if (!addressablesItems.TryGetValue(label, out var group)) return;
            if (contentController.GetIsContentCached(label) || contentController.IsDownloading(label)) return;
            // The first callback acts only on failure; the finished look comes from the progress
            // callback reaching 1. Both may arrive after the menu is gone, so each checks that it
            // still exists before touching tiles.
            contentController.Download(label, ok =>
            {
                if (!this.Exists()) return;
                if (!ok) OnDownloadFailed(label, "");
            }, p =>
            {
                if (!this.Exists()) return;
                downloadProgressRunning = true;
                // The bar shows only below 1: at 0.5 the tile has a half-way visual and a bar, at
                // 1 the bar is hidden.
                foreach (var t in group.Items) SetTileProgress(t, p, showBar: p < 1f);
                if (p >= 1f) downloadProgressRunning = false;
            });
        }

        public void OnDownloadSuccess(string name) => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnDownloadSuccess {0}", name));

        /// <summary>A failed download resets only the tiles of its own label.</summary>
        public void OnDownloadFailed(string name, string error)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnDownloadFailed {0}, {1}", name, error));
            downloadProgressRunning = false;
            if (name.Length == 0 || !addressablesItems.TryGetValue(name, out var group)) return;
            foreach (var t in group.Items) SetTileProgress(t, 0f, showBar: false);
        }

    }
}
