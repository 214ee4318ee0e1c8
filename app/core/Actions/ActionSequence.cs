using Wumblet.App.Core;

namespace Tallowick.ActionManagement;

/// <summary>
/// Runs its children one after another: each child is started on one update and advanced on the next ones; the
/// sequence finishes with its last child and fails as soon as one fails. Its own state stays InProgress from the
/// start on; its events tell the outcome.
/// </summary>
public class ActionSequence : OneAtATimeAction
{
    public ActionSequence(bool canCancel, IAction[] actions) : base(canCancel, actions) { }

    public override void Start()
    {
        index = 0;
        if (actions.Length > 0) actions[0].Start();
        state = ActionState.InProgress;
    }

    protected override void OnCurrentFinished()
    {
        if (AtLastChild) finished.Trigger();
        else index++;
    }

    protected override void OnCurrentFailed() => failed.Trigger();

    protected override void OnNoChildren() => finished.Trigger();
}
