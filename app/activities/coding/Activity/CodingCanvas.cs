/*
 * Runs the panels, slots, buttons and slot indicator of a command editor, with the movements done
 * as coroutines. Awake checks the required references and hooks up the buttons, Start records
 * resting positions, and SpawnCommands fills the slot array that the index-based methods use.
 * While a program runs, SelectCommand slides the indicator to a slot; a failure noted by
 * WrongCommand is shown as a shake when the slide ends. OnRun and OnRestart swap the run and reset
 * buttons.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Velk.Coding.Activity
{
    /// <summary>
    /// The command UI of a challenge: the palette in the side panel, the row of slots in the bottom panel, run and reset,
    /// the indicator over the slot being carried out (it shakes when that command fails), the full-screen overlay faded
    /// in before the scene changes, and the run button's wobble.
    /// </summary>
    public sealed class CodingCanvas : Behaviour
    {
        public RectTransform? DraggableAnchor;
        public Image? _imageOverlay;
        public GameObject? _sidePanel;
        public RectTransform? _sidePanelHolderTransform;
        public float _sideHideDuration = 0.4f;
        public GameObject? _bottomPanel;
        public RectTransform? _commandIndicator;
        public float _commandIndicatorDuration = 0.25f;
        public float _shakeDuration = 0.5f;
        public float _shakeIntensity = 14f;
        /// <summary>
        /// Sideways offset over the shake as a share of _shakeIntensity; it begins and ends at 0,
        /// so the indicator finishes where it started.
        /// </summary>
        public AnimationCurve _wrongCommandCurve = new(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.35f, -1f), new Keyframe(0.55f, 0.8f), new Keyframe(0.75f, -0.5f), new Keyframe(1f, 0f));
        public RectTransform? _commandsPanel;
        public Func<Transform, CommandSlot>? _commandSlotPrefab;
        public Button? _runButton, _resetButton;
        /// <summary>
        /// Amount added to the button's scale: a button at scale 1 peaks at 1.18 after 30 percent
        /// of the time and ends at 1.
        /// </summary>
        public AnimationCurve _runButtonWobble = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 0.18f), new Keyframe(0.6f, -0.06f), new Keyframe(1f, 0f));
        public float _runButtonWobbleDuration = 0.25f;
        public AudioClip? _runButtonSFX, _runButtonWobbleSFX, _resetButtonSFX, _indicatorSFX;
        public AudioSource? _audioSource;
        public Canvas? _canvas;
        public CommandSlot[] _commandSlots = Array.Empty<CommandSlot>();
        public float _sidePanelWidth = 320f;
        /// <summary>
        /// Resting positions on screen, recorded in Start; slides and resets are measured from
        /// them.
        /// </summary>
        public Vector2 _sidePanelOrigin, _indicatorOrigin;
        public Coroutine? _hideSidePanelRoutine, _indicatorRoutine;
        /// <summary>
        /// A failure waiting to be shown; it stays set until a shake has run to its end or
        /// ClearWrongCommand drops it.
        /// </summary>
        public bool _wrongCommand;
        private bool _ready;

        public RectTransform? CommandsPanel => _commandsPanel;
        public IReadOnlyList<CommandSlot> Slots => _commandSlots;
        public bool WrongCommandFlag => _wrongCommand;
        public bool IsShaking { get; private set; }

        /// <summary>
        /// Assigning adds a listener and keeps those already there, including OnRun from Awake.
        /// </summary>
        public Action RunButtonAction { set => _runButton?.OnClick.AddListener(value); }
        public Action ResetButtonAction { set => _resetButton?.OnClick.AddListener(value); }
        public bool RunButtonInteractable { set { if (_runButton is not null) _runButton.Interactable = value; } }
        public bool ResetButtonInteractable { set { if (_resetButton is not null) _resetButton.Interactable = value; } }

        private float Scale => _canvas?.ScaleFactor ?? 1f;

        /// <summary>
        /// Each missing reference logs an error and returns early, which leaves _ready false and
        /// the button handlers unattached.
        /// </summary>
        protected override void Awake()
        {
            if (_commandSlotPrefab is null || _commandsPanel is null)
            {
                Log.Error("Missing command slot prefab or command panel in the CodingManager.");
                return;
            }
            if (_runButton is null)
            {
                Log.Error("Missing run button reference in the CodingCanvas.");
                return;
            }
            if (_resetButton is null)
            {
                Log.Error("Missing reset button reference in the CodingCanvas.");
                return;
            }
            _audioSource = GetComponent<AudioSource>();
            _canvas = GetComponent<Canvas>();
            if (_audioSource is null)
            {
                Log.Error("Missing AudioSource Component in the CodingCanvas.");
                return;
            }
            _runButton.OnClick.AddListener(OnRun);
            _resetButton.OnClick.AddListener(OnRestartClicked);
            _ready = true;
        }

        protected override void Start()
        {
            // Screen positions are known once the canvas has been laid out.
            if (_sidePanelHolderTransform is not null) _sidePanelOrigin = ToV2(_sidePanelHolderTransform.Transform.Position);
            if (_commandIndicator is not null) _indicatorOrigin = ToV2(_commandIndicator.Transform.Position);
            ShowIndicator(false);
        }

        private static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);

        public void SpawnCommands(int commandSize, Sprite?[] tips)
        {
            if (_commandSlotPrefab is null || _commandsPanel is null) return;
            _commandSlots = new CommandSlot[commandSize];
            for (int i = 0; i < commandSize; i++)
            {
                var slot = _commandSlotPrefab(_commandsPanel.Transform);
                slot.Index = i;
                slot.CodingCanvas = this;
                // There may be fewer tips than slots; the remaining slots get no hint.
                if (i < tips.Length) slot.SetHint(tips[i]);
                _commandSlots[i] = slot;
            }
            // Placement takes the full array, so it has to wait until the loop has filled it.
            Wumblet.App.Activities.Coding.CodingLayout.PlaceSlots(_commandsPanel, _commandSlots);
        }

        public void HideSidePanel(bool hide)
        {
            if (_sidePanelHolderTransform is null) return;
            if (_hideSidePanelRoutine is not null) StopCoroutine(_hideSidePanelRoutine);
            // The target is reckoned from the recorded origin, not from the present position, so a
            // slide broken off halfway causes no drift. Hiding moves the panel right by its width
            // in screen units: 320 at scale 2 gives 640.
            var target = _sidePanelOrigin + (hide ? new Vector2(_sidePanelWidth * Scale, 0f) : Vector2.Zero);
            _hideSidePanelRoutine = StartCoroutine(MoveUi(_sidePanelHolderTransform.Transform, target, _sideHideDuration, null, false));
        }

        public void DisableSidePanel() => _sidePanel?.SetActive(false);

        public void DisablePanels()
        {
            _sidePanel?.SetActive(false);
            _bottomPanel?.SetActive(false);
        }

        public void ResetCommandSelectionArrow()
        {
            HideSidePanel(false);
            ClearSelection();
        }

        public void SelectCommand(int index)
        {
            if (_commandIndicator is null || index < 0 || index >= _commandSlots.Length) return;
            // A slide or shake still running would go on moving the same transform, so it is
            // stopped first.
            if (_indicatorRoutine is not null) StopCoroutine(_indicatorRoutine);
            IsShaking = false;
            ShowIndicator(true);
            var slotPos = _commandSlots[index].Transform.Position;
            // Takes the slot's horizontal position and keeps the indicator's own height.
            var target = new Vector2(slotPos.X, _commandIndicator.Transform.Position.Y);
            // The check is passed as the follow-up, so a command that fails during the slide
            // shakes the indicator after it arrives.
            _indicatorRoutine = StartCoroutine(MoveUi(_commandIndicator.Transform, target, _commandIndicatorDuration, CheckForWrongCommand, true));
        }

        public void CheckForWrongCommand()
        {
            if (!_wrongCommand || _commandIndicator is null) return;
            _indicatorRoutine = StartCoroutine(Shake(_commandIndicator.Transform));
        }

        private IEnumerator Shake(Transform t)
        {
            IsShaking = true;
            // Offsets are added to this fixed start rather than to the current position, so they
            // do not pile up from frame to frame.
            var start = t.Position;
            float progress = 0f;
            while (progress < 1f)
            {
                progress += Time.DeltaTime / _shakeDuration;
                t.Position = start + new Vector3(_shakeIntensity * Scale * _wrongCommandCurve.Evaluate(Math.Min(progress, 1f)), 0f, 0f);
                yield return null;
            }
            _wrongCommand = false;
            IsShaking = false;
            _indicatorRoutine = null;
        }

        public void WrongCommand() => _wrongCommand = true;

        /// <summary>Forgets a failure not yet shown (a reset or a new run ends what it belonged to).</summary>
        public void ClearWrongCommand() => _wrongCommand = false;

        public void ClearSelection()
        {
            if (_indicatorRoutine is not null) StopCoroutine(_indicatorRoutine);
            // The indicator goes back to rest here, but a failure not yet shown stays noted;
            // ClearWrongCommand is the call that drops it.
            _indicatorRoutine = null;
            IsShaking = false;
            if (_commandIndicator is not null) _commandIndicator.Transform.Position = new Vector3(_indicatorOrigin, 0f);
            ShowIndicator(false);
        }

        /// <summary>The indicator is seen only while it marks a slot; at its resting place it is hidden.</summary>
        private void ShowIndicator(bool show)
        {
            if (_commandIndicator?.GameObject.GetComponent<Image>() is { } img) img.Enabled = show;
        }

        private IEnumerator MoveUi(Transform t, Vector2 target, float duration, Action? followUp, bool withSound)
        {
            var start = ToV2(t.Position);
            float progress = 0f;
            while (progress < 1f)
            {
                // The lower bound avoids a division by zero; a duration of 0 practically finishes
                // in the first step.
                progress += Time.DeltaTime / Math.Max(1e-4f, duration);
                t.Position = new Vector3(Vector2.Lerp(start, target, Math.Min(progress, 1f)), 0f);
                yield return null;
            }
            // The sound and follow-up belong to the arrival, so a slide that is stopped early
            // triggers neither.
            if (withSound) PlaySFX(_indicatorSFX);
            followUp?.Invoke();
        }

        public void SetSprite(int commandIndex, Sprite? picture, DirectionEnum direction)
        {
            // An index outside the row is ignored, so callers need not know the number of slots.
            if (commandIndex >= 0 && commandIndex < _commandSlots.Length) _commandSlots[commandIndex].SetDirection(picture, direction);
        }

        public void ClearSprite(int commandIndex)
        {
            if (commandIndex >= 0 && commandIndex < _commandSlots.Length) _commandSlots[commandIndex].ClearSprite();
        }

        public void OnRun()
        {
            PlaySFX(_runButtonSFX);
            _runButton?.GameObject.SetActive(false);
            _resetButton?.GameObject.SetActive(true);
            // OnRestartClicked switched the button off, so it must be made usable again for the
            // new run.
            ResetButtonInteractable = true;
        }

        public void OnRestartClicked()
        {
            ClearSelection();
            PlaySFX(_resetButtonSFX);
            // Blocks a second click until the next run; the run button returns separately, when
            // OnRestart is called.
            ResetButtonInteractable = false;
        }

        public void OnRestart()
        {
            _runButton?.GameObject.SetActive(true);
            _resetButton?.GameObject.SetActive(false);
        }

        public void StartOverlay(float duration)
        {
            if (_imageOverlay is null) return;
            // The overlay object is activated before the fade, whose first step sets alpha to 0,
            // so it does not flash up.
            _imageOverlay.GameObject.SetActive(true);
            StartCoroutine(FadeOverlay(_imageOverlay, duration));
        }

        private IEnumerator FadeOverlay(Image overlay, float duration)
        {
            var c = overlay.Color;
            float elapsed = 0f;
            while (true)
            {
                // Time is added after the yield, so the fade starts at exactly 0; the cap makes it
                // end at exactly 1, which also ends the loop.
                float a = Math.Min(elapsed / Math.Max(1e-4f, duration), 1f);
                overlay.Color = new Color(c.R, c.G, c.B, a);
                if (a >= 1f) yield break;
                yield return null;
                elapsed += Time.DeltaTime;
            }
        }

        public void WobbleRunButton()
        {
            if (_runButton is null) return;
            PlaySFX(_runButtonWobbleSFX);
            StartCoroutine(Wobble(_runButton.Transform));
        }

        private IEnumerator Wobble(Transform t)
        {
            var start = t.LocalScale;
            float elapsed = 0f;
            while (elapsed < _runButtonWobbleDuration)
            {
                // The curve value is added equally on the three axes to the scale found at the
                // start.
                t.LocalScale = start + Vector3.One * _runButtonWobble.Evaluate(elapsed / _runButtonWobbleDuration);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            // The loop can end between two samples of the curve, so the starting scale is put back
            // exactly.
            t.LocalScale = start;
        }

        public void PlaySFX(AudioClip? clip)
        {
            if (_audioSource is null || clip is null) return;
            // One source serves the canvas's sounds, so a new clip takes the place of the one
            // before.
            _audioSource.Clip = clip;
            _audioSource.Play();
        }

        /// <summary>
        /// True once Awake has found the slot template, commands panel, both buttons and the audio
        /// source.
        /// </summary>
        public bool IsReady => _ready;
    }
}
