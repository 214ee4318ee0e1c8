using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The slide show's top bar with the delete and export buttons: a short tap anywhere shows it; a short tap beside
    /// it hides it again, unless that tap closed the delete question. It slides with an eased move whose time grows
    /// with the distance.
    /// </summary>
    public sealed class GalleryTopBar : Behaviour
    {
        public const float SecondsPerUnit = 0.0067f;
        public const float TapLengthOfScreen = 0.02f;

        public RectTransform? rect;
        public RectTransform? confirmDeleteRect;
        public bool isOn;
        public bool confirmPanelWasActive;
        public IInputGestureService? inputGestures;
        public ICanvasCamera? uiCamera;
        public int animateTopBarID;

        private bool subscribed;

        private RectTransform Rect => rect ??= GetComponent<RectTransform>()!;
        private float HiddenY => Rect.SizeDelta.Y;

        protected override void OnEnable()
        {
            inputGestures ??= this.App().Services.Find<IInputGestureService>();
            if (inputGestures is not null && !subscribed)
            {
                inputGestures.Released.AddListener(OnRelease);
                subscribed = true;
            }
            uiCamera ??= GameObject.GetComponentInParent<Canvas>()?.EventCamera;
            // Shown before it was enabled (its slide show's enable step runs first): it slides in now.
            if (isOn) StartCoroutine(AnimateTopBar(0f));
        }

        protected override void OnDisable()
        {
            StopAllCoroutines();
            Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, HiddenY);
            if (inputGestures is not null && subscribed) inputGestures.Released.RemoveListener(OnRelease);
            subscribed = false;
        }

        protected override void Update() => confirmPanelWasActive = confirmDeleteRect?.GameObject.ActiveInHierarchy ?? false;

        public void OnRelease(TouchInfo touch)
        {
            var length = Vector2.Distance(touch.startPosition, touch.currentPosition);
            Log.Info("GalleryTopBar.OnRelease - length " + length.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));
            if (length >= TapLengthOfScreen * Screen.Height) return;
            if (!isOn) Show();
            else if (!RectTransformUtility.RectangleContainsScreenPoint(Rect, touch.currentPosition, uiCamera) && !confirmPanelWasActive) Hide();
        }

        public void Show()
        {
            isOn = true;
            if (IsActiveAndEnabled) StartCoroutine(AnimateTopBar(0f));
        }

        public void Hide()
        {
            isOn = false;
            if (IsActiveAndEnabled) StartCoroutine(AnimateTopBar(HiddenY));
        }

        /// <summary>Slides the bar to <paramref name="targetY"/>; a newer slide ends an older one.</summary>
        public IEnumerator AnimateTopBar(float targetY)
        {
            int id = ++animateTopBarID;
            Rect.Transform.SetAsLastSibling();
            float start = Rect.AnchoredPosition.Y;
            float duration = MathF.Abs(targetY - start) * SecondsPerUnit;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                if (id != animateTopBarID) yield break;
                Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, EasingEquations.QuadOut(t, start, targetY - start, duration));
                yield return null;
            }
            if (id == animateTopBarID) Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, targetY);
        }
    }
}
