using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>One page of the flick carousel; a tap on the page goes to the last active element under the finger.</summary>
    public sealed class FlickMenuPanel : Behaviour
    {
        public readonly List<GameObject> interactiveElements = new();
        public GameObject? draggedUIElement;
        public ICanvasCamera? uiCamera;

        protected override void Start() => uiCamera ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;

        /// <summary>The last active element whose rectangle holds the screen point, or none.</summary>
        public GameObject? ElementAt(Vector2 screen)
        {
            for (var i = interactiveElements.Count - 1; i >= 0; i--)
            {
                var e = interactiveElements[i];
                if (e.Exists() && e.ActiveInHierarchy && e.GetComponent<RectTransform>() is { } rt && RectTransformUtility.RectangleContainsScreenPoint(rt, screen, uiCamera))
                    return e;
            }
            return null;
        }

        public void BoxFingerDown(Vector2 screen) => draggedUIElement = ElementAt(screen);
        public void BoxFingerUp(Vector2 screen) => draggedUIElement = null;

        /// <summary>A tap: the element under the finger is clicked (its button, when it has one).</summary>
        public void BoxTapped(Vector2 screen)
        {
            var hit = ElementAt(screen);
            if (hit is null) return;
            Log.Info("BoxTapped: " + hit.Name);
            if (hit.GetComponent<Button>() is { } button) button.OnClick.Invoke();
            Tapped?.Invoke(hit);
        }

        /// <summary>Raised with the element a tap opened.</summary>
        public event Action<GameObject>? Tapped;
    }
}
