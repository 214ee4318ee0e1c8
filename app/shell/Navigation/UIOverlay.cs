using System.Collections;
using System.Globalization;
using Tallowick.Core;
using Tallowick.Events;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Navigation
{
    /// <summary>
    /// The one persistent screen layer that covers and uncovers every scene change: a full-screen fade mask driven on the
    /// real-time clock (it keeps running while the game clock is paused or scaled), the back button and the hardware back
    /// key, the complete-activity button, the arrow bar, and four transition events that the dots and others follow.
    /// Scenes describe what they need through an <see cref="IUINavigationContext"/> given to <see cref="Show"/>.
    /// </summary>
    public class UIOverlay : Velk.Core.Singleton<UIOverlay>, IUIOverlay, IHardwareButtonListener
    {
        public const string ViewTemplate = "UI/UIOverlayView";
        public const string NavigationTemplate = "UI/UIOverlayNavigation";

        public float fadeInTrashold = 0.4f;
        private IUINavigationContext context = new EmptyContext();
        private bool enableInteraction = true;
        private UIOverlayView? view;
        private UIOverlayNavigation? navigation;
        private Coroutine? transitionRoutine;
        private readonly EventSlot<IUINavigationContext, UIOverlayTransitionType> hideContentTransitionStarted = new();
        private readonly EventSlot<IUINavigationContext, UIOverlayTransitionType> hideContentTransitionEnded = new();
        private readonly EventSlot<IUINavigationContext, UIOverlayTransitionType> showContentTransisionStarted = new();
        private readonly EventSlot<IUINavigationContext, UIOverlayTransitionType> showContentTransitionEnded = new();
        private Coroutine? animatedTransitionAsync;
        private Action? currentAction;

        /// <summary>The overlay's screen layer; built when first asked for if the after-start build has not run yet.</summary>
        public UIOverlayView? View { get { EnsureView(); return view; } }
        public UIOverlayNavigation? Navigation { get { EnsureView(); return navigation; } }

        /// <summary>True once the view and the navigation bar are built (a few frames after start, or on first use).</summary>
        public bool ViewBuilt => viewBuilt;
        private bool viewBuilt;

        /// <summary>
        /// Frames the view's build waits for after start: it runs in the third frame, once the first frame and the first
        /// scene's (built at the end of the first) are on screen.
        /// </summary>
        public const int ViewBuildDelayFrames = 3;

        /// <summary>False from the start of a cover until the uncover hands the screen back.</summary>
        public bool InteractionEnabled => enableInteraction;

        /// <summary>The mask's current alpha (0 clear, 1 covering).</summary>
        public float MaskAlpha => view?.FadeMask is { } m ? m.Color.A : 0f;

        public float CoverAmount => MaskOn ? MaskAlpha : 0f;

        /// <summary>True while the mask is switched on.</summary>
        public bool MaskOn => view?.FadeMask is { } m && m.Enabled;

        /// <summary>True while a show or hide runs.</summary>
        public bool IsTransitioning => transitionRoutine is { IsDone: false, IsStopped: false };

        public virtual IEventRegister<IUINavigationContext, UIOverlayTransitionType> HideContentTransitionStarted => hideContentTransitionStarted;
        public virtual IEventRegister<IUINavigationContext, UIOverlayTransitionType> HideContentTransitionEnded => hideContentTransitionEnded;
        public virtual IEventRegister<IUINavigationContext, UIOverlayTransitionType> ShowContentTransitionStarted => showContentTransisionStarted;
        public virtual IEventRegister<IUINavigationContext, UIOverlayTransitionType> ShowContentTransitionEnded => showContentTransitionEnded;
        public virtual IUINavigationContext CurrentContext => context;

        protected override void OnInitialize()
        {
            OverlayTemplates.EnsureRegistered();
            if (!ServiceContainer.HasService<IUIOverlay>()) ServiceContainer.AddService<IUIOverlay>(this);
            // The screen starts uncovered; the view is built once the first screens are up (or by the first show or
            // hide, whichever comes first), so the start-up does not pay for it before the first frame.
            ShowCore(new EmptyContext(), UIOverlayTransitionType.FORWARD, 0f);
            StartCoroutine(BuildViewAfterStart());
            base.OnInitialize();
        }

        private IEnumerator BuildViewAfterStart()
        {
            for (int i = 0; i < ViewBuildDelayFrames && !viewBuilt; i++) yield return null;
            EnsureView();
        }

        /// <summary>Builds the view and the navigation bar and brings them to the overlay's current state.</summary>
        private void EnsureView()
        {
            if (viewBuilt || IsDestroyed) return;
            viewBuilt = true;
            navigation = Templates.Instantiate(NavigationTemplate, Transform).GetComponent<UIOverlayNavigation>();
            view = Templates.Instantiate(ViewTemplate, Transform).GetComponent<UIOverlayView>();
            view?.BackButton?.OnClick.AddListener(OnBackButtonClicked);
            view?.CompleteActivityButton?.OnClick.AddListener(OnCompleteActivityClicked);
            if (view is null) return;
            // Only the uncovered start state can be pending here: every later show or hide builds the view first.
            UIOverlayView.SetButtonVisible(view.BackButton, context.BackButtonAction is not null);
            UIOverlayView.SetButtonVisible(view.ParentCentreButton, false);
            UIOverlayView.SetButtonVisible(view.CompleteActivityButton, context.ActivityNavigationButton);
            if (view.FadeMask is { } mask && !IsTransitioning)
            {
                mask.Enabled = false;
                mask.RaycastTarget = true;
            }
        }

        public virtual void Show(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime)
        {
            EnsureView();
            ShowCore(context, transitionType, transitionTime);
        }

        private void ShowCore(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime)
        {
            ArgumentNullException.ThrowIfNull(context);
            this.context = context;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "UIOverlay fading out to clear. Context.StaticDotsVisible: {0}, transitionTime: {1}",
                context.StaticDotsVisible ? "True" : "False", transitionTime));
            bool hasBack = context.BackButtonAction is not null;
            UIOverlayView.SetButtonVisible(view?.BackButton, hasBack);
            if (hasBack) HardwareButtons?.PushListener(this);
            UIOverlayView.SetButtonVisible(view?.ParentCentreButton, false);
            UIOverlayView.SetButtonVisible(view?.CompleteActivityButton, context.ActivityNavigationButton);
            if (context.ActivityNavigationAutoShow) OpenActivityNavigationPanel();
            if (view?.FadeMask is { } mask) mask.RaycastTarget = true;
            StopTransition();
            StartTransition(ShowRoutine(context, transitionType, transitionTime));
        }

        public virtual void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime)
        {
            EnsureView();
            Log.Warning("UIOverlay fading to white");
            hideContentTransitionStarted.Trigger(context, transitionType);
            enableInteraction = false;
            if (view?.FadeMask is { } mask)
            {
                mask.RaycastTarget = true;
                if (IsTransitioning) mask.Enabled = false;
            }
            StopTransition();
            StartTransition(HideRoutine(callback, transitionType, transitionTime));
        }

        public virtual void AnimatedTransition(Action? callback, float transitionInTime, float transitionOutTime)
        {
            EnsureView();
            if (animatedTransitionAsync is not null) StopCoroutine(animatedTransitionAsync);
            animatedTransitionAsync = StartCoroutine(AnimatedTransitionRoutine(callback, transitionInTime, transitionOutTime));
        }

        public virtual void DisplayCompleteActivityButton(bool display)
        {
            EnsureView();
            UIOverlayView.SetButtonVisible(view?.CompleteActivityButton, display);
        }

        /// <summary>
        /// Makes the on-screen back button run <paramref name="action"/> instead of the context's back action; null puts it
        /// back. The hardware back key still reaches <see cref="BackButton"/>.
        /// </summary>
        public void TemporaryBackButtonRetarget(Action? action)
        {
            currentAction = action;
        }

        /// <summary>True while the on-screen back button is retargeted.</summary>
        public bool IsBackButtonRetargeted => currentAction is not null;

        private void OnBackButtonClicked()
        {
            if (currentAction is { } overrideAction)
            {
                overrideAction();
                return;
            }
            BackButton();
        }

        /// <summary>The complete-activity button: opens the activity-end panel (not while a transition blocks touches).</summary>
        private void OnCompleteActivityClicked()
        {
            if (!enableInteraction) return;
            view?.audioSourceAsset?.Play(view.HomeButtonAudioKey);
            OpenActivityNavigationPanel();
        }

        /// <summary>Opens the activity-end panel of the overlay's view at once (as the button does).</summary>
        public void OpenActivityEndPanel()
        {
            EnsureView();
            OpenActivityNavigationPanel();
        }

        /// <summary>The back button and the hardware back key: the context's back action, with the home-button sound.</summary>
        public virtual void BackButton()
        {
            if (!enableInteraction) return;
            var action = context?.BackButtonAction;
            if (action is null) return;
            view?.audioSourceAsset?.Play(view.HomeButtonAudioKey);
            action();
            HardwareButtons?.PopListener(this);
        }

        public override string ToString() => "UIOverlay";

        private static IHardwareButtonService? HardwareButtons =>
            ServiceContainer.HasService<IHardwareButtonService>() ? ServiceContainer.GetService<IHardwareButtonService>() : null;

        private void OpenActivityNavigationPanel()
        {
            if (view is null) return;
            foreach (var panel in view.GameObject.GetComponentsInChildren<IActivityNavigationPanel>(includeInactive: true))
            {
                panel.Open();
                return;
            }
        }

        // A routine may finish (and even start the next transition from its callback) before StartCoroutine returns.
        private void StartTransition(IEnumerator routine)
        {
            var co = StartCoroutine(routine);
            if (!co.IsDone) transitionRoutine = co;
        }

        private void StopTransition()
        {
            if (transitionRoutine is null) return;
            StopCoroutine(transitionRoutine);
            transitionRoutine = null;
        }

        private void SetAlpha(float alpha)
        {
            if (view?.FadeMask is not { } mask) return;
            var c = mask.Color;
            mask.Color = new Color(c.R, c.G, c.B, alpha);
        }

        private static double Now => Time.RealtimeSinceStartupAsDouble;

        private IEnumerator ShowRoutine(IUINavigationContext shown, UIOverlayTransitionType type, float duration)
        {
            showContentTransisionStarted.Trigger(shown, type);
            double start = Now;
            float startAlpha = MaskAlpha;
            bool returned = false;
            while (Now - start < duration)
            {
                float t = Mathx.Clamp01((float)((Now - start) / duration));
                if (!returned && t > fadeInTrashold)
                {
                    returned = true;
                    if (view?.FadeMask is { } m) m.RaycastTarget = false;
                    enableInteraction = true;
                    showContentTransitionEnded.Trigger(shown, type);
                }
                SetAlpha(Mathx.Lerp(startAlpha, 0f, t));
                yield return null;
            }
            enableInteraction = true;
            if (view?.FadeMask is { } mask)
            {
                mask.Enabled = false;
                mask.RaycastTarget = true;
            }
            transitionRoutine = null;
        }

        private IEnumerator HideRoutine(Action? callback, UIOverlayTransitionType type, float duration)
        {
            if (view?.FadeMask is { } mask)
            {
                mask.Enabled = true;
                mask.RaycastTarget = true;
            }
            double start = Now;
            float startAlpha = MaskAlpha;
            while (Now - start < duration)
            {
                SetAlpha(Mathx.Lerp(startAlpha, 1f, Mathx.Clamp01((float)((Now - start) / duration))));
                yield return null;
            }
            SetAlpha(1f);
            transitionRoutine = null;
            RunCallback(callback);
            hideContentTransitionEnded.Trigger(context, type);
        }

        private IEnumerator AnimatedTransitionRoutine(Action? callback, float inTime, float outTime)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AnimatedTransitionAsync(callback, {0}, {1}", inTime, outTime));
            hideContentTransitionStarted.Trigger(context, UIOverlayTransitionType.FORWARD);
            if (view?.FadeMask is { } mask) mask.Enabled = true;
            enableInteraction = false;
            double start = Now;
            float startAlpha = MaskAlpha;
            while (Now - start < inTime)
            {
                SetAlpha(Mathx.Lerp(startAlpha, 1f, Mathx.Clamp01((float)((Now - start) / inTime))));
                yield return null;
            }
            SetAlpha(1f);
            RunCallback(callback);
            hideContentTransitionEnded.Trigger(context, UIOverlayTransitionType.FORWARD);
            yield return null;
            showContentTransisionStarted.Trigger(context, UIOverlayTransitionType.FORWARD);
            start = Now;
            startAlpha = MaskAlpha;
            while (Now - start < outTime)
            {
                SetAlpha(Mathx.Lerp(startAlpha, 0f, Mathx.Clamp01((float)((Now - start) / outTime))));
                yield return null;
            }
            enableInteraction = true;
            if (view?.FadeMask is { } m) m.Enabled = false;
            animatedTransitionAsync = null;
            showContentTransitionEnded.Trigger(context, UIOverlayTransitionType.FORWARD);
        }

        private static void RunCallback(Action? callback)
        {
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
