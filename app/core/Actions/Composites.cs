namespace Tallowick.ActionManagement;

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
