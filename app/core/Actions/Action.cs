using Wumblet.App.Core;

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
