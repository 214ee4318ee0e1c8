using Wumblet.App.Core;

namespace Tallowick.ActionManagement;

/// <summary>
/// Runs its children side by side: all are started together and updated every frame; the group succeeds once none is
/// still in progress. A group never fails.
/// </summary>
public class ActionGroup : ActionBase
{
    protected readonly IAction[] actions;

    public ActionGroup(bool canCancel, IAction[] actions) : base(canCancel)
    {
        this.actions = actions ?? Array.Empty<IAction>();
    }

    public override void Start()
    {
        foreach (var a in actions) a.Start();
        state = ActionState.InProgress;
    }

    public override void Update()
    {
        int done = 0;
        foreach (var a in actions)
        {
            a.Update();
            if (a.State != ActionState.InProgress) done++;
        }
        if (done == actions.Length) OnAllDone();
    }

    /// <summary>Every child is done: the group succeeds.</summary>
    protected virtual void OnAllDone()
    {
        state = ActionState.Success;
        finished.Trigger();
    }

    public override void Cancel(bool forceCancel)
    {
        if (!canCancel && !forceCancel) return;
        state = ActionState.Cancelled;
        foreach (var a in actions) a.Cancel(forceCancel);
        cancelled.Trigger();
    }
}
