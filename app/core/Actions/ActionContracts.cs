using Tallowick.Events;

namespace Tallowick.ActionManagement;

public enum ActionState
{
    /// <summary>Not started.</summary>
    Idle = 0,
    InProgress = 1,
    Success = 2,
    Failure = 3,
    Cancelled = 4,
}

/// <summary>A small frame-by-frame unit of behaviour: started once, then updated every frame until it finishes or fails.</summary>
public interface IAction : IUpdatable
{
    ActionState State { get; }
    bool CanCancel { get; }
    IEventRegister Finished { get; }
    IEventRegister Failed { get; }

    /// <summary>Raised without argument by every action here, so only argument-less listeners hear it.</summary>
    IEventRegister<bool> Cancelled { get; }

    void Start();

    /// <summary>Cancels when the action can be cancelled or <paramref name="forceCancel"/> is true.</summary>
    void Cancel(bool forceCancel);
}

/// <summary>An owner of actions; an agent that is no longer valid has its actions dropped.</summary>
public interface IActionAgent
{
    bool IsValid { get; }
}

/// <summary>One first-in-first-out queue of actions per agent, whose heads are advanced once per frame.</summary>
public interface IActionManagementService : IUpdatable
{
    /// <summary>Appends <paramref name="action"/> to the agent's queue.</summary>
    void Enqueue(IActionAgent agent, IAction action);

    /// <summary>
    /// Replaces what the agent does: a cancellable running action is cancelled, waiting ones are dropped, and the new
    /// action runs next (behind a running action that cannot be cancelled).
    /// </summary>
    void SetAction(IActionAgent agent, IAction action);

    /// <summary>The length of the agent's queue (0 for an unknown agent).</summary>
    int Count(IActionAgent agent);

    IEventRegister<IActionAgent, IAction> FinishedAction { get; }
    IEventRegister<IActionAgent, IAction> FailedAction { get; }
}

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
        if (canCancel || forceCancel) cancelled.Trigger();
    }

    public abstract void Update();
}
