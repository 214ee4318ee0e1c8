/*
 * Runs a menu whose entries open an activity that may need a content bundle first. Start finds the
 * services and calls the derived class's hook for the queued message. A tap goes through
 * CheckClickedElement and OnCheckedClickedElement to the derived HandleContentCheck, which can use
 * PrepareBundle to load or download. The bundle callbacks update the shared state flags, and a
 * finished download passes the remembered tap to HandleClickedElement. Launch queues the payload
 * and leads to LoadNextScene.
 */
using System.Collections;
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation;
using Tallowick.Localisation.VoiceOver;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Core;

namespace Velk.RUR123
{
    /// <summary>
    /// A letters or numbers sub-menu: one entry per letter or number. A tap first makes sure the area's content
    /// bundle is on the device (downloading it with progress on the entries and the bar; the tapped entry opens once
    /// it is there), then queues the payload on the area's channel, says the entry and opens the activity behind the
    /// overlay's forward fade.
    /// </summary>
    public abstract class ActivitySubMenuController : Behaviour
    {
        public string[] clickElementLocalisedVO = Array.Empty<string>();
        public string sceneName = "";
        /// <summary>
        /// In seconds of real time, so a change of game speed does not affect it.
        /// </summary>
        public float intervalBetweenClicks = 0.1f;
        public float lastClickTime;
        /// <summary>
        /// Filled from the entries' overlay images when RemoveOverlay or CheckDownloadProgress
        /// first needs them.
        /// </summary>
        public List<Image> downloadOverlay = new();
        public EntityCollectionSetting? entityCollectionSetting;
        public MenuEntity[] menuEntities = Array.Empty<MenuEntity>();
        public DownloadProgressBar? DownloadProgressBarRef;
        public IAssetManager? assetManager;
        /// <summary>
        /// The last accepted tap. It outlives the download so that the entry can be opened
        /// afterwards, and Launch reads the entry from it.
        /// </summary>
        public GameObject? ClickedGameObjectToLoadFrom;
        public ActivityBundleData activityBundleData = new("", "", false);
        /// <summary>
        /// True while PrepareBundle's load or download runs. The callbacks clear it, which also
        /// ends CheckDownloadProgress.
        /// </summary>
        public bool isDownloadingBundle;
        public bool isBundleAvailable;
        public string bundleName = "";
        public string bundlePath = "";
        /// <summary>
        /// Set only once the scene load starts; until then, during the fade, launched is what
        /// prevents a second launch.
        /// </summary>
        public bool loadingScene;
        private Coroutine? progressRoutine;
        /// <summary>An entry has been launched: the screen is covering for its activity.</summary>
        private bool launched;
        private AudioSource? voiceSource;

        /// <summary>The channel the menu sends its payload on.</summary>
        protected abstract string Channel { get; }

        /// <summary>
        /// Called for a tap when no bundle work is running.
        /// </summary>
        public abstract void HandleContentCheck();
        public abstract void HandleQuededMessage();
        /// <summary>
        /// Called when a download ends and a tapped entry is still waiting.
        /// </summary>
        public abstract void HandleClickedElement();

        protected override void Awake()
        {
            voiceSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            voiceSource.PlayOnAwake = false;
        }

        protected override void Start()
        {
            var services = this.App().Services;
            // Must come before HandleQuededMessage, since the bundle methods a derived class may
            // call from there rely on the asset manager.
            assetManager = services.Find<IAssetManager>();
            services.Find<IInputRaycastService>()?.SetCamera(Camera.Main);
            Runtime.Input.MultiTouchEnabled = true;
            HandleQuededMessage();
            HandleAudio();
            DownloadProgressBarRef?.GameObject.SetActive(false);
        }

        /// <summary>
        /// Without a remembered tap, a download that ends after the menu is gone opens nothing.
        /// </summary>
        protected override void OnDestroy() => ClickedGameObjectToLoadFrom = null;

        /// <summary>
        /// Drops every payload left on the menu's channel: one that no activity took would otherwise reach the next
        /// activity in place of the new one.
        /// </summary>
        protected void DropStaleMessages()
        {
            var messaging = MessagingManager.In(this.App());
            int dropped = 0;
            // HasQueueItems is asked before each removal, so an empty channel is left alone.
            while (messaging.HasQueueItems(Channel))
            {
                messaging.DequeueMessage(Channel);
                dropped++;
            }
            if (dropped > 0) Log.Info($"{GetType().Name} - dropped {dropped} stale message(s) on {Channel}");
        }

        public void HandleAudio()
        {
            var audio = this.App().Services.Find<IAudioManagementService>();
            // LoadNextScene silences the audio, so a menu that opens afterwards has to turn it on
            // again, but only if the player has music enabled.
            if (audio is not null && audio.CurrentAudioState != AudioState.On && audio.MusicEnabled) audio.SetAudioState(AudioState.On, 1f);
        }

        /// <summary>
        /// Without an asset manager no bundle counts as available.
        /// </summary>
        public bool IsAssetBundleAvailable(string name) => assetManager?.IsAssetBundleAvailable(name) ?? false;

        public float GetDownloadProgress() => assetManager?.GetDownloadProgress(activityBundleData.bundleName) ?? 0f;

        public void SetupContentBundle(AssetBundleKeys.BundleNameKeys nameKey, AssetBundleKeys.BundlePathKeys pathKey)
        {
            bundleName = AssetBundleKeys.GetEnumDescription(nameKey);
            bundlePath = AssetBundleKeys.GetEnumDescription(pathKey);
            // The names are also kept here because Launch sends this object to the activity with
            // the payload.
            activityBundleData.bundleName = bundleName;
            activityBundleData.bundlePath = bundlePath;
            if (PlayerPrefKeys.RemoteBuild)
            {
                activityBundleData.isRemoteBuild = true;
                isBundleAvailable = IsAssetBundleAvailable(bundleName);
                if (!isBundleAvailable && assetManager?.IsAssetBundleDownloadActiveOrPending(bundleName) == true)
                    progressRoutine = StartCoroutine(CheckDownloadProgress());
            }
            else
            {
                activityBundleData.isRemoteBuild = false;
                RemoveOverlay();
            }
        }

        public void RemoveOverlay()
        {
            // Entries without an overlay image are skipped, and the Contains test keeps repeated
            // calls from adding an image twice.
            foreach (var e in menuEntities) if (e.DownloadOverlayImage is { } img && !downloadOverlay.Contains(img)) downloadOverlay.Add(img);
            foreach (var img in downloadOverlay)
            {
                img.FillAmount = 0f;
                img.Enabled = false;
            }
        }

        public virtual void SetupEntities()
        {
            if (entityCollectionSetting is null) return;
            var entities = entityCollectionSetting.entities;
            bool letters = entityCollectionSetting.collectionType == EntityCollectionType.LETTER;
            // Entries and entities are paired by position up to the end of the shorter list;
            // entries left over stay as they were.
            for (int i = 0; i < menuEntities.Length && i < entities.Length; i++)
            {
                var entry = menuEntities[i];
                var element = entities[i];
                entry.entitySettingData = element.Copy();
                entry.GameObject.Name = element.character;
                entry.identifier = i;
                if (entry.DownloadOverlayImage is { } overlay) overlay.Enabled = !isBundleAvailable;
                // Capitals are numbered after the 26 small letters: at position 2, "c" keeps 2 and
                // "C" becomes 28. This must happen before the completion mark is read below, as
                // the mark is looked up by the final number.
                if (letters && element.character == element.character.ToUpperInvariant()) entry.identifier += 26;
                if (entry.GetComponent<LetterCompleteCheck>() is { } check)
                    check.KeyValue = CompletionMarks.Read(letters ? EntityCollectionType.LETTER : EntityCollectionType.NUMBER, entry.identifier);
            }
        }

        /// <summary>A tap on an entry: ignored while the activity loads or within the tap interval of the last accepted one.</summary>
        public void CheckClickedElement(GameObject clicked)
        {
            if (loadingScene) return;
            float now = Time.RealtimeSinceStartup;
            if (!(now - lastClickTime > intervalBetweenClicks)) return;
            // Only accepted taps move the time on. With an interval of 0.1, taps at 1.00, 1.06 and
            // 1.12 give two accepted ones, since the third is measured from 1.00.
            lastClickTime = now;
            OnCheckedClickedElement(clicked);
        }

        public virtual void OnCheckedClickedElement(GameObject clicked)
        {
            // Stored even while a download runs, so the entry tapped last is the one that opens
            // when it ends.
            ClickedGameObjectToLoadFrom = clicked;
            if (!isDownloadingBundle)
            {
                HandleContentCheck();
                return;
            }
            // During a download the player is told to wait; if only a load from disk is running,
            // the tap is just remembered.
            if (assetManager?.IsAssetBundleDownloadActiveOrPending(bundleName) == true)
                this.App().Services.Find<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
        }

        /// <summary>Starts loading (or downloading) the bundle; whether it was on the device.</summary>
        public bool PrepareBundle(string name)
        {
            isBundleAvailable = IsAssetBundleAvailable(name);
            // Set before the work starts: the progress coroutine stops as soon as it sees this
            // flag false, and a callback that came at once would otherwise be overwritten.
            isDownloadingBundle = true;
            // Nothing can be loaded, so the flag is taken back and no callback will follow.
            if (assetManager is null)
            {
                isDownloadingBundle = false;
                return isBundleAvailable;
            }
            if (isBundleAvailable) assetManager.LoadAssetBundleAsync(name, OnBundleComplete);
            else
            {
                assetManager.DownloadAssetBundleAsync(name, OnBundleComplete, OnBundleFailed, true);
                // Only one progress coroutine may drive the overlays and the bar at a time.
                if (progressRoutine is not null) StopCoroutine(progressRoutine);
                progressRoutine = StartCoroutine(CheckDownloadProgress());
            }
            return isBundleAvailable;
        }

        /// <summary>
        /// The download's callback. Unlike the overload for loading from disk, it goes on to open
        /// the waiting entry.
        /// </summary>
        public virtual void OnBundleComplete(string name)
        {
            Log.Info("Downloaded " + name);
            isDownloadingBundle = false;
            isBundleAvailable = true;
            // The letters are on the device now: no entry stays covered by a sliver of its download ring.
            RemoveOverlay();
            // The tap that started the download is answered now that the letters are there.
            if (!loadingScene && !launched && ClickedGameObjectToLoadFrom is not null && IsActiveAndEnabled) HandleClickedElement();
        }

        /// <summary>
        /// The bundle finished loading from disk. One that failed to load is not marked available: the download error
        /// shows and the next tap tries again.
        /// </summary>
        public virtual void OnBundleComplete(bool loaded, string message)
        {
            Log.Info("Downloaded : " + loaded + " Message: " + message);
            isDownloadingBundle = false;
            isBundleAvailable = loaded;
            if (!loaded) this.App().Services.Find<IDialogService>()?.ShowError(DialogString.ErrorGenericDownload.GetLocalisedString());
        }

        public void OnBundleFailed(string name, string error)
        {
            Log.Info("Failed Downloading " + name + " Error message: " + error);
            // The coroutine is stopped here, so the bar has to be reset and hidden here too.
            if (progressRoutine is not null) StopCoroutine(progressRoutine);
            progressRoutine = null;
            isDownloadingBundle = false;
            isBundleAvailable = false;
            // A full ring covers the entries again, as before the download.
            foreach (var img in downloadOverlay) img.FillAmount = 1f;
            if (DownloadProgressBarRef is not null)
            {
                DownloadProgressBarRef.SetProgressBarAmount(0f);
                DownloadProgressBarRef.GameObject.SetActive(false);
            }
        }

        public IEnumerator CheckDownloadProgress()
        {
            float progress = GetDownloadProgress();
            DownloadProgressBarRef?.GameObject.SetActive(true);
            foreach (var e in menuEntities) if (e.DownloadOverlayImage is { } img && !downloadOverlay.Contains(img)) downloadOverlay.Add(img);
            while (progress < 1f)
            {
                progress = GetDownloadProgress();
                // The ring shows what is still missing: at a progress of 0.25 it is three quarters
                // full.
                foreach (var img in downloadOverlay) img.FillAmount = 1f - progress;
                DownloadProgressBarRef?.SetProgressBarAmount(progress);
                // The callbacks clear the flag when the work ends, perhaps before the progress
                // reaches 1. The bar is then hidden here, while the overlays are left to those
                // callbacks.
                if (!isDownloadingBundle)
                {
                    DownloadProgressBarRef?.SetProgressBarAmount(0f);
                    DownloadProgressBarRef?.GameObject.SetActive(false);
                    progressRoutine = null;
                    yield break;
                }
                yield return null;
            }
            // Reached when the progress is 1; the bar and the overlays both go.
            DownloadProgressBarRef?.GameObject.SetActive(false);
            foreach (var img in downloadOverlay) img.Enabled = false;
            progressRoutine = null;
        }

        /// <summary>Queues the payload, says the entry and opens the activity behind the forward fade.</summary>
        protected void Launch(int voIndex)
        {
            // launched is not reset in this class, so a menu instance opens one activity at most.
            if (ClickedGameObjectToLoadFrom is null || launched) return;
            var entry = ClickedGameObjectToLoadFrom.GetComponent<MenuEntity>();
            // Returns before launched is set, so a tap on an object without a MenuEntity does not
            // block later ones.
            if (entry is null) return;
            launched = true;
            var payload = new ActivitySettingsEvent(entry.identifier, entityCollectionSetting, activityBundleData);
            // Queued before the fade so that the payload is already waiting when the activity's
            // scene starts.
            MessagingManager.In(this.App()).QueueMessage(Channel, payload);
            // An index outside the array, such as -1, opens the activity without speech.
            if (voIndex >= 0 && voIndex < clickElementLocalisedVO.Length)
                Play(clickElementLocalisedVO[voIndex]);
            var overlay = this.App().Services.Find<IUIOverlay>();
            // With an overlay the scene loads only after the screen is covered; without one it
            // loads at once.
            if (overlay is null) LoadNextScene();
            else overlay.Hide(LoadNextScene, UIOverlayTransitionType.FORWARD, SceneTransitions.ForwardTime);
        }

        private void Play(string key)
        {
            var localisation = this.App().Services.Find<ILocalisationService>();
            if (localisation is null) return;
            // The warning in the other branch is for an entry that was found but has no sound; a
            // key that is not found stays silent.
            if (Wumblet.App.Activities.LettersNumbers.VoiceLookup.TryGet(localisation, key, activityBundleData, out var clip) && clip?.Clip is { } c && voiceSource is not null)
            {
                voiceSource.Clip = c;
                voiceSource.Play();
            }
            else if (clip is not null && clip.Clip is null) Log.Warning("Localised VO in the letters menu is null");
        }

        public virtual void LoadNextScene()
        {
            this.App().Services.Find<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1f);
            // From here on CheckClickedElement ignores taps, and a finished download no longer
            // opens an entry.
            loadingScene = true;
            var op = SceneTransitions.LoadAsync(sceneName);
            if (op is not null) StartCoroutine(LoadNextSceneAsync(op));
        }

        private static IEnumerator LoadNextSceneAsync(SceneLoadOperation op)
        {
            while (!op.IsDone) yield return null;
        }
    }
}
