using System.Globalization;
using Tallowick.Events;
using Wumblet.Engine;

namespace Tallowick.ActionManagement;

/// <summary>
/// Keeps one first-in-first-out queue of actions per agent and, once per frame, starts or updates the head of each
/// queue: an action is started in one frame and first updated in the next; when a head finishes or fails, the next
/// action of that agent starts in the following frame.
/// </summary>
public class ActionManagementService : IActionManagementService
{
    private readonly Dictionary<IActionAgent, Queue<IAction>> enqueuedActions = new(ReferenceEqualityComparer.Instance);
    private readonly List<IActionAgent> agents = new();
    private readonly EventSlot<IActionAgent, IAction> finishedAction = new();
    private readonly EventSlot<IActionAgent, IAction> failureAction = new();
    // The agents of this frame's update, copied: start callbacks and event handlers may add agents or replace queues.
    private IActionAgent[] snapshot = Array.Empty<IActionAgent>();
    private bool updating;

    public IEventRegister<IActionAgent, IAction> FinishedAction => finishedAction;
    public IEventRegister<IActionAgent, IAction> FailedAction => failureAction;

    public void Enqueue(IActionAgent agent, IAction action)
    {
        ArgumentNullException.ThrowIfNull(agent);
        ArgumentNullException.ThrowIfNull(action);
        var queue = QueueOf(agent);
        action.Finished.AddListener(() => OnHeadEnded(agent, action, finishedAction));
        action.Failed.AddListener(() => OnHeadEnded(agent, action, failureAction));
        queue.Enqueue(action);
    }

    public void SetAction(IActionAgent agent, IAction action)
    {
        ArgumentNullException.ThrowIfNull(agent);
        var queue = QueueOf(agent);
        if (queue.Count > 0)
        {
            var head = queue.Peek();
            if (queue.Count > 1 || head.CanCancel)
            {
                var fresh = new Queue<IAction>();
                if (!head.CanCancel) fresh.Enqueue(head);
                enqueuedActions[agent] = fresh;
                if (head.CanCancel) head.Cancel(false);
            }
        }
        Enqueue(agent, action);
    }

    public int Count(IActionAgent agent) =>
        agent is not null && enqueuedActions.TryGetValue(agent, out var q) ? q.Count : 0;

    public void Update()
    {
        // An update started from inside an update (an action's callback) copies the agents for itself.
        if (updating) { UpdateAgents(agents.ToArray(), agents.Count); return; }
        int n = agents.Count;
        if (snapshot.Length < n) snapshot = new IActionAgent[Math.Max(n, snapshot.Length * 2)];
        agents.CopyTo(snapshot);
        updating = true;
        try { UpdateAgents(snapshot, n); }
        finally
        {
            Array.Clear(snapshot, 0, n);
            updating = false;
        }
    }

    private void UpdateAgents(IActionAgent[] current, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var agent = current[i];
            var queue = enqueuedActions[agent];
            if (!agent.IsValid && queue.Count > 0)
            {
                Guard(agent, queue.Peek(), Step.Cancel);
                enqueuedActions[agent].Clear();
                continue;
            }
            if (queue.Count == 0) continue;
            var action = queue.Peek();
            switch (action.State)
            {
                case ActionState.Idle: Guard(agent, action, Step.Start); break;
                case ActionState.InProgress: Guard(agent, action, Step.Update); break;
            }
        }
    }

    private enum Step { Start, Update, Cancel }

    private Queue<IAction> QueueOf(IActionAgent agent)
    {
        if (!enqueuedActions.TryGetValue(agent, out var queue))
        {
            queue = new Queue<IAction>();
            enqueuedActions[agent] = queue;
            agents.Add(agent);
        }
        return queue;
    }

    /// <summary>An action's finish or failure removes it from the head of its agent's queue and is reported once.</summary>
    private void OnHeadEnded(IActionAgent agent, IAction action, EventSlot<IActionAgent, IAction> report)
    {
        // An action that was dropped from the queue (or is not at its head) leaves the queue alone.
        var queue = enqueuedActions[agent];
        if (queue.Count == 0 || !ReferenceEquals(queue.Peek(), action)) return;
        queue.Dequeue();
        report.Trigger(agent, action);
    }

    /// <summary>A failure thrown by an action ends that action as failed; the other agents still run this frame.</summary>
    private void Guard(IActionAgent agent, IAction action, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Start: action.Start(); break;
                case Step.Update: action.Update(); break;
                default: action.Cancel(true); break;
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ActionManagementService::Update - The action {0} of agent {1} threw and is dropped.", action.GetType().Name, agent));
            Log.Exception(e);
            OnHeadEnded(agent, action, failureAction);
        }
    }
}
