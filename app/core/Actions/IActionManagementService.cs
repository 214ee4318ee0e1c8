using Tallowick.Events;

namespace Tallowick.ActionManagement;

/// <summary>One first-in-first-out queue of actions per agent, whose heads are advanced once per frame.</summary>
public interface IActionManagementService : IUpdatable
{
    /// <summary>Appends <paramref name="action"/> to the agent's queue.</summary>
    void Enqueue(IActionAgent agent, IAction action);

    /// <summary>
    /// Replaces what the agent does: a cancellable running action is cancelled, waiting ones are dropped, and the new
    /// action runs next (behind a running action that cannot be cancelled).
    /// </summary>
    void SetAction(IActionAgent agent, IAction action);

    /// <summary>The length of the agent's queue (0 for an unknown agent).</summary>
    int Count(IActionAgent agent);

    IEventRegister<IActionAgent, IAction> FinishedAction { get; }
    IEventRegister<IActionAgent, IAction> FailedAction { get; }
}
