namespace Tallowick.ActionManagement;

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
