using Wumblet.App.Shell;
using Wumblet.App.Rewards;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Coding.Activity;
using Velk.Coding.Messaging;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Coding.Menu
{
    /// <summary>
    /// The coding level menu ("SCN_Coding_MainMenu", on the object "Manager"): level entries on carousel pages, each
    /// visible once the level it needs is finished; a tap makes sure the level's content is on the device, loads the
    /// level and opens its first challenge (the level whose tap downloaded its content opens once it is there).
    /// </summary>
    public sealed class CodingMenuController : ActivityMenuController
    {
        public const string _assetPath = "ScriptableObjects/";
        public const string _channelName = "SnapfenCodingMusic";
        public const string SceneName = "SCN_Coding_MainMenu";
        public const string CarouselName = "MainMenu";

        public List<Transform> pages = new();
        public float _intervalBetweenClicks = 0.1f;
        public float _lastClickTime = float.NegativeInfinity;
        public CodingMenuEntity? _menuEntity;
        /// <summary>Shown over a page whose levels are all still hidden, so that it never looks empty.</summary>
        public GameObject? lockedPageHint;
        public PagedScrollView? carousel;

        /// <summary>The level loaded last (for tests and the log), or none.</summary>
        public LevelDescriptor? LoadedLevel { get; private set; }

        protected override void OnFirstEnabled()
        {
            base.OnFirstEnabled();
            if (Audio is { MusicEnabled: true } audio)
            {
                audio.PlayRandomClip(_channelName);
                audio.SetAudioState(AudioState.On, 1f);
            }
            ReArrangeMenu();
            if (carousel is not null)
            {
                carousel.OnPageChanged.AddListener(ShowHintFor);
                ShowHintFor(carousel.CurrentPage);
            }
        }

        private void ShowHintFor(int page)
        {
            if (lockedPageHint is null) return;
            bool empty = page >= 0 && page < pages.Count && !pages[page].Children.Any(c => c.GameObject.ActiveInHierarchy);
            lockedPageHint.SetActive(empty);
        }

        /// <summary>Each page lays out its visible entries by their number.</summary>
        public void ReArrangeMenu()
        {
            foreach (var page in pages)
            {
                int visible = page.Children.Count(c => c.GameObject.ActiveInHierarchy);
                page.GameObject.GetComponent<MenuLayoutController>()?.ApplyLayout(visible);
            }
        }

        /// <summary>A level entry was tapped.</summary>
        public void CheckClickedElement(CodingMenuEntity menuEntity)
        {
            StoredSettings.SetString(global::PlayerPrefKeys.SnapfenCodingCurrentDifficultyLevel, menuEntity.Level);
            float now = Time.RealtimeSinceStartup;
            float since = now - _lastClickTime;
            if (since > _intervalBetweenClicks)
            {
                // Only an accepted tap chooses the level: one ignored a moment later never changes what opens.
                _menuEntity = menuEntity;
                _lastClickTime = now;
                Log.Info("OnCheckClickedElement");
                ClickedObjectToLoadFrom = menuEntity.GameObject;
                OnCheckedClickedElement(menuEntity.Entity?.assetLabelReference ?? "");
            }
            else Log.Info("TimeRemaing:" + (_intervalBetweenClicks - since).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public void OnCheckedClickedElement(string label)
        {
            if (loadingScene) return;
            if (contentController.IsDownloading(label))
            {
                ServiceContainer.GetService<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString());
                return;
            }
            HandleContentRequest(label);
        }

        /// <summary>The level whose tap started the download opens as soon as its content is there.</summary>
        protected override void OnContentArrived(string label)
        {
            if (_menuEntity?.Entity?.assetLabelReference == label) HandleContentRequest(label);
        }

        public override void HandleClickedElement()
        {
            if (_menuEntity is null || loadingScene) return;
            var path = _assetPath + _menuEntity.Level + ".asset";
            Log.Info("CodingMenuController::HandleClickedElement - loading " + path);
            loadingScene = true;
            var op = Wumblet.App.Content.Addressables.Addressables.LoadAssetAsync<LevelDescriptor>(path);
            AddressablesManager.AddressablesManager.RegisterAsyncCallback(op, LoadComplete, LoadFailed);
        }

        private void LoadFailed(Exception? error)
        {
            loadingScene = false;
            Log.Error("Snapfen coding menu: failed loading level descriptor");
            Log.Error(error?.Message ?? "unknown error");
        }

        /// <summary>The level has loaded: a playable one is queued on "Coding" at its first challenge and opened.</summary>
        public void LoadComplete(LevelDescriptor? level)
        {
            // Whatever goes wrong with a loaded level, the menu answers taps again.
            try { OpenLoaded(level); }
            catch (Exception e) when (e is not OutOfMemoryException) { LoadFailed(e); }
        }

        private void OpenLoaded(LevelDescriptor? level)
        {
            if (level is null) { LoadFailed(null); return; }
            if (level.Problem() is { } problem)
            {
                // A level that cannot be played to its end is refused here rather than leaving the child stuck in it.
                LoadFailed(new InvalidDataException("the level \"" + level.Name + "\" cannot be played: " + problem));
                return;
            }
            LoadedLevel = level;
            var messaging = MessagingManager.In(this.App());
            messaging.ClearChannel(ActivityStringConstants.CODING_CHANNEL);
            messaging.QueueMessage(ActivityStringConstants.CODING_CHANNEL, new CodingSettingsEvent { Level = level, CurrentChallenge = 0 });
            sceneToLoadName = CodingManager._codingSceneName;
            // The overlay covers the menu (and takes its touches) only once the tap interval is over, so that a tap
            // made within it still reaches its card and is logged as ignored.
            float wait = _intervalBetweenClicks - (Time.RealtimeSinceStartup - _lastClickTime);
            if (wait > 0f) StartCoroutine(HideAfter(wait));
            else HideAndLoad();
        }

        private System.Collections.IEnumerator HideAfter(float seconds)
        {
            yield return new WaitForUnscaledSeconds(seconds);
            HideAndLoad();
        }

        private void HideAndLoad()
        {
            var overlay = ServiceContainer.GetService<IUIOverlay>();
            if (overlay is null) LoadNextScene(sceneToLoadName);
            else overlay.Hide(() => LoadNextScene(sceneToLoadName), UIOverlayTransitionType.NONE, CodingManager._overlayDuration);
        }

        /// <summary>Starts the scene load at once (the audio is left as it is).</summary>
        public override void LoadNextScene(string sceneName)
        {
            loadingScene = true;
            SceneTransitions.LoadAsync(sceneName);
        }

        /// <summary>The page index of the entry named <paramref name="levelName"/>: the digit that ends its page's name; -1 when none.</summary>
        public int GetPageIndexByLevel(string levelName)
        {
            foreach (var page in pages)
                foreach (var child in page.Children)
                    if (child.Name == levelName && child.GameObject.GetComponent<CodingMenuEntity>() is not null)
                    {
                        var name = page.Name;
                        return name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : -1;
                    }
            return -1;
        }

        /// <summary>Received by name from the "codingmenu" link: turns the carousel to the page of that level.</summary>
        public void ShowLevelPage(string levelName)
        {
            int page = GetPageIndexByLevel(levelName);
            if (page < 0) return;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Scrolling to page {0} to show level {1}", page + 1, Log.Escape(levelName)));
            GameObject.Find(CarouselName)?.GetComponent<PagedScrollView>()?.GoToScreen(page);
        }

        private static IAudioManagementService? Audio =>
            ServiceContainer.HasService<IAudioManagementService>() ? ServiceContainer.GetService<IAudioManagementService>() : null;
    }
}
