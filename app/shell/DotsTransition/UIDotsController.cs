using System.Collections;
using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Tallowick.DotsTransition
{
    /// <summary>
    /// The dots transition's persistent controller: follows the navigation overlay (a FORWARD cover fills the screen with
    /// dots, a NONE cover clears them, every uncover clears them and brings the base dots back when the new context keeps
    /// them) and releases every held dot when a scene loads.
    /// </summary>
    public sealed class UIDotsController : Tallowick.Core.Singleton<UIDotsController>
    {
        public const string Template = "UI/UIDots";
        public const float ClearDelay = 0.2f;

        private DotsEffect? dotsEffectView;
        private IUIOverlay? overlay;
        private SceneManager? scenes;

        public List<DragDot> DraggedDots { get; } = new();

        /// <summary>Whether the dots themselves take pointer events (the main menu turns it on when it starts).</summary>
        public static bool InteractionEnabled
        {
            get => AppRuntimeContext.Current.GetOrAdd(() => new Flag()).Value;
            set => AppRuntimeContext.Current.GetOrAdd(() => new Flag()).Value = value;
        }

        private sealed class Flag { public bool Value; }

        public DotsEffect? DotsEffectView => dotsEffectView;
        public Image? FadeImage => dotsEffectView?.FadeImage;

        protected override void OnInitialize()
        {
            DotsTemplate.EnsureRegistered();
            var go = Templates.Instantiate(Template, Transform, false);
            go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            go.Transform.LocalPosition = DotsTemplate.WorldPlace;
            dotsEffectView = go.GetComponent<DotsEffect>();
            overlay = ServiceContainer.HasService<IUIOverlay>() ? ServiceContainer.GetService<IUIOverlay>() : null;
            if (overlay is not null)
            {
                overlay.HideContentTransitionStarted.AddListener(OnHideStarted);
                overlay.ShowContentTransitionStarted.AddListener(OnShowStarted);
            }
            scenes = this.Runtime.Scenes;
            scenes.SceneLoaded += OnSceneLoaded;
            base.OnInitialize();
        }

        protected override void OnDestroy()
        {
            if (overlay is not null)
            {
                overlay.HideContentTransitionStarted.RemoveListener(OnHideStarted);
                overlay.ShowContentTransitionStarted.RemoveListener(OnShowStarted);
            }
            if (scenes is not null) scenes.SceneLoaded -= OnSceneLoaded;
            base.OnDestroy();
        }

        public void FillScreen() => dotsEffectView?.FillScreen();

        /// <summary>
        /// Marks at once whether the dots come back, then clears after 0.2 s of game time. Requests that arrive while
        /// one waits (an animated transition's uncover and the new scene's own show) are one clear: the last one's
        /// choice holds.
        /// </summary>
        public void ClearScreen(bool shouldBringBackDots, UIOverlayTransitionType uIOverlayTransitionType)
        {
            if (dotsEffectView is null) return;
            dotsEffectView.ScreenHasDots = shouldBringBackDots;
            pendingBringBack = shouldBringBackDots;
            pendingType = uIOverlayTransitionType;
            if (clearPending) return;
            clearPending = true;
            StartCoroutine(ClearLater());
        }

        private bool clearPending, pendingBringBack;
        private UIOverlayTransitionType pendingType;

        private IEnumerator ClearLater()
        {
            yield return new WaitForSeconds(ClearDelay);
            clearPending = false;
            dotsEffectView?.ClearScreen(pendingBringBack, pendingType);
        }

        public void BringBaseDots() => dotsEffectView?.BringBaseDots();

        private void OnHideStarted(IUINavigationContext context, UIOverlayTransitionType type)
        {
            if (dotsEffectView is null || !(context.StaticDotsVisible || dotsEffectView.ScreenHasDots)) return;
            if (type == UIOverlayTransitionType.NONE) ClearScreen(false, UIOverlayTransitionType.NONE);
            else if (type == UIOverlayTransitionType.FORWARD) FillScreen();
        }

        private void OnShowStarted(IUINavigationContext context, UIOverlayTransitionType type)
        {
            if (dotsEffectView is null || !(context.StaticDotsVisible || dotsEffectView.ScreenHasDots)) return;
            ClearScreen(context.StaticDotsVisible, type);
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            foreach (var dot in DraggedDots.ToArray()) dot.CancelInput();
            DraggedDots.Clear();
        }
    }
}
