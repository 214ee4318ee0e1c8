using Tallowick.ActionManagement;

namespace Wumblet.App.Core;

/// <summary>
/// Base of the composites that run one child at a time: the child at <see cref="Index"/> is started on the update
/// that finds it idle and updated on the later ones. Only that child's finish or failure moves the composite on.
/// </summary>
public abstract class OneAtATimeAction : ActionBase
{
    protected readonly IAction[] actions;
    protected int index;

    protected OneAtATimeAction(bool canCancel, IAction[] actions) : base(canCancel)
    {
        this.actions = actions ?? Array.Empty<IAction>();
        for (int i = 0; i < this.actions.Length; i++)
        {
            int child = i;
            this.actions[i].Finished.AddListener(() => { if (child == index) OnCurrentFinished(); });
            this.actions[i].Failed.AddListener(() => { if (child == index) OnCurrentFailed(); });
        }
    }

    /// <summary>The current child's index.</summary>
    public int Index => index;

    protected bool AtLastChild => index == actions.Length - 1;

    public override void Update()
    {
        if (actions.Length == 0)
        {
            OnNoChildren();
            return;
        }
        var current = actions[index];
        if (current.State == ActionState.Idle) current.Start();
        else current.Update();
    }

    protected abstract void OnCurrentFinished();
    protected abstract void OnCurrentFailed();
    protected abstract void OnNoChildren();
}
