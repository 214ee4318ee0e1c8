using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Inputs.Services;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>
    /// A message panel that slides up from the bottom edge, stays for a given time and slides away again when the time
    /// is up, when the child presses anywhere outside it, or lifts a finger inside it. Shown at anchored y 0, hidden at
    /// minus half its height. A newer slide or timer always wins over an older one.
    /// </summary>
    public sealed class TempPanel : Behaviour
    {
        public const float SlideSeconds = 0.75f;

        public GameObject? gallery;
        public RectTransform? rect;
        public RectTransform? animatingIconRect;
        public int animateID;
        public int checkForInputID;
        public float duration = 5f;
        public IInputGestureService? inputGestures;
        public ICanvasCamera? uiCamera;
        public bool checkingForInput;

        private bool cameraLooked;
        private bool subscribed;

        private RectTransform Rect => rect ??= GetComponent<RectTransform>()!;

        /// <summary>The y at which the panel is out of sight.</summary>
        public float HiddenY => -Rect.Rect.Height / 2f;

        protected override void OnEnable()
        {
            inputGestures ??= this.App().Services.Find<IInputGestureService>();
            if (inputGestures is null || subscribed) return;
            inputGestures.Pressed.AddListener(OnPress);
            inputGestures.Released.AddListener(OnRelease);
            subscribed = true;
        }

        protected override void OnDisable()
        {
            if (inputGestures is null || !subscribed) return;
            inputGestures.Pressed.RemoveListener(OnPress);
            inputGestures.Released.RemoveListener(OnRelease);
            subscribed = false;
        }

        public void Show() => Show(5f);

        public void Show(float d)
        {
            LookForCamera();
            duration = d;
            GameObject.SetActive(true);
            Rect.Transform.SetAsLastSibling();
            StartCoroutine(AnimateIn());
        }

        /// <summary>Shows the panel on one half of the screen (+1 right, −1 left) by mirroring its anchored x.</summary>
        public void Show(float d, float screenSide)
        {
            var p = Rect.AnchoredPosition;
            Rect.AnchoredPosition = new Vector2(MathF.Abs(p.X) * screenSide, p.Y);
            Show(d);
        }

        public void Hide()
        {
            LookForCamera();
            if (!GameObject.ActiveInHierarchy) return;
            checkForInputID++;
            StartCoroutine(AnimateOut());
        }

        private void LookForCamera()
        {
            if (cameraLooked) return;
            cameraLooked = true;
            uiCamera = GetParentUICamera();
        }

        /// <summary>The first canvas on the panel's object or its ancestors, nearest first; none when there is none.</summary>
        public Canvas? GetCanvas()
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }

        public ICanvasCamera? GetParentUICamera() => GetCanvas()?.EventCamera;

        /// <summary>Whether the panel is up or on its way up (its timer may still be waiting for the first frame).</summary>
        public bool IsShowing => GameObject.ActiveInHierarchy && showing;

        private bool showing;

        public IEnumerator AnimateIn()
        {
            int id = ++animateID;
            showing = true;
            var start = Rect.AnchoredPosition;
            var change = Vector2.Zero - start;
            yield return null;
            StartCoroutine(CheckForInput(duration));
            float elapsed = 0f;
            while (elapsed < SlideSeconds && id == animateID)
            {
                float u = elapsed / SlideSeconds;
                Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, start.Y - change.Y * u * (u - 2f));
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (id == animateID) Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, 0f);
        }

        public IEnumerator CheckForInput(float d)
        {
            int id = ++checkForInputID;
            checkingForInput = true;
            float waited = 0f;
            while (id == checkForInputID && waited < d)
            {
                yield return null;
                waited += Time.DeltaTime;
            }
            checkingForInput = false;
            if (id == checkForInputID) StartCoroutine(AnimateOut());
        }

        public IEnumerator AnimateOut()
        {
            int id = ++animateID;
            showing = false;
            var start = Rect.AnchoredPosition;
            float target = HiddenY;
            float change = target - start.Y;
            float elapsed = 0f;
            while (elapsed < SlideSeconds && id == animateID)
            {
                float u = elapsed / SlideSeconds;
                Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, start.Y + change * u * u);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (id != animateID) yield break;
            Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, target);
            GameObject.SetActive(false);
        }

        private bool Inside(TouchInfo touch) => RectTransformUtility.RectangleContainsScreenPoint(Rect, touch.currentPosition, uiCamera);

        public void OnPress(TouchInfo touch)
        {
            if (!GameObject.ActiveInHierarchy || Inside(touch)) return;
            checkForInputID++;
            StartCoroutine(AnimateOut());
        }

        public void OnRelease(TouchInfo touch)
        {
            if (!GameObject.ActiveInHierarchy || !checkingForInput || !Inside(touch)) return;
            checkForInputID++;
            StartCoroutine(AnimateOut());
        }
    }
}
