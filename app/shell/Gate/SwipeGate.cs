using System.Collections;
using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using TouchPhase = Wumblet.Engine.TouchPhase;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>
    /// A small parental gate: a panel names one of four directions, and the gate opens only when a grown-up swipes
    /// with two fingers at once that way. A one-finger tap on the panel is a failed attempt (the panel wobbles); a tap
    /// outside the panel, or the back key, closes the gate. Passing raises <see cref="onPass"/>, so the gate can guard
    /// any action.
    /// </summary>
    public sealed class SwipeGate : Behaviour, IHardwareButtonListener
    {
        public enum GateInstructionType { Left = 0, Up = 1, Right = 2, Down = 3, None = 4 }

        /// <summary>Share of the screen height a swipe must travel.</summary>
        public const float MinSwipeShare = 0.2f;
        public const float WobbleAmplitude = 6f;
        public const float WobbleSeconds = 0.75f;
        public const float WobbleFrequency = 40f;

        /// <summary>The instruction panel: touches inside it are on the panel, and it wobbles.</summary>
        public RectTransform? panelRectTransform;
        public bool rerollOnFail;
        public UIText? instructionText;
        public string swipeLeftKey = "", swipeRightKey = "", swipeUpKey = "", swipeDownKey = "";
        public MyGateInstructionTypeEvent onInstructionRolled = new();
        public UIEvent onPass = new();
        /// <summary>Raised when the gate closes without being passed (a tap outside the panel, the back key).</summary>
        public UIEvent onClosed = new();
        /// <summary>The instruction texts by key (the placer's string table); the key itself when none is given.</summary>
        public Func<string, string>? localize;
        public ICanvasCamera? cam;
        public GateInstructionType instructionType = GateInstructionType.Left;
        public float lastTrackingTime;
        public int trackingSwipeGestureID;
        public int touchID;
        public bool fingerStartedOverPanel;
        /// <summary>The gate saw the current single touch begin (the tap that opened the gate began before it and counts for nothing).</summary>
        private bool sawTouchBegin;
        public int wobbleID;

        private static readonly AppSlot<int> LastRoll = new(0);
        private bool multiTouchBefore;
        private bool listening;
        private bool closing;

        /// <summary>The last random roll, shared by every gate of the app.</summary>
        public static int lastRoll { get => LastRoll.Value; set => LastRoll.Value = value; }

        private IHardwareButtonService? HardwareButtons => this.App().Services.Find<IHardwareButtonService>();

        protected override void OnEnable()
        {
            // Two fingers at once: the swipe needs every touch reported.
            multiTouchBefore = Input.MultiTouchEnabled;
            Input.MultiTouchEnabled = true;
        }

        protected override void OnDisable() => Input.MultiTouchEnabled = multiTouchBefore;

        protected override void Start()
        {
            cam = FindCamera();
            if (HardwareButtons is { } buttons)
            {
                buttons.PushListener(this);
                listening = true;
            }
            RollInstruction();
        }

        protected override void OnDestroy()
        {
            if (listening) HardwareButtons?.PopListener(this);
            listening = false;
        }

        int IHardwareButtonListener.BackKeyLayer => BackKeyLayers.FullScreenLayer;

        public void BackButton() => Close("SwipeGate::BackButton - closed");

        /// <summary>The camera of the gate's object or its nearest ancestor (none for a screen overlay).</summary>
        private ICanvasCamera? FindCamera()
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Camera>() is { } camera) return camera;
                if (t.GameObject.GetComponent<Canvas>() is { RenderMode: not RenderMode.ScreenSpaceOverlay, WorldCamera: { } world }) return world;
            }
            return null;
        }

        private string Text(string key) => localize?.Invoke(key) ?? key;

        /// <summary>Rolls a direction other than the last roll, shows its instruction and announces it.</summary>
        public void RollInstruction()
        {
            int r;
            do r = Rng.Range(0, 4);
            while (r == lastRoll);
            lastRoll = r;
            instructionType = r switch
            {
                0 => GateInstructionType.Left,
                1 => GateInstructionType.Down,
                2 => GateInstructionType.Right,
                _ => GateInstructionType.Up,
            };
            if (instructionText is not null)
            {
                instructionText.Text = Text(instructionType switch
                {
                    GateInstructionType.Left => swipeLeftKey,
                    GateInstructionType.Right => swipeRightKey,
                    GateInstructionType.Up => swipeUpKey,
                    _ => swipeDownKey,
                });
            }
            onInstructionRolled.Invoke(instructionType);
        }

        private bool OverPanel(Vector2 screen) =>
            panelRectTransform is not null && RectTransformUtility.RectangleContainsScreenPoint(panelRectTransform, screen, cam);

        protected override void Update()
        {
            if (closing) return;
            int count = Input.TouchCount;
            if (count == 1)
            {
                var touch = Input.GetTouch(0);
                if (touch.Phase == TouchPhase.Began)
                {
                    touchID = trackingSwipeGestureID;
                    fingerStartedOverPanel = OverPanel(touch.Position);
                    sawTouchBegin = true;
                }
                else if (touch.Phase == TouchPhase.Ended && touchID == trackingSwipeGestureID && sawTouchBegin)
                {
                    sawTouchBegin = false;
                    bool endedOverPanel = OverPanel(touch.Position);
                    if (endedOverPanel && fingerStartedOverPanel) PanelTapped();
                    else if (!endedOverPanel && !fingerStartedOverPanel) FadeTapped();
                }
            }
            else if (count == 2 && (Input.GetTouch(0).Phase == TouchPhase.Began || Input.GetTouch(1).Phase == TouchPhase.Began))
            {
                StartCoroutine(TrackSwipeGesture());
            }
        }

        /// <summary>Follows two fingers until one lifts, reads both swipes, and once every finger is up passes or fails.</summary>
        public IEnumerator TrackSwipeGesture()
        {
            trackingSwipeGestureID++;
            var delta1 = Vector2.Zero;
            var delta2 = Vector2.Zero;
            var start1 = Input.GetTouch(0).Position;
            var start2 = Input.GetTouch(1).Position;
            while (Input.TouchCount == 2)
            {
                lastTrackingTime = Time.GameTime;
                delta1 = Input.GetTouch(0).Position - start1;
                delta2 = Input.GetTouch(1).Position - start2;
                yield return null;
            }
            var gesture1 = EvaluateGesture(delta1.X, delta1.Y);
            var gesture2 = EvaluateGesture(delta2.X, delta2.Y);
            while (Input.TouchCount > 0)
            {
                lastTrackingTime = Time.GameTime;
                yield return null;
            }
            Judge(gesture1 == gesture2 && gesture1 == instructionType);
        }

        /// <summary>The same test with the mouse: a drag with the left and the right button held together.</summary>
        public IEnumerator TrackMouseGesture()
        {
            trackingSwipeGestureID++;
            var start = Input.MousePosition;
            var delta = Vector2.Zero;
            while (Input.GetMouseButton(0) && Input.GetMouseButton(1))
            {
                lastTrackingTime = Time.GameTime;
                delta = Input.MousePosition - start;
                yield return null;
            }
            var gesture = EvaluateGesture(delta.X, delta.Y);
            while (Input.GetMouseButton(0) || Input.GetMouseButton(1)) yield return null;
            Log.Info("Required: " + instructionType + ", Performed: " + gesture + " (delta: " + Vector(delta) + ")");
            Judge(gesture == instructionType);
        }

        private static string Vector(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", v.X, v.Y);

        private void Judge(bool passed)
        {
            if (closing) return;
            if (passed)
            {
                GatePassedSuccessfully();
                return;
            }
            StartCoroutine(WobbleDialogue());
            if (rerollOnFail) RollInstruction();
        }

        /// <summary>The direction of a swipe in pixels: clearly horizontal or vertical and long enough, else <see cref="GateInstructionType.None"/>.</summary>
        public GateInstructionType EvaluateGesture(float dx, float dy)
        {
            GateInstructionType gesture;
            float length;
            if (MathF.Abs(dx) > MathF.Abs(3f * dy))
            {
                gesture = dx < 0f ? GateInstructionType.Left : GateInstructionType.Right;
                length = MathF.Abs(dx);
            }
            else if (MathF.Abs(dy) > MathF.Abs(3f * dx))
            {
                gesture = dy < 0f ? GateInstructionType.Down : GateInstructionType.Up;
                length = MathF.Abs(dy);
            }
            else return GateInstructionType.None;
            return length < MinSwipeShare * Screen.Height ? GateInstructionType.None : gesture;
        }

        public void PanelTapped()
        {
            Log.Info("Panel tapped");
            StartCoroutine(WobbleDialogue());
            if (rerollOnFail) RollInstruction();
        }

        /// <summary>A tap outside the panel: the gate closes without passing.</summary>
        public void FadeTapped()
        {
            Log.Info("FadeTapped");
            Close(null);
        }

        private void Close(string? message)
        {
            if (closing) return;
            closing = true;
            if (message is not null) Log.Info(message);
            onClosed.Invoke();
            Destroy(GameObject);
        }

        public void GatePassedSuccessfully()
        {
            Log.Info("Successfull!!!!!");
            onPass.Invoke();
        }

        /// <summary>The panel shakes sideways, fading out over 0.75 s of real time; a newer wobble replaces this one.</summary>
        public IEnumerator WobbleDialogue()
        {
            int id = ++wobbleID;
            var panel = panelRectTransform;
            if (panel is null) yield break;
            for (float t = 0f; t < WobbleSeconds; t += Time.UnscaledDeltaTime)
            {
                if (id != wobbleID) yield break;
                float amplitude = WobbleAmplitude * (1f - t / WobbleSeconds);
                panel.AnchoredPosition = new Vector2(amplitude * MathF.Sin(WobbleFrequency * t), panel.AnchoredPosition.Y);
                yield return null;
            }
            if (id == wobbleID) panel.AnchoredPosition = new Vector2(0f, panel.AnchoredPosition.Y);
        }
    }
}
