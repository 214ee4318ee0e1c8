namespace Tallowick.ActionManagement;

/// <summary>An action made of two callbacks: one when started, one per update that gives the new state.</summary>
public class Action : ActionBase
{
    private readonly System.Action? start;
    private readonly Func<ActionState> update;

    public Action(System.Action? start, Func<ActionState> update, bool canCancel) : base(canCancel)
    {
        this.start = start;
        this.update = update ?? throw new ArgumentNullException(nameof(update));
    }

    public override void Start()
    {
        state = ActionState.InProgress;
        start?.Invoke();
    }

    /// <summary>The state becomes the callback's result; Success raises Finished, Failure Failed, Cancelled Cancelled.</summary>
    public override void Update()
    {
        state = update();
        switch (state)
        {
            case ActionState.Success: finished.Trigger(); break;
            case ActionState.Failure: failed.Trigger(); break;
            case ActionState.Cancelled: cancelled.Trigger(); break;
        }
    }
}

/// <summary>Base of actions written as a class: supply <see cref="CustomStart"/> and <see cref="CustomUpdate"/>.</summary>
public abstract class CustomAction : IAction
{
    protected readonly Action action;

    protected CustomAction(bool canCancel)
    {
        action = new Action(CustomStart, CustomUpdate, canCancel);
    }

    public ActionState State => action.State;
    public bool CanCancel => action.CanCancel;
    public Events.IEventRegister Finished => action.Finished;
    public Events.IEventRegister Failed => action.Failed;
    public Events.IEventRegister<bool> Cancelled => action.Cancelled;
    public void Start() => action.Start();
    public void Cancel(bool forceCancel) => action.Cancel(forceCancel);
    public void Update() => action.Update();

    /// <summary>Runs when the action is started.</summary>
    protected virtual void CustomStart() { }

    /// <summary>Runs on every update; the result becomes the action's state.</summary>
    protected abstract ActionState CustomUpdate();
}
