using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>
    /// One page of the flick carousel: the carousel's finger notifications go to the page's elements. A finger down
    /// presses the last active element under it (its pressed look), a drag or lift lets it go, a tap clicks it.
    /// </summary>
    public sealed class FlickMenuPanel : Behaviour
    {
        public readonly List<GameObject> interactiveElements = new();
        public PointerEventData? pointer;
        public GameObject? draggedUIElement;
        public ICanvasCamera? uiCamera;

        protected override void Start()
        {
            pointer = new PointerEventData(EventSystem.Current);
            uiCamera ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
        }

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

        private PointerEventData Pointer(Vector2 screen)
        {
            pointer ??= new PointerEventData(EventSystem.Current);
            pointer.Position = screen;
            return pointer;
        }

        public void BoxFingerDown(Vector2 screen)
        {
            draggedUIElement = ElementAt(screen);
            if (draggedUIElement is null) return;
            foreach (var h in draggedUIElement.GetComponents<IPointerEnterHandler>()) h.OnPointerEnter(Pointer(screen));
            Log.Info("boxFingerDown: " + draggedUIElement.Name);
        }

        public void BoxFingerUp(Vector2 screen)
        {
            if (draggedUIElement is null || !draggedUIElement.Exists()) return;
            foreach (var h in draggedUIElement.GetComponents<IPointerExitHandler>()) h.OnPointerExit(Pointer(screen));
            Log.Info("boxFingerUp: " + draggedUIElement.Name);
        }

        /// <summary>A tap: the element under the finger is clicked (its button, when it has one).</summary>
        public void BoxTapped(Vector2 screen)
        {
            var hit = ElementAt(screen);
            if (hit is null) return;
            Log.Info("BoxTapped: " + hit.Name);
            if (hit.GetComponent<Button>() is { } button)
            {
                if (button.Interactable) button.OnSubmit(Pointer(screen));
            }
            Tapped?.Invoke(hit);
        }

        /// <summary>Raised with the element a tap opened.</summary>
        public event Action<GameObject>? Tapped;
    }
}
