using Wumblet.App.Core;

namespace Tallowick.ActionManagement;

/// <summary>
/// Tries its children one after another until one finishes (the selector finishes) or the last fails (it fails).
/// Its state is InProgress from the start on.
/// </summary>
public class ActionSelector : OneAtATimeAction
{
    public ActionSelector(bool canCancel, IAction[] actions) : base(canCancel, actions) { }

    public override void Start()
    {
        index = 0;
        state = ActionState.InProgress;
    }

    protected override void OnCurrentFinished() => finished.Trigger();

    protected override void OnCurrentFailed()
    {
        if (AtLastChild) failed.Trigger();
        else index++;
    }

    protected override void OnNoChildren() => failed.Trigger();
}
