/*
 * Turns touches or mouse clicks into calls on elements. Update hands this object to the pointer,
 * which calls back OnPointerDown, OnDrag and OnPointerUp. A press reaches one element at most, and
 * a pressed menu button is kept in draggedButton so that later moves and the release go to it
 * wherever they happen. Awake registers the instance with the app context and OnDestroy clears it.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// The single entry of touches into a page: the chrome's touchable elements first, then the current screen's
    /// elements, then the page's; later entries of each list are drawn over earlier ones and are searched first.
    /// </summary>
    public sealed class InputManager : Behaviour, IPointerSteps
    {
        public Camera? UICamera;
        public readonly List<UIElement> StoryPageUIElements = new();
        public readonly List<UIElement> StoryScreenUIElements = new();
        public readonly List<UIElement> MenuUIElements = new();
        private UIButton? draggedButton;
        private UIElement? draggedMenuUIElement;
        /// <summary>
        /// SingleFingerPointer is a mutable struct: in a readonly field, Update would work on a
        /// copy and forget which finger it follows.
        /// </summary>
        private SingleFingerPointer pointer = new();

        public static InputManager? Instance => AppRuntimeContext.Current.GetInstance<InputManager>();

        public static InputManager? In(AppRuntimeContext context) => context.GetInstance<InputManager>();

        protected override void Awake()
        {
            base.Awake();
            this.App().SetInstance(this);
        }

        protected override void OnDestroy()
        {
            this.App().ClearInstance(this);
            base.OnDestroy();
        }

        /// <summary>The input catcher covers the whole screen in this build; nothing to resize.</summary>
        public void AdjustInputColliderCatcher() { }

        protected override void Update() => pointer.Update(this, mouseDrags: false);

        public static UIElement? GetHitUIElement(List<UIElement> list, Vector2 position, Camera? camera, bool skipCanvases = false)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                // UIButton derives from UICanvas, so skipCanvases passes over buttons as well as
                // plain canvases.
                if (!e.Exists() || (skipCanvases && e is UICanvas)) continue;
                if (e.IsHitTestVisible && e.VisibleInHierarchy && e.ContainsScreenPoint(position, camera)) return e;
            }
            return null;
        }

        public void OnPointerDown(Vector2 position)
        {
            Log.Info("OnPointerDown(" + position + ")");
            if (GetHitUIElement(MenuUIElements, position, UICamera) is { } menu)
            {
                draggedMenuUIElement = menu;
                // For a UIButton this already runs its Command, so the command comes on the press,
                // before OnTouchDown, and not on the release.
                menu.OnTouch(position);
                if (menu is UIButton button) { draggedButton = button; button.OnTouchDown(position); }
                return;
            }
            // Screen and page elements are tested through the page's own camera, menu elements
            // through UICamera.
            var main = this.OwnPage()?.PageCamera ?? Camera.Main;
            var hit = GetHitUIElement(StoryScreenUIElements, position, main, true) ?? GetHitUIElement(StoryPageUIElements, position, main, true);
            hit?.OnTouch(position);
        }

        public void OnDrag(Vector2 position) => draggedButton?.OnTouchDrag(position);

        public void OnPointerUp(Vector2 position)
        {
            draggedButton?.OnTouchUp(position);
            draggedButton = null;
            draggedMenuUIElement = null;
        }
    }
}
