/*
 * Plays one section of levels, from the queued payload to the completion screen. Start calls Init,
 * which copies the settings, spawns the camera rig and sound player, resolves the section and
 * hands it to SceneLoader. SceneLoader raises a static event that comes back to
 * LoadLevelOnProgression here, so OnEnable must have subscribed before Init runs. LoadLevel then
 * picks the parameters and CreateScene swaps the old level scene for a new one. Section, level
 * index and perfect count live in SceneLoader's app-wide state, so a replay, an advance or a jump
 * changes that state and then loads.
 */
using System.Globalization;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.ActivityIDs;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using Velk.Subitizing;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The activity shell of "SCN_Shapes": takes the section from the payload, sets up the camera rig, the sound player
    /// and the overlay, and plays the section's levels one after another (a level is replayed until the child has
    /// completed it perfectly as often as it asks, then the next follows); after the last level the activity completes.
    /// Level assets come from the shapes content bundle at prefix + section path + "/" + two-digit index.
    /// </summary>
    public sealed class ShapesColorsController : SingletonBehaviour<ShapesColorsController>
    {
        public const string MenuScene = "SCN_Shapes_Menu";
        public const string NumbersMenuScene = "SCN_123_MainMenu";
        public const string From123Channel = "OpenShapesFrom123";
        public const string LevelChannel = "LoadShapesLevel";
        public const string GameSettingPath = "GameSetting";

        public bool callInitAtStart = true;
        public bool levelTestOn;
        public LevelParameters? testLevelParameter;
        public string gameScenePrefab = "";
        public Sections? LevelInfo;
        public string eventSystemPrefab = "";
        public GameSetting? gameSetting;
        public GameObject? cloneGameScene;
        public GameObject? cloneEventSystem;
        /// <summary>
        /// Doubles as the index into LevelInfo.sections, so the ids and the order of the table must
        /// stay in step.
        /// </summary>
        public ActivityID activityToLoad = ActivityID.INVALID;
        /// <summary>
        /// Set by Init when a message waits on From123Channel. If it is already true and that queue
        /// is empty, Init starts with a default payload instead of failing.
        /// </summary>
        public bool loadedFrom123;
        public string assetBundleName = "";
        public string assetBundlePath = "";
        /// <summary>
        /// Keeps the static event at one registration per shell; a second one would load the level
        /// twice for each request.
        /// </summary>
        private bool subscribed;
        /// <summary>
        /// Holds the exact delegate given to the button, because RemoveListener needs the same
        /// instance to take it off again.
        /// </summary>
        private Action? completeButtonAction;

        /// <summary>The back scene of this visit.</summary>
        public string BackScene { get; private set; } = MenuScene;

        /// <summary>
        /// Depends only on where the visit came from; a rootScene in the payload changes BackScene
        /// but not this.
        /// </summary>
        private string CompletionScene => loadedFrom123 ? NumbersMenuScene : MenuScene;

        protected override void Start()
        {
            if (ActivityServices.Audio is { MusicEnabled: true } audio)
            {
                audio.PlayRandomClip("ShapesColorsMusic");
                audio.SetAudioState(AudioState.On, 1f);
            }
            assetBundleName = ShapesContent.BundleName;
            assetBundlePath = ShapesContent.BundlePath;
            if (callInitAtStart) Init();
        }

        /// <summary>
        /// Without this subscription SceneLoader's request reaches no shell and Init ends with no
        /// level scene.
        /// </summary>
        protected override void OnEnable()
        {
            if (subscribed) return;
            SceneLoader.loadNextUnlockedLevelEvent += LoadLevelOnProgression;
            subscribed = true;
        }

        /// <summary>
        /// The event belongs to the app context and outlives this object, so a shell left
        /// registered would still be called after it is gone.
        /// </summary>
        protected override void OnDisable()
        {
            if (!subscribed) return;
            SceneLoader.loadNextUnlockedLevelEvent -= LoadLevelOnProgression;
            subscribed = false;
        }

        /// <summary>
        /// Undoes what the shell changed outside its own objects: the music, the navigation arrows
        /// and the listener on the overlay's button.
        /// </summary>
        protected override void OnDestroy()
        {
            ActivityServices.Audio?.PlayRandomClip("BackgroundMusic");
            ActivityServices.OverlayNavigation?.Hide();
            UnhookCompleteButton();
        }

        /// <summary>Reads the payload and opens its section; false when the activity cannot start (it then returns to the menu).</summary>
        public bool Init()
        {
            SceneLoader.ResetProgression();
            // A settings object already assigned stays in use when the bundle has none. If both
            // are null, the fields below keep their own values and no rig or sound player is
            // spawned.
            gameSetting = ShapesContent.Load<GameSetting>(GameSettingPath, ".asset") ?? gameSetting;
            if (gameSetting is not null)
            {
                levelTestOn = gameSetting.levelTestOn;
                testLevelParameter = gameSetting.testLevelParameter;
                gameScenePrefab = gameSetting.gameScenePrefab;
                LevelInfo = gameSetting.LevelInfo;
                eventSystemPrefab = gameSetting.eventSystemPrefab;
                // MainCamera reads depth and mask once, in its Awake, so both must be set before
                // the rig is spawned below.
                MainCamera.depth = gameSetting.mainCameraDepth;
                MainCamera.cullingMask = gameSetting.mainCameraCullingMask;
            }
            // Has to precede the Spawn calls and the event system check, which look their
            // templates up by name.
            ShapesScene.RegisterTemplates();
            if (gameSetting is not null)
            {
                Spawn(gameSetting.mainCameraObject, "Camera Rig");
                var audio = Spawn(gameSetting.audioManagerObject, "AudioManager");
                if (audio is not null) audio.Name = "AudioManager";
            }
            // Created only when no event system is current. Unlike the spawned rig it is not
            // parented to the shell, so Free destroys it explicitly.
            if (EventSystem.Current is null && Templates.Contains(eventSystemPrefab)) cloneEventSystem = Templates.Instantiate(eventSystemPrefab);

            var messaging = MessagingManager.In(this.App());
            ActivitySettingsEvent? payload = null;
            // The numbers channel wins over the level channel. Once it has an item the level
            // channel is not consulted, so a message there with data of another type leaves
            // payload null and leads back to the numbers menu.
            if (messaging.HasQueueItems(From123Channel))
            {
                payload = messaging.DequeueMessage(From123Channel)?.m_Data as ActivitySettingsEvent;
                loadedFrom123 = true;
            }
            else if (loadedFrom123) payload = new ActivitySettingsEvent();
            else if (messaging.HasQueueItems(LevelChannel)) payload = messaging.DequeueMessage(LevelChannel)?.m_Data as ActivitySettingsEvent;
            if (payload is null)
            {
                Log.Error("ShapesColorsController::Init - Failed to get level id");
                ReturnToMenu();
                return false;
            }
            activityToLoad = (ActivityID)payload.selectedIndex;
            BackScene = !string.IsNullOrEmpty(payload.rootScene) ? payload.rootScene : loadedFrom123 ? NumbersMenuScene : MenuScene;
            // Checked before the overlay is shown and the start is reported, so a section that
            // cannot open is never counted as started.
            if (!SectionPlayable((int)activityToLoad))
            {
                Log.Error("ShapesColorsController::Init - section " + ((int)activityToLoad).ToString(CultureInfo.InvariantCulture) + " is not in the section table or has no levels");
                ReturnToMenu();
                return false;
            }
            ActivityServices.Overlay?.Show(new LoadSceneContext(BackScene, null, false, false, null), UIOverlayTransitionType.FORWARD, 2.5f);
            ActivityServices.SendActivity(AnalyticsNames.activityStart, AnalyticsNames.activityShapes);
            // The event runs synchronously: the perfect count is 0, so with a replay count of at
            // least 1 LoadLevelOnProgression loads index 0, and its scene has been created when
            // this call returns.
            SceneLoader.In(this.App()).LoadFirstLevelInSection((int)activityToLoad);
            // Hidden for screenshots and tours: "Debug.ShapesLevel=N" goes on to level N of the section at once.
            if (int.TryParse(Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(DebugLevelKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int first) && first > 0
                && LoadLevelAsset((int)activityToLoad, first) is not null)
            {
                // Level 0 is already built here; LoadLevel reads this index and replaces that
                // scene. Text that is not a number, a value of 0 or less, or an index without an
                // asset leaves the section at level 0.
                SceneLoader.lastLevelIndex = first;
                LoadLevel(false);
            }
            // Comes after both possible loads, so it reaches the controller that is current once
            // the opening level is settled.
            if (GameController.In(this.App()) is { } gc) gc.fadeIn = false;
            return true;
        }

        public const string DebugLevelKey = "Debug.ShapesLevel";

        /// <summary>
        /// A missing template is logged and gives null, and Init carries on without that object. A
        /// spawned one becomes a child of the shell.
        /// </summary>
        private GameObject? Spawn(string template, string what)
        {
            if (!Templates.Contains(template))
            {
                Log.Error("ShapesColorsController::Init - no template for the " + what + ": '" + Log.Escape(template) + "'");
                return null;
            }
            var go = Templates.Instantiate(template);
            go.Transform.SetParent(Transform, true);
            return go;
        }

        /// <summary>Whether the section exists in the table and its first level loads.</summary>
        private bool SectionPlayable(int section)
        {
            // A test level bypasses the table check here, though LoadLevel still loads the
            // section's own asset to get the replay count.
            if (levelTestOn && testLevelParameter is not null) return true;
            if (LevelInfo is null || section < 0 || section >= LevelInfo.sections.Length) return false;
            if (string.IsNullOrEmpty(LevelInfo.sections[section].path)) return false;
            return LoadLevelAsset(section, 0) is not null;
        }

        /// <summary>
        /// The activity cannot start (no payload, a section outside the table, no levels): the child is told, the overlay
        /// shows the menu's context, and the shapes menu opens again.
        /// </summary>
        private void ReturnToMenu()
        {
            // Ignores the payload's rootScene, since this path also runs when there is no payload
            // at all.
            string menu = loadedFrom123 ? NumbersMenuScene : MenuScene;
            var overlay = ActivityServices.Overlay;
            overlay?.Show(new LoadSceneContext(menu, null, false, false, null), UIOverlayTransitionType.FORWARD, 0f);
            ActivityServices.Get<IDialogService>()?.ShowError(DialogString.ErrorUnspecified.GetLocalisedString(), null, null);
            SceneTransitions.Forward(menu, UIOverlayTransitionType.BACKWARD, 1f);
        }

        /// <summary>The level asset address: prefix + section path + "/" + index with at least two digits.</summary>
        public static string LevelAddress(Section section, int index) => section.path + "/" + index.ToString("00", CultureInfo.InvariantCulture);

        /// <summary>
        /// Gives null, without trying a load, for a missing table, an index out of range or an
        /// empty path, so callers can pass unchecked values.
        /// </summary>
        private LevelParameters? LoadLevelAsset(int section, int index)
        {
            if (LevelInfo is null || section < 0 || section >= LevelInfo.sections.Length || index < 0) return null;
            var s = LevelInfo.sections[section];
            if (string.IsNullOrEmpty(s.path)) return null;
            return ShapesContent.Load<LevelParameters>(LevelAddress(s, index), ".asset");
        }

        /// <summary>
        /// Whether the section has a level after the current one. The loaded bundle is asked first, so the normal end of
        /// a section logs no failed load.
        /// </summary>
        public bool HasNextLevel()
        {
            // Only looks ahead: with lastLevelIndex 4 it asks for address "05" and leaves the
            // progression as it was.
            int section = SceneLoader.lastSectionIndex, next = SceneLoader.lastLevelIndex + 1;
            if (LevelInfo is null || section < 0 || section >= LevelInfo.sections.Length || string.IsNullOrEmpty(LevelInfo.sections[section].path)) return false;
            // Only a definite false ends the check here; a null answer falls through to the real
            // load below.
            if (ShapesContent.Has(LevelAddress(LevelInfo.sections[section], next), ".asset") == false) return false;
            return LoadLevelAsset(section, next) is not null;
        }

        /// <summary>Ends the activity after the section's last level: the overlay shows the way back with the completion button.</summary>
        public void CompleteGame()
        {
            ActivityServices.SendActivity(AnalyticsNames.activityComplete, AnalyticsNames.activityShapes);
            // From here the level index is 0 again, so anything that needs the finished level's
            // index must read it earlier.
            SceneLoader.ResetProgression();
            ActivityServices.Overlay?.Show(new LoadSceneContext(CompletionScene, null, false, true, null), UIOverlayTransitionType.FORWARD, 0f);
            ActivityServices.OverlayNavigation?.Hide();
            HookCompleteButton();
            if (GameController.In(this.App()) is { } gc) ShapesSectionEnd.Show(gc.Transform);
        }

        /// <summary>The completion button leads to the scene the completion's context names.</summary>
        private void HookCompleteButton()
        {
            if ((ActivityServices.Overlay as UIOverlay)?.View?.CompleteActivityButton is not { } button) return;
            // Removes a listener from an earlier completion first, so one press starts one
            // transition.
            UnhookCompleteButton();
            // The scene is fixed now, so a later change of loadedFrom123 does not redirect the
            // button.
            string scene = CompletionScene;
            completeButtonAction = () =>
            {
                // Takes itself off before leaving, so a second press during the transition does
                // nothing more.
                UnhookCompleteButton();
                SceneTransitions.Forward(scene);
            };
            button.OnClick.AddListener(completeButtonAction);
        }

        /// <summary>
        /// Does nothing when no listener is held, so the button action, HookCompleteButton and
        /// OnDestroy can call it in any order.
        /// </summary>
        private void UnhookCompleteButton()
        {
            if (completeButtonAction is null) return;
            (ActivityServices.Overlay as UIOverlay)?.View?.CompleteActivityButton?.OnClick.RemoveListener(completeButtonAction);
            completeButtonAction = null;
        }

        public void ShowMainMenu()
        {
            ActivityServices.OverlayNavigation?.Hide();
            SceneTransitions.LoadNow(CompletionScene);
        }

        /// <summary>
        /// Clears the level scene and the clones while the shell still exists; base.Free comes last
        /// because ResetScene uses this object's app.
        /// </summary>
        public override void Free()
        {
            SceneLoader.ResetProgression();
            if (cloneEventSystem.Exists()) Destroy(cloneEventSystem!);
            ResetScene();
            CloneObjectsController.Existing?.Free();
            base.Free();
        }

        /// <summary>
        /// With a replay count of 2, requests at 0 or 1 perfect completions load the same level
        /// again, and one at 2 moves to the next index and restarts the count.
        /// </summary>
        private void LoadLevelOnProgression()
        {
            if (SceneLoader.numPerfectLevelCompletions < SceneLoader.numOfReplayLevel) LoadLevel(false);
            else
            {
                SceneLoader.lastLevelIndex++;
                SceneLoader.numPerfectLevelCompletions = 0;
                LoadLevel(true);
            }
        }

        private void LoadLevel(bool isFirstPlayOfLevel)
        {
            var level = LoadLevelAsset(SceneLoader.lastSectionIndex, SceneLoader.lastLevelIndex);
            // Without an asset the current scene stays up and the replay count keeps its value.
            if (level is null) return;
            SceneLoader.numOfReplayLevel = level.numOfReplayLevel;
            level.isFirstPlayOfLevel = isFirstPlayOfLevel;
            // Handed over through a static, so it must be set before CreateScene instantiates the
            // level scene.
            GameController.levelParametersToLoad = levelTestOn && testLevelParameter is not null ? testLevelParameter : level;
            CreateScene();
        }

        private void ResetScene()
        {
            CloneObjectsController.In(this.App()).Clear();
            if (cloneGameScene.Exists()) Destroy(cloneGameScene!);
            // Shadows are searched for across the scenes and not just under the level clone, so
            // destroying the clone is not relied on to remove them.
            foreach (var shadow in GameObject.FindAllInScenes<DynamicShadow>(true)) Destroy(shadow.GameObject);
            ActivityServices.OverlayNavigation?.Hide();
        }

        private void CreateScene()
        {
            ResetScene();
            cloneGameScene = Templates.Contains(gameScenePrefab) ? Templates.Instantiate(gameScenePrefab) : null;
            if (cloneGameScene is null)
            {
                Log.Error("Please check if gamePlayPrefab is assigned");
                return;
            }
            cloneGameScene.GetComponent<ObjectsVisibleController>()?.MakeVisible(gameSetting?.showMemuWhenGameStart ?? true);
            // Must follow ResetScene, which hides the arrows.
            ShowBeats();
        }

        private void ShowBeats()
        {
            if (LevelInfo is null || SceneLoader.lastSectionIndex < 0 || SceneLoader.lastSectionIndex >= LevelInfo.sections.Length) return;
            var beats = LevelInfo.sections[SceneLoader.lastSectionIndex].navigationBeats;
            // With beats 0, 3, 6 and level 4, k is 1: previous jumps to 0 and next to 6. With
            // beats 3, 6 and level 1, k is -1: there is no previous, and next jumps to beats[0],
            // which is 3.
            int k = CurrentBeat(beats, SceneLoader.lastLevelIndex);
            if (beats.Length == 0) return;
            Action? previous = k > 0 ? () => JumpTo(beats[k - 1]) : null;
            Action? next = k < beats.Length - 1 ? () => JumpTo(beats[k + 1]) : null;
            ActivityServices.OverlayNavigation?.Show(previous, next);
        }

        /// <summary>
        /// The beat of the level: the position of the last beat (in array order) at most the level, else that of the
        /// beat 0, else -1.
        /// </summary>
        public static int CurrentBeat(int[] beats, int level)
        {
            int k = -1;
            for (int i = 0; i < beats.Length; i++)
                if (beats[i] <= level) k = i;
            // Reached when no beat is at or below the level. A beat of 0 would already have
            // matched a level of 0 or more, so this finds one only for a negative level, as with
            // beats 0, 3 and level -1, which gives 0.
            if (k < 0) k = Array.IndexOf(beats, 0);
            return k;
        }

        private void JumpTo(int level)
        {
            // The index changes at once but the scene only when the fade calls back, so during the
            // fade lastLevelIndex already names the target. Without a current GameController no
            // load follows.
            SceneLoader.lastLevelIndex = level;
            GameController.In(this.App())?.Fade(GameController.ClearWhite, Color.White, 1f, () => LoadLevel(false));
        }
    }
}
