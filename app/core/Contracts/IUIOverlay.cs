namespace Velk.Core.UI.Navigation
{
    /// <summary>The navigation overlay that fades between scenes.</summary>
    public partial interface IUIOverlay
    {
        /// <summary>Makes <paramref name="context"/> current and fades the overlay from covering the screen to clear.</summary>
        void Show(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime);

        /// <summary>Fades the overlay in to cover the screen, then calls <paramref name="callback"/>.</summary>
        void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime);

        /// <summary>Covers the screen, runs <paramref name="callback"/> and uncovers it again, as one transition.</summary>
        void AnimatedTransition(Action? callback, float transitionInTime, float transitionOutTime);

        /// <summary>Shows or hides the complete-activity button.</summary>
        void DisplayCompleteActivityButton(bool display);

        /// <summary>Raised when a cover starts, with the current context and the transition type.</summary>
        Tallowick.Events.IEventRegister<IUINavigationContext, UIOverlayTransitionType> HideContentTransitionStarted { get; }

        /// <summary>Raised when the screen is covered, after the hide's callback ran.</summary>
        Tallowick.Events.IEventRegister<IUINavigationContext, UIOverlayTransitionType> HideContentTransitionEnded { get; }

        /// <summary>Raised when an uncover starts.</summary>
        Tallowick.Events.IEventRegister<IUINavigationContext, UIOverlayTransitionType> ShowContentTransitionStarted { get; }

        /// <summary>Raised once the uncover has passed the point where the screen takes touches again.</summary>
        Tallowick.Events.IEventRegister<IUINavigationContext, UIOverlayTransitionType> ShowContentTransitionEnded { get; }

        /// <summary>The context of the last <see cref="Show"/> (an empty context right after start-up).</summary>
        IUINavigationContext CurrentContext { get; }

        /// <summary>How much of the screen the overlay covers now: 0 clear, 1 covered (for narration that waits to be seen).</summary>
        float CoverAmount => 0f;
    }
}
