namespace Tallowick.ActionManagement;

/// <summary>
/// A group whose outcome follows one child, the priority child: its finish makes the group succeed, its failure
/// makes the group fail. The group reports one outcome per run.
/// </summary>
public class PriotisedActionGroup : ActionGroup
{
    public PriotisedActionGroup(bool canCancel, IAction[] actions) : this(canCancel, 0, actions) { }

    public PriotisedActionGroup(bool canCancel, int priorityIndex, IAction[] actions) : base(canCancel, actions)
    {
        if (priorityIndex < 0 || priorityIndex >= this.actions.Length)
            throw new ArgumentOutOfRangeException(nameof(priorityIndex), priorityIndex, "The priority index must name one of the actions.");
        var priority = this.actions[priorityIndex];
        priority.Finished.AddListener(OnPriorityFinished);
        priority.Failed.AddListener(OnPriorityFailed);
    }

    private void OnPriorityFinished()
    {
        if (state != ActionState.InProgress) return;
        state = ActionState.Success;
        finished.Trigger();
    }

    private void OnPriorityFailed()
    {
        if (state != ActionState.InProgress) return;
        state = ActionState.Failure;
        failed.Trigger();
    }

    protected override void OnAllDone()
    {
        if (state == ActionState.InProgress) base.OnAllDone();
    }
}
