namespace Tallowick.ActionManagement;

/// <summary>
/// Runs its children one after another: each child is started on one update and advanced on the next ones; the
/// sequence finishes with its last child and fails as soon as one fails. Its own state stays InProgress from the
/// start on; its events tell the outcome.
/// </summary>
public class ActionSequence : ActionBase
{
    private readonly IAction[] actions;
    private int index;

    public ActionSequence(bool canCancel, IAction[] actions) : base(canCancel)
    {
        this.actions = actions ?? Array.Empty<IAction>();
        for (int i = 0; i < this.actions.Length; i++)
        {
            int child = i;
            this.actions[i].Finished.AddListener(() => OnChildFinished(child));
            this.actions[i].Failed.AddListener(() => OnChildFailed(child));
        }
    }

    /// <summary>The current child's index.</summary>
    public int Index => index;

    public override void Start()
    {
        index = 0;
        if (actions.Length > 0) actions[0].Start();
        state = ActionState.InProgress;
    }

    public override void Update()
    {
        if (actions.Length == 0)
        {
            finished.Trigger();
            return;
        }
        var current = actions[index];
        if (current.State == ActionState.Idle) current.Start();
        else current.Update();
    }

    private void OnChildFinished(int child)
    {
        // Only the running child moves the sequence on.
        if (child != index) return;
        if (index == actions.Length - 1) finished.Trigger();
        else index++;
    }

    private void OnChildFailed(int child)
    {
        if (child != index) return;
        failed.Trigger();
    }
}

/// <summary>
/// Tries its children one after another until one finishes (the selector finishes) or the last fails (it fails).
/// Its state is InProgress from the start on.
/// </summary>
public class ActionSelector : ActionBase
{
    private readonly IAction[] actions;
    private int index;

    public ActionSelector(bool canCancel, IAction[] actions) : base(canCancel)
    {
        this.actions = actions ?? Array.Empty<IAction>();
        for (int i = 0; i < this.actions.Length; i++)
        {
            int child = i;
            this.actions[i].Finished.AddListener(() => { if (child == index) finished.Trigger(); });
            this.actions[i].Failed.AddListener(() => OnChildFailed(child));
        }
    }

    public int Index => index;

    public override void Start()
    {
        index = 0;
        state = ActionState.InProgress;
    }

    public override void Update()
    {
        if (actions.Length == 0)
        {
            failed.Trigger();
            return;
        }
        var current = actions[index];
        if (current.State == ActionState.Idle) current.Start();
        else current.Update();
    }

    private void OnChildFailed(int child)
    {
        if (child != index) return;
        if (index == actions.Length - 1) failed.Trigger();
        else index++;
    }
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
