/*
 * Drives a content menu from tap to scene. Start covers the entries, then lifts the cover from
 * those the cache reports present. A tap passes the time gate in CheckClickedElement,
 * OnCheckedClickedElement finds the entry's label, and HandleContentRequest either opens the scene
 * or downloads, with callbacks updating the overlays and the bar. Opening runs through
 * HandleClickedElement to LoadNextScene, which sets loadingScene, the flag that stops further
 * taps. The downloadOverlay list, built in OnFirstEnabled, links labels to overlay images for
 * these steps.
 */
using System.Collections;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Velk.RUR123;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI
{
    /// <summary>
    /// The base of menus whose entries are addressable content: covers entries whose content is missing, downloads on a
    /// tap with progress on the entry and the bar, takes taps at most every 0.1 s of real time, and opens the chosen scene
    /// behind the overlay (NONE, 2.5 s). Subclasses call <see cref="CheckClickedElement"/> and set the scene to open.
    /// </summary>
    public class ActivityMenuController : Behaviour
    {
        public const float intervalBetweenClicks = 0.1f;

        public DownloadProgressBar? downloadProgressBar;
        public MenuEntity[] menuEntities = Array.Empty<MenuEntity>();
        /// <summary>
        /// One pair per menu entity, in the same order. The image may be null, and where labels
        /// repeat, a download updates each matching overlay.
        /// </summary>
        public readonly List<(Image? overlay, string label)> downloadOverlay = new();
        public string sceneToLoadName = "";
        public bool loadingScene;
        /// <summary>
        /// Negative infinity makes the first tap's elapsed time infinite, so it passes the interval
        /// check at any clock value.
        /// </summary>
        public float lastClickTime = float.NegativeInfinity;
        public GameObject? ClickedObjectToLoadFrom;
        public IContentController contentController = new AddressablesContentController();

        protected override void Start() => OnFirstEnabled();

        protected virtual void OnFirstEnabled()
        {
            downloadOverlay.Clear();
            foreach (var entity in menuEntities) downloadOverlay.Add((entity.DownloadOverlayImage, entity.assetLabelReference));
            foreach (var (overlay, _) in downloadOverlay)
                if (overlay is not null) { overlay.FillAmount = 0f; overlay.Enabled = false; }
            if (downloadProgressBar is not null)
            {
                downloadProgressBar.SetProgressBarAmount(0f);
                downloadProgressBar.GameObject.SetActive(false);
            }
            if (Audio is { } audio && audio.CurrentAudioState != AudioState.On && audio.MusicEnabled) audio.SetAudioState(AudioState.On, 1f);
            this.Runtime.Input.MultiTouchEnabled = true;
            // Entries begin fully covered and the cache answers below uncover the present ones, so
            // an entry still waiting for its answer looks missing rather than ready.
            SetupEntities(false, null);
            for (int i = 0; i < downloadOverlay.Count; i++)
            {
                // The callback may run after the loop has moved on, and i is shared by its
                // iterations, so the log needs this copy.
                int index = i;
                var (overlay, label) = downloadOverlay[i];
                contentController.GetIsContentCached(label, cached =>
                {
                    Log.Info(index + " " + (cached ? "True" : "False"));
                    if (overlay is not null) overlay.Enabled = !cached;
                });
            }
        }

        /// <summary>
        /// A null label addresses all entries, any other value just those that match it. Cached
        /// content gets fill 0, which shows none of the cover although the image stays enabled;
        /// missing content gets 1, the full cover.
        /// </summary>
        public virtual void SetupEntities(bool contentCached, string? label)
        {
            foreach (var (overlay, entryLabel) in downloadOverlay)
            {
                if (overlay is null || (label is not null && entryLabel != label)) continue;
                overlay.Enabled = true;
                overlay.FillAmount = contentCached ? 0f : 1f;
            }
        }

        /// <summary>A tap on an entry: ignored while a scene loads or within 0.1 s of real time of the last accepted tap.</summary>
        public void CheckClickedElement(GameObject entityObject)
        {
            if (loadingScene) return;
            float now = Time.RealtimeSinceStartup;
            // With a tap accepted at 5.00 s, one at 5.05 is dropped and does not move
            // lastClickTime, so one at 5.11 is accepted.
            if (!(now - lastClickTime > intervalBetweenClicks)) return;
            lastClickTime = now;
            OnCheckedClickedElement(entityObject);
        }

        public virtual void OnCheckedClickedElement(GameObject entityObject)
        {
            ClickedObjectToLoadFrom = entityObject;
            var entity = entityObject.GetComponent<MenuEntity>();
            if (entity is null) return;
            if (contentController.IsDownloading(entity.assetLabelReference))
            {
                Log.Info("Content is downloading");
                return;
            }
            HandleContentRequest(entity.assetLabelReference);
        }

        /// <summary>
        /// Outside a remote build the content is neither checked nor downloaded, and the scene
        /// opens at once.
        /// </summary>
        public void HandleContentRequest(string label)
        {
            if (!PlayerPrefKeys.RemoteBuild)
            {
                HandleClickedElement();
                return;
            }
            contentController.GetIsContentCached(label, cached =>
            {
                if (cached)
                {
                    HandleClickedElement();
                    return;
                }
                downloadProgressBar?.GameObject.SetActive(true);
                contentController.Download(label, ok => OnDownloadComplete(ok, label), p => OnDownloadProgress(p, label));
            });
        }

        public void OnDownloadProgress(float value) => downloadProgressBar?.SetProgressBarAmount(value);

        public void OnDownloadProgress(float value, string label)
        {
            // The cover shrinks as progress grows: at 0.25 the overlay's fill is 0.75 while the
            // bar shows 0.25.
            foreach (var (overlay, entryLabel) in downloadOverlay)
                if (overlay is not null && entryLabel == label) overlay.FillAmount = 1f - value;
            OnDownloadProgress(value);
        }

        public void OnDownloadComplete(bool success, string label)
        {
            downloadProgressBar?.GameObject.SetActive(false);
            if (!success)
            {
                Log.Error("ActivityMenuController - the download of the content \"" + Log.Escape(label) + "\" failed (the reason is logged above)");
                ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorGenericDownload.GetLocalisedString());
            }
            // Failure puts the full cover back, success clears it. This comes before
            // OnContentArrived so that a menu opening the entry there starts from an updated
            // overlay.
            SetupEntities(success, label);
            if (success && !loadingScene && IsActiveAndEnabled) OnContentArrived(label);
        }

        /// <summary>
        /// The content under <paramref name="label"/> has just arrived while the menu is still shown and nothing is
        /// opening: the base leaves the entry for the next tap; a menu may open the entry whose tap started it.
        /// </summary>
        protected virtual void OnContentArrived(string label) { }

        /// <summary>
        /// The callback reads sceneToLoadName when the overlay runs it, so a subclass must set the
        /// name before calling this and leave it alone until then.
        /// </summary>
        public virtual void HandleClickedElement()
        {
            var overlay = ServiceContainer.GetService<IUIOverlay>();
            if (overlay is null) LoadNextScene(sceneToLoadName);
            else overlay.Hide(() => LoadNextScene(sceneToLoadName), UIOverlayTransitionType.NONE, SceneTransitions.ForwardTime);
        }

        public virtual void LoadNextScene(string sceneName)
        {
            Audio?.SetAudioState(AudioState.Silent, 1f);
            loadingScene = true;
            var op = SceneTransitions.LoadAsync(sceneName);
            // Runs on the overlay object, so the wait does not depend on this menu staying active
            // during the load.
            if (op is not null) UIOverlay.In(this.App()).StartCoroutine(Wait(op));
        }

        private static IEnumerator Wait(SceneLoadOperation op)
        {
            while (!op.IsDone) yield return null;
        }

        private static IAudioManagementService? Audio =>
            ServiceContainer.HasService<IAudioManagementService>() ? ServiceContainer.GetService<IAudioManagementService>() : null;
    }
}
