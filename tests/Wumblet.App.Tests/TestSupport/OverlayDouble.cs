/*
 * Lets tests stand in for the app's overlay. A test raises a transition through one of the public
 * slots, and code that subscribed through the matching interface property hears it, because each
 * property returns the same slot object.
 */
using Tallowick.Events;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.TestSupport;

/// <summary>A navigation overlay for tests: shows and hides do nothing (override them), the events can be raised by hand.</summary>
public abstract class OverlayDouble : IUIOverlay
{
    public readonly EventSlot<IUINavigationContext, UIOverlayTransitionType> HideStarted = new(), HideEnded = new(), ShowStarted = new(), ShowEnded = new();

    public IUINavigationContext CurrentContext { get; protected set; } = new EmptyContext();

    /// <summary>
    /// Only the context is kept: neither show event is raised, so code that waits for one waits
    /// until the test raises it.
    /// </summary>
    public virtual void Show(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime) => CurrentContext = context;
    /// <summary>
    /// The callback is dropped, so a caller that continues from it needs an override.
    /// </summary>
    public virtual void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime) { }
    public virtual void AnimatedTransition(Action? callback, float transitionInTime, float transitionOutTime) => callback?.Invoke();
    public virtual void DisplayCompleteActivityButton(bool display) { }

    public IEventRegister<IUINavigationContext, UIOverlayTransitionType> HideContentTransitionStarted => HideStarted;
    public IEventRegister<IUINavigationContext, UIOverlayTransitionType> HideContentTransitionEnded => HideEnded;
    public IEventRegister<IUINavigationContext, UIOverlayTransitionType> ShowContentTransitionStarted => ShowStarted;
    public IEventRegister<IUINavigationContext, UIOverlayTransitionType> ShowContentTransitionEnded => ShowEnded;
}
