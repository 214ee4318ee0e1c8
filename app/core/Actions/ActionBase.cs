/*
 * Carries the state and events by which an action's owner follows it, while subclasses supply
 * Start and Update and set the state. ActionManagementService starts a head that is Idle and
 * updates one that is InProgress, so Start has to leave Idle for updates to follow.
 */
using Tallowick.Events;
using Tallowick.ActionManagement;

namespace Wumblet.App.Core;

/// <summary>State, cancellability and the three event slots that every action carries.</summary>
public abstract class ActionBase : IAction
{
    protected readonly bool canCancel;
    protected ActionState state = ActionState.Idle;
    protected readonly EventSlot<bool> cancelled = new();
    protected readonly EventSlot finished = new();
    protected readonly EventSlot failed = new();

    protected ActionBase(bool canCancel) { this.canCancel = canCancel; }

    public ActionState State => state;
    public bool CanCancel => canCancel;
    public IEventRegister Finished => finished;
    public IEventRegister Failed => failed;
    public IEventRegister<bool> Cancelled => cancelled;

    public abstract void Start();

    public virtual void Cancel(bool forceCancel)
    {
        // A forced cancel overrides canCancel; without either flag the call does nothing and
        // raises no event.
        if (canCancel || forceCancel) cancelled.Trigger();
    }

    public abstract void Update();
}
