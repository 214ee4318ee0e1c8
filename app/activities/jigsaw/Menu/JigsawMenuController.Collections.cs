using System.Collections;
using System.Globalization;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Jigsaw
{
    /// <summary>
    /// The collection road of the jigsaw menu: tiles of pictures that live in a downloadable collection bundle. A tap
    /// downloads the bundle (every tile of the collection shows the progress) or, once it is on the device, loads the
    /// collection, picks the tile's picture and hands it over as a <see cref="JigsawBroadcast"/>.
    /// </summary>
    public sealed partial class JigsawMenuController
    {
        public const string CollectionAssetName = "/PuzzleCollection";

        /// <summary>Makes one collection tile under a page (without a download button of its own).</summary>
        public Func<Transform, PuzzleContentItem>? CollectionContentTemplate;
        /// <summary>Reads the picture list of the collections.</summary>
        public JigsawDataLoader dataLoader = new();
        public Dictionary<string, JigsawCollectionData> JigsawCollections = new(StringComparer.Ordinal);
        public JigsawCollection? currentLoadedCollection;
        public PuzzleContentItem? currentSelectedPuzzle;
        public string bundleToLoad = "";
        /// <summary>True while the progress display of a collection download runs.</summary>
        public bool downloadProgressRunning => progressDisplays.Count > 0;
        /// <summary>The running progress display of each collection bundle being downloaded.</summary>
        private readonly Dictionary<string, Coroutine> progressDisplays = new(StringComparer.Ordinal);
        private List<JigsawData>? collectionPictures;

        /// <summary>The pictures the list gives for a collection entry's bundle (the list is read once per menu).</summary>
        private IEnumerable<JigsawData> CollectionPictures(VornJigsawCollectionContent collection)
        {
            collectionPictures ??= dataLoader.BuildXMLData();
            return collectionPictures.Where(d => string.Equals(d.BundleId, collection.bundleName, StringComparison.Ordinal));
        }

        private void AddCollectionTile(RectTransform page, VornJigsawCollectionContent collection, JigsawData data)
        {
            var tile = (CollectionContentTemplate ?? PuzzleContentTemplate)!(page.Transform);
            tile.JigsawData = data;
            if (tile.ThumbnailImage.Exists() && data.JigsawThumbnail is not null) tile.ThumbnailImage!.Sprite = data.JigsawThumbnail;
            var captured = tile;
            tile.Button?.OnClick.AddListener(() => PuzzleContentItemSelected(captured));
            if (!JigsawCollections.TryGetValue(data.BundleId, out var entry))
                JigsawCollections[data.BundleId] = entry = new JigsawCollectionData { AssetBundlePath = collection.assetBundlePath };
            entry.Items.Add(tile);
            bool onDevice = assetManagerService?.IsAssetBundleAvailable(data.BundleId) ?? false;
            ShowTileProgress(tile, onDevice ? 1f : 0f);
            contentItemRectTransform.Add(tile.GetComponent<RectTransform>()!);
            tiles.Add(tile);
        }

        private static void ShowTileProgress(PuzzleContentItem tile, float progress)
        {
            if (tile.GetComponent<JigsawTileProgress>() is { } display) { display.UpdateVisual(progress); return; }
            if (tile.DownloadProgressOverlay.Exists()) tile.DownloadProgressOverlay!.FillAmount = 1f - progress;
            if (tile.DownloadProgressBar is { } bar)
            {
                bar.SetProgressBarAmount(progress);
                bar.GameObject.SetActive(progress > 0f && progress < 1f);
            }
        }

        /// <summary>A tap on a collection tile: downloads its bundle, or, when the bundle is on the device, hands its picture over.</summary>
        public void PuzzleContentItemSelected(PuzzleContentItem tile)
        {
            currentSelectedPuzzle = tile;
            if (tile.JigsawData is not { } data || loadingScene || IsHandingOver || IsLeaving) return;
            string name = data.BundleId;
            if (!PlayerPrefKeys.RemoteBuild)
            {
                LoadBuiltInCollection(name);
                return;
            }
            var assets = assetManagerService;
            if (assets is null)
            {
                Log.Error("JigsawMenuController::PuzzleContentItemSelected - no asset manager for " + name);
                return;
            }
            if (assets.IsAssetBundleDownloadActiveOrPending(name))
            {
                this.App().Services.Find<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            if (!assets.IsAssetBundleAvailable(name))
            {
                DownloadCollection(name);
                return;
            }
            bundleToLoad = name;
            assets.LoadAssetBundleAsync(name, OnBundleLoaded);
        }

        private void DownloadCollection(string name)
        {
            var assets = assetManagerService!;
            // A bundle the content database does not list would never report back: its tiles would wait forever.
            if (assets.GetSizeOfAssetBundleBytes(name) <= 0)
            {
                OnDownloadFailed(name, "the content database does not list it");
                return;
            }
            if (!assets.IsAssetBundleDownloadActiveOrPending(name))
                assets.DownloadAssetBundlesAsync(new[] { name }, OnDownloadSuccess, OnDownloadFailed, false);
            if (JigsawCollections.TryGetValue(name, out var entry) && !progressDisplays.ContainsKey(name))
                progressDisplays[name] = StartCoroutine(DisplayDownloadProgress(name, entry.Items));
        }

        private void OnDownloadSuccess(string name) => Log.Info(string.Format(CultureInfo.InvariantCulture, "OnDownloadSuccess {0}", name));

        private void OnDownloadFailed(string name, string error)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "OnDownloadFailed {0}, {1}", name, Log.Escape(error)));
            if (!this.Exists() || string.IsNullOrEmpty(name)) return;
            // Only this collection's display stops: another collection's download (or the scene load) goes on.
            if (progressDisplays.Remove(name, out var display)) StopCoroutine(display);
            if (!JigsawCollections.TryGetValue(name, out var entry)) return;
            foreach (var tile in entry.Items) ShowTileProgress(tile, 0f);
        }

        /// <summary>Every frame: the bytes of the bundles fetched so far over their total size, on every tile of the collection.</summary>
        private IEnumerator DisplayDownloadProgress(string bundle, List<PuzzleContentItem> items)
        {
            var assets = assetManagerService!;
            long size = Math.Max(1L, assets.GetSizeOfAssetBundleBytes(bundle));
            float progress = 0f;
            while (progress < 1f)
            {
                float p = assets.IsAssetBundleAvailable(bundle) ? 1f : assets.GetDownloadProgress(bundle);
                progress = Math.Clamp((long)(p * size) / (float)size, 0f, 1f);
                foreach (var tile in items) ShowTileProgress(tile, progress);
                yield return null;
            }
            foreach (var tile in items) ShowTileProgress(tile, 1f);
            progressDisplays.Remove(bundle);
        }

        private void OnBundleLoaded(bool success, string message)
        {
            if (!this.Exists() || bundleToLoad.Length == 0) return;
            string name = bundleToLoad;
            bundleToLoad = "";
            if (!success)
            {
                Log.Error("JigsawMenuController::OnBundleLoaded - " + name + " did not load: " + Log.Escape(message));
                return;
            }
            string folder = JigsawCollections.TryGetValue(name, out var entry) ? entry.AssetBundlePath : "";
            currentLoadedCollection = assetManagerService?.GetAsset<JigsawCollection>(name, folder + CollectionAssetName, true, new[] { ".asset" });
            SelectFromCollection();
        }

        private void LoadBuiltInCollection(string name)
        {
            currentLoadedCollection = AppData.Load<JigsawCollection>("Jigsaws/" + name + CollectionAssetName);
            SelectFromCollection();
        }

        /// <summary>The collection's texture "Velk_n_image" for the selected tile's "Velk_n_thumbnail", handed over with the grid size.</summary>
        private void SelectFromCollection()
        {
            if (currentSelectedPuzzle?.JigsawData is not { } data) return;
            string n = Between(data.JigsawId, "Velk_", "_thumbnail");
            var texture = currentLoadedCollection?.puzzles.FirstOrDefault(t => t is not null && string.Equals(Between(t.Name, "Velk_", "_image"), n, StringComparison.Ordinal));
            if (texture is null)
            {
                Log.Error("JigsawMenuController::SelectFromCollection - no picture " + Log.Escape(data.JigsawId) + " in " + data.BundleId);
                return;
            }
            if (loadingScene || IsHandingOver || IsLeaving) return;
            IsHandingOver = true;
            sourceAsset?.Play(ItemSelectedKey);
            StoredSettings.SetString(PlayerPrefKeys.JigsawSavedPuzzle, data.JigsawId);
            var messaging = MessagingManager.In(this.App());
            string channel = Velk.ActivityStringConstants.JIGSAW_CHANNEL;
            messaging.ClearChannel(channel);
            messaging.QueueMessage(channel, new JigsawBroadcast(texture, data.JigsawThumbnail, currentSelectedDifficulty));
            this.App().Services.Find<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1.0f);
            if (Overlay is null) StartLoad();
            else Overlay.Hide(StartLoad, UIOverlayTransitionType.FORWARD, 2.5f);
        }

        /// <summary>The part of a name between a start and an end (letter case ignored: bundle files are stored lower-cased); empty when it has neither.</summary>
        public static string Between(string name, string start, string end)
        {
            if (!name.StartsWith(start, StringComparison.OrdinalIgnoreCase) || !name.EndsWith(end, StringComparison.OrdinalIgnoreCase)
                || name.Length < start.Length + end.Length) return "";
            return name.Substring(start.Length, name.Length - start.Length - end.Length);
        }
    }
}
