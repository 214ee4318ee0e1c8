/*
 * Drives one coding challenge from scene load to scene exit. Awake takes the queued settings and
 * swaps in the challenge's objects, and Start lays out the board, sizes the program and hooks up
 * the canvas buttons. Edits then change the direction array until Run hands its filled entries to
 * the walker. When the walk ends, OnMovementEnded either resets for another try or schedules
 * PlayNextChallenge, which queues the settings for the next scene before leaving this one. The
 * running, started and leaving flags decide which calls are accepted at each stage.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Coding.Activity.Character;
using Velk.Coding.Activity.SceneManagement;
using Velk.Coding.Activity.Theme;
using Velk.Coding.Messaging;
using Velk.Coding.Menu;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Wumblet.App.Activities.Coding;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.Coding.Activity
{
    /// <summary>
    /// The controller of one coding challenge: takes the challenge from the "Coding" channel, puts its board, walker,
    /// camera rig and prize in place of the scene's defaults, keeps the program (one direction per slot), runs and
    /// resets it, and moves on to the next challenge, the next level or free play. Its static <see cref="Instance"/> is
    /// the live manager.
    /// </summary>
    public sealed class CodingManager : Behaviour
    {
        public const string _codingSceneName = "SCN_CodeScene";
        public const string _playingSceneName = "SCN_Playscene";
        public const string MenuSceneName = "SCN_Coding_MainMenu";
        public const float _overlayDuration = 2.5f;
        public const float PlaySceneOverlayDuration = 6.0f;

        public Board? _board;
        public Walker? _walker;
        public Prize? _objectiveTransform;
        public CameraController? _cameraController;
        public ParticlesController? _particlesController;
        public CodingCanvas? _codingCanvas;
        /// <summary>
        /// Seconds between the walker stopping on the destination tile and PlayNextChallenge, which
        /// OnMovementEnded starts through Invoke.
        /// </summary>
        public float _delayToNextChallenge = 1f;
        public AudioClip? _removeCommandSFX, _challengeCompletedSFX, _levelCompletedSFX, _walkerDisappearSFX;
        public AudioSource? _audioSource;
        /// <summary>
        /// One entry per command slot, with None marking an empty one. Start sizes it from the
        /// board's CommandSize; until then it has no entries, so indexed edits fall outside it and
        /// are ignored.
        /// </summary>
        public DirectionEnum[] _directions = Array.Empty<DirectionEnum>();
        /// <summary>
        /// Index into _directions, not into the shortened path given to the walker; -1 means that
        /// no instruction of the run has been reached yet.
        /// </summary>
        public int _currentInstructionIndex = -1;
        /// <summary>
        /// Set at the start of Run, before the camera moves, and cleared by a reset. Reaching the
        /// destination does not clear it, so adding and removing commands stays refused while the
        /// next scene is being prepared.
        /// </summary>
        public bool _isRunning;
        /// <summary>
        /// Tiles that SpawnObstacles locked with an obstacle; StopAndReset resets each of them, so
        /// a tile locked without being listed here would miss the reset.
        /// </summary>
        public readonly List<Tile> _blockedTiles = new();
        public LevelDescriptor? _currentLevel;
        public int _currentChallengeIndex = -1;
        private bool _prizeCollected;
        public RunButtonHint? _hint;
        public CodingLoadSceneContextSetup? _loadSceneContext;
        /// <summary>
        /// Becomes true only on the last line of Start. Each early return there leaves it false,
        /// and Run then does nothing.
        /// </summary>
        private bool _started;
        /// <summary>
        /// One-way latch used by Leave: once set it is not cleared, so one manager starts at most
        /// one scene change.
        /// </summary>
        private bool _leaving;

        public static CodingManager? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<CodingManager>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static CodingManager? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<CodingManager>();

        public Board? Board => _board;
        public Walker? Walker => _walker;
        public Prize? Prize => _objectiveTransform;
        public bool IsRunning => _isRunning;
        public LevelDescriptor? CurrentLevel => _currentLevel;
        public int CurrentChallengeIndex => _currentChallengeIndex;
        /// <summary>
        /// Exposes the live array rather than a copy, so a caller sees later edits; Start replaces
        /// the array, so a reference taken before that goes stale.
        /// </summary>
        public IReadOnlyList<DirectionEnum> Program => _directions;
        public int CurrentInstructionIndex => _currentInstructionIndex;
        public IReadOnlyList<Tile> BlockedTiles => _blockedTiles;

        /// <summary>
        /// Collecting the prize also locks the reset: the setter disables the reset button, and
        /// StopAndReset returns early while this is true. Setting it back to false enables the
        /// button again.
        /// </summary>
        public bool PrizeCollected
        {
            get => _prizeCollected;
            set
            {
                _prizeCollected = value;
                if (_codingCanvas is not null) _codingCanvas.ResetButtonInteractable = !value;
            }
        }

        protected override void Awake()
        {
            var app = this.App();
            // A second manager in the same app destroys its own object and returns before reading
            // the channel, so the queued settings are left for the live one.
            if (app.GetInstance<CodingManager>() is { } live && live != this && live.Exists())
            {
                Destroy(GameObject);
                return;
            }
            app.SetInstance(this);
            _audioSource = GetComponent<AudioSource>();
            var messaging = MessagingManager.In(this.App());
            CodingSettingsEvent? settings = null;
            if (messaging.HasQueueItems(ActivityStringConstants.CODING_CHANNEL))
                settings = messaging.DequeueMessage(ActivityStringConstants.CODING_CHANNEL) as CodingSettingsEvent;
            // A level that reports a problem is logged and not stored. _currentLevel then stays
            // null, which makes Start go back to the menu instead of playing the scene's default
            // board.
            if (settings?.Level is { } refused && refused.Problem() is { } problem)
                Log.Error("CodingManager - the level \"" + Log.Escape(refused.Name) + "\" cannot be played: " + problem);
            else if (settings?.Level is { } level && settings.CurrentChallenge >= 0 && settings.CurrentChallenge < level.Challenges.Length)
            {
                _currentLevel = level;
                _currentChallengeIndex = settings.CurrentChallenge;
                ApplyChallenge(level.Challenges[_currentChallengeIndex]);
            }
            else Log.Error("No level settings have found, using default level.");
        }

        protected override void OnDestroy() => this.App().ClearInstance(this);

        /// <summary>
        /// Runs inside Awake, so the walker, board, camera and prize fields already point at the
        /// challenge's own objects when Start reads them. Needs _currentLevel and
        /// _currentChallengeIndex to be set first, because the prize is looked up through them.
        /// </summary>
        private void ApplyChallenge(ChallengeSetting setting)
        {
            if (setting.ShouldHintRunButton)
            {
                _hint = GameObject.AddComponent<RunButtonHint>();
                if (_codingCanvas is not null) _hint.Setup(_codingCanvas);
            }
            _walker = Replace(_walker, setting.WalkerPrefab, "Walker");
            _board = Replace(_board, setting.BoardPrefab, "Board");
            _cameraController = Replace(_cameraController, setting.CameraController, "Camera Controller");
            var prize = _currentLevel!.GetPrizePrefab(_currentChallengeIndex, out bool replaceLook);
            _objectiveTransform = Replace(_objectiveTransform, prize, "Prize");
            // When the level's prize also replaces the destination's look, the children of that
            // tile are hidden. This has to follow the board swap, or the tile would belong to the
            // default board.
            if (replaceLook && _board?.DestinyTile is { } destiny)
                foreach (var child in destiny.Transform.Children.ToArray()) child.GameObject.SetActive(false);
        }

        /// <summary>The template's new object in place of the default one; without a template the default stays.</summary>
        private static T? Replace<T>(T? current, Template? template, string name) where T : Component
        {
            if (template is null)
            {
                Log.Error(name + " is missing in the CodingSettingsEvent, using default instead.");
                return current;
            }
            // The parent is read before the old object is destroyed, so the new one takes the same
            // place in the hierarchy.
            var parent = current?.Transform.Parent;
            if (current is not null) DestroyImmediate(current.GameObject);
            var go = template.Instantiate(parent);
            // The component may sit on the template's root or on a child. If neither has it the
            // result is null, and for the walker, prize or board Start then stops with an error.
            return go.GetComponent<T>() ?? go.GetComponentInChildren<T>();
        }

        protected override void Start()
        {
            if (_walker is null || _objectiveTransform is null || _board is null)
            {
                Log.Error("Missing walker, objectiveTransform or board in the CodingManager.");
                return;
            }
            if (_currentLevel is null)
            {
                // A board played without its level could never move on: the child goes back to the level menu.
                LeaveToMenu();
                return;
            }
            var origin = _board.OriginTile;
            var destiny = _board.DestinyTile;
            // Without both an origin and a destination tile there is nowhere to start or finish,
            // so the challenge is abandoned for the menu.
            if (origin is null || destiny is null)
            {
                LeaveToMenu();
                return;
            }
            _objectiveTransform.Setup(destiny.Transform.Position, origin.Transform.Position, _walker);
            PlaceWalkerOnOrigin();
            // Each slot starts as None: a CommandSize of 4 gives four empty entries, matching the
            // number of commands the canvas is told to spawn.
            _directions = Enumerable.Repeat(DirectionEnum.None, _board.CommandSize).ToArray();
            _codingCanvas?.SpawnCommands(_board.CommandSize, _board.Tips);
            SpawnObstacles();
            _cameraController?.Reset(false);
            if (_codingCanvas is not null)
            {
                _codingCanvas.RunButtonAction = Run;
                _codingCanvas.ResetButtonAction = () => StopAndReset();
                // The program is still empty here; the button is enabled when a command is added.
                _codingCanvas.RunButtonInteractable = false;
            }
            if (_currentLevel.ThemeOverride is { } theme)
            {
                if (GetComponent<ThemeSwitcher>() is { } switcher) switcher.SwitchTheme(theme, _codingCanvas, _board.Tiles, _objectiveTransform);
                else Log.Error("No Theme switcher present in coding manager, unable to switch themes");
            }
            _loadSceneContext = GetComponent<CodingLoadSceneContextSetup>();
            // The start event goes out only for the first challenge, so a level played through
            // reports one start, paired with the completion sent in PlayNextChallenge.
            if (_currentChallengeIndex == 0) SendAnalytics(AnalyticsNames.activityStart);
            _started = true;
        }

        /// <summary>True once the challenge has been set up and can be played.</summary>
        public bool IsReady => _started;

        /// <summary>
        /// Puts the walker on the origin tile and turns it to a yaw of 180 degrees, keeping its
        /// other two angles. Used for the first set-up and again in each reset; does nothing
        /// without a walker or an origin tile.
        /// </summary>
        private void PlaceWalkerOnOrigin()
        {
            if (_walker is null || _board?.OriginTile is not { } origin) return;
            _walker.SetTile(origin, true);
            var e = _walker.Transform.EulerAngles;
            _walker.Transform.EulerAngles = new Vector3(e.X, 180f, e.Z);
        }

        private void SpawnObstacles()
        {
            if (_board is null) return;
            foreach (var block in _board.Blocks)
            {
                var tiles = block.GetTile();
                if (block.ButtonTile is not null) block.ButtonTile.BlockedTile = new List<Tile>();
                foreach (var tile in tiles)
                {
                    // Only a tile that is not yet blocked gets an obstacle, and only when the
                    // block supplies a template. The button tile below still receives every tile
                    // of the block, including those skipped here.
                    if (!tile.IsBlocked && block.GetBlockPrefab() is { } template)
                    {
                        var go = template.Instantiate(tile.Transform.Position, Quaternion.Identity, _board.Transform);
                        if (go.GetComponent<Obstacle>() is { } obstacle)
                        {
                            tile.Lock(obstacle, _board.BlockedTileMaterial);
                            _blockedTiles.Add(tile);
                        }
                    }
                    block.ButtonTile?.BlockedTile.Add(tile);
                }
            }
        }

        // ---- editing the program ----

        public void AddInstructionOnFreeSlot(DirectionEnum direction, Sprite? directionSprite)
        {
            if (_isRunning) return;
            // Fills the first empty slot, so gaps are used before the end: with [A, None, B] the
            // new command goes to index 1. A full row gives -1 and the call changes nothing.
            int slot = Array.IndexOf(_directions, DirectionEnum.None);
            if (slot < 0) return;
            _directions[slot] = direction;
            _codingCanvas?.SetSprite(slot, directionSprite, direction);
            _walker?.WindUp();
            _hint?.StartTimer();
            if (_codingCanvas is not null) _codingCanvas.RunButtonInteractable = true;
        }

        /// <summary>
        /// Stores the direction of a slot whose picture the caller has already set. With windUp
        /// true the walker reacts, the hint timer starts and the run button is enabled; with false
        /// only the array changes. It does not test for a running program, so callers do, as
        /// CommandSlot.OnDrop does.
        /// </summary>
        public void SetDirection(int id, DirectionEnum direction, bool windUp)
        {
            if (windUp)
            {
                _walker?.WindUp();
                _hint?.StartTimer();
                if (_codingCanvas is not null) _codingCanvas.RunButtonInteractable = true;
            }
            if (id >= 0 && id < _directions.Length) _directions[id] = direction;
        }

        /// <summary>
        /// Empties the entry only; the caller clears the slot's picture, as
        /// CommandSlot.RemoveDirection does. Once the last command is gone the hint timer stops and
        /// the run button is disabled.
        /// </summary>
        public void RemoveInstruction(int index)
        {
            if (_isRunning) return;
            PlaySFX(_removeCommandSFX);
            if (index >= 0 && index < _directions.Length) _directions[index] = DirectionEnum.None;
            if (_directions.All(d => d == DirectionEnum.None))
            {
                _hint?.StopTimer();
                if (_codingCanvas is not null) _codingCanvas.RunButtonInteractable = false;
            }
        }

        /// <summary>
        /// Has no running check, because StopAndReset calls it while the run flag is still set.
        /// Only filled slots have their picture cleared.
        /// </summary>
        public void RemoveAllIntructions()
        {
            _hint?.StopTimer();
            if (_codingCanvas is not null) _codingCanvas.RunButtonInteractable = false;
            for (int i = 0; i < _directions.Length; i++)
            {
                if (_directions[i] == DirectionEnum.None) continue;
                _directions[i] = DirectionEnum.None;
                _codingCanvas?.ClearSprite(i);
            }
        }

        public void CleanSelectedSlot() => _codingCanvas?.ClearSelection();

        // ---- running ----

        public void Run()
        {
            if (_isRunning || !_started) return;
            // Set before the camera moves, so that a second press or an edit during the camera
            // movement is refused; the walker starts only when that movement calls back.
            _isRunning = true;
            // A failure left over from an earlier run never marks a command of this one.
            _codingCanvas?.ClearWrongCommand();
            _codingCanvas?.HideSidePanel(true);
            if (_cameraController is not null) _cameraController.MoveCamera(CameraMovement.FromTopToSide, StartMovement);
            else StartMovement();
        }

        private void StartMovement()
        {
            if (_walker is null) return;
            // The walker gets the commands without the gaps: [None, A, None, B] becomes [A, B].
            // NextInstructionExecuted maps its steps back to slots.
            _walker.SetPath(_directions.Where(d => d != DirectionEnum.None).ToArray());
            _currentInstructionIndex = -1;
            _walker.StartMovement();
        }

        /// <summary>
        /// Moves the index to the next filled slot. For [None, A, None, B] successive calls go from
        /// -1 to 1 and then to 3; a further call finds nothing and leaves it at 3.
        /// </summary>
        public void NextInstructionExecuted()
        {
            for (int i = _currentInstructionIndex + 1; i < _directions.Length; i++)
                if (_directions[i] != DirectionEnum.None)
                {
                    _currentInstructionIndex = i;
                    return;
                }
        }

        public void UpdateInstructionIndicator() => _codingCanvas?.SelectCommand(_currentInstructionIndex);

        public void WrongCommandExecuted() => _codingCanvas?.WrongCommand();

        public void OnMovementEnded(Tile currentTile)
        {
            // Success depends on the tile where the walk ends, not on crossing the destination.
            // Any other final tile resets the challenge and empties the program.
            if (_board is not null && currentTile == _board.DestinyTile) Invoke(nameof(PlayNextChallenge), _delayToNextChallenge);
            else StopAndReset(true);
        }

        public void PlayParticle(string key, Vector3 position) => _particlesController?.Play(key, position);

        public void ColliderlessCollect() => _walker?.ColliderlessCollect();

        public void StopAndReset() => StopAndReset(true);

        /// <summary>
        /// Ends a run and restores the board; passing false keeps the program. The selection is
        /// cleared even when a collected prize refuses the rest. The walker's fade-out and the
        /// camera's return run side by side, and AfterReset brings the walker back once both are
        /// over.
        /// </summary>
        public void StopAndReset(bool removeInstruction)
        {
            _codingCanvas?.ClearSelection();
            if (PrizeCollected) return;
            if (removeInstruction) RemoveAllIntructions();
            _codingCanvas?.ResetCommandSelectionArrow();
            // The failure of the run being reset is over: the next run starts with a clean indicator.
            _codingCanvas?.ClearWrongCommand();
            _isRunning = false;
            _walker?.Stop();
            PlaySFX(_walkerDisappearSFX);
            _walker?.SetActive(false, () =>
            {
                PlaceWalkerOnOrigin();
            });
            _board?.BroadcastMessage("Stop", MessageOptions.IncludeInactive);
            foreach (var tile in _blockedTiles) tile.Reset();
            if (_cameraController is not null) _cameraController.MoveCamera(CameraMovement.FromSideToTop, AfterReset);
            else AfterReset();
        }

        private void AfterReset()
        {
            _isRunning = false;
            if (_walker is null) return;
            // The fade-out may still run: show the walker again once it has gone.
            StartCoroutine(FadeInWhenHidden());
        }

        private IEnumerator FadeInWhenHidden()
        {
            while (_walker is not null && _walker.GameObject.ActiveSelf) yield return null;
            // The walker may have disappeared during the wait, so it is tested again before being
            // placed and shown.
            if (_walker is null) yield break;
            PlaceWalkerOnOrigin();
            _walker.SetActive(true, () => _codingCanvas?.OnRestart());
        }

        // ---- moving on ----

        public void PlayNextChallenge()
        {
            if (_currentLevel is not { } level) return;
            var messaging = MessagingManager.In(this.App());
            // Queued before leaving, since the next scene's manager reads the channel in its
            // Awake. If a next level follows, the second Queue call below clears this message and
            // replaces it.
            Queue(new CodingSettingsEvent { Level = level, CurrentChallenge = _currentChallengeIndex + 1 });
            var overlay = ServiceContainer.GetService<IUIOverlay>();
            // With 3 challenges, index 1 moves on to challenge 2, while index 2 ends the level and
            // leads to the next level or to free play.
            if (_currentChallengeIndex < 0 || _currentChallengeIndex >= level.Challenges.Length - 1)
            {
                AudioService?.SetAudioState(AudioState.Silent, 1f);
                PlaySFX(_levelCompletedSFX);
                _codingCanvas?.DisablePanels();
                _codingCanvas?.StartOverlay(_overlayDuration);
                ChallengeUnlockController.SetLevelComplete(level.Name);
                if (level.IsThereNextLevel)
                {
                    var next = level.GetNextLevel(true)!;
                    Queue(new CodingSettingsEvent { Level = next, CurrentChallenge = 0 });
                    Leave(overlay, _overlayDuration, _codingSceneName);
                }
                else Leave(overlay, PlaySceneOverlayDuration, _playingSceneName);
            }
            else
            {
                PlaySFX(_challengeCompletedSFX);
                _codingCanvas?.DisableSidePanel();
                _codingCanvas?.StartOverlay(_overlayDuration);
                Leave(overlay, _overlayDuration, _codingSceneName);
            }
            if (level.Challenges.Length == _currentChallengeIndex + 1) SendAnalytics(AnalyticsNames.activityComplete);
        }

        /// <summary>Queues the only message of the "Coding" channel: whatever an earlier scene left there goes first.</summary>
        private static void Queue(CodingSettingsEvent e)
        {
            var messaging = MessagingManager.Instance;
            messaging.ClearChannel(ActivityStringConstants.CODING_CHANNEL);
            messaging.QueueMessage(ActivityStringConstants.CODING_CHANNEL, e);
        }

        /// <summary>
        /// Only the first call has an effect, so repeated requests cannot load two scenes. With an
        /// overlay the load waits for its callback; without one it starts at once and the duration
        /// is unused.
        /// </summary>
        private void Leave(IUIOverlay? overlay, float duration, string scene)
        {
            if (_leaving) return;
            _leaving = true;
            if (overlay is null) LoadNextScene(scene);
            else overlay.Hide(() => LoadNextScene(scene), UIOverlayTransitionType.NONE, duration);
        }

        private void LeaveToMenu()
        {
            Log.Warning("CodingManager::Start - no level to play: back to the level menu");
            Leave(ServiceContainer.GetService<IUIOverlay>(), 1f, MenuSceneName);
        }

        public void LoadNextScene(string sceneName) => StartCoroutine(LoadRoutine(sceneName));

        private IEnumerator LoadRoutine(string sceneName)
        {
            var op = Runtime.Scenes.LoadSceneAsync(sceneName);
            while (!op.IsDone) yield return null;
        }

        public void StartOverlay(float duration) => _codingCanvas?.StartOverlay(duration);

        public void PlaySFX(AudioClip? clip)
        {
            // The single audio source holds one clip at a time, so a new sound takes the place of
            // the one before it. A missing source or clip is silently skipped.
            if (_audioSource is null || clip is null) return;
            _audioSource.Clip = clip;
            _audioSource.Play();
        }

        private void SendAnalytics(string id)
        {
            if (_currentLevel is null) return;
            if (ServiceContainer.HasService<AnalyticsService>())
                ServiceContainer.GetService<AnalyticsService>()?.Send(id, AnalyticsNames.activityName, AnalyticsName(_currentLevel.Name));
        }

        /// <summary>"coding_" + the level's name; a name that already starts with "coding_" ("coding_level_1") is used as it is.</summary>
        public static string AnalyticsName(string levelName)
        {
            var prefix = AnalyticsNames.activityCoding + "_";
            // The comparison is case-sensitive: "level_1" becomes "coding_level_1", and "Coding_1"
            // becomes "coding_Coding_1".
            return levelName.StartsWith(prefix, StringComparison.Ordinal) ? levelName : prefix + levelName;
        }

        private static IAudioManagementService? AudioService =>
            ServiceContainer.HasService<IAudioManagementService>() ? ServiceContainer.GetService<IAudioManagementService>() : null;
    }
}
