using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Core;

/// <summary>
/// Hands work from other threads to the main thread: queued actions run in enqueue order in the next frame's update.
/// Touch <see cref="Singleton{T}.Instance"/> once on the main thread before worker threads enqueue.
/// </summary>
public sealed class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    private static Queue<Action> _executionQueue => _executionQueueSlot.Value;
    private static readonly AppSlot<Queue<Action>> _executionQueueSlot = AppSlot<Queue<Action>>.Made(() => new Queue<Action>());

    /// <summary>Queues <paramref name="routine"/> to be started as a routine on the dispatcher's object.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_executionQueue) _executionQueue.Enqueue(() => StartCoroutine(routine));
    }

    /// <summary>Queues <paramref name="action"/> to run on the main thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    /// <summary>Queues <paramref name="action"/>; the task completes with true after it ran, or with its failure.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                done.TrySetResult(true);
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>Number of actions waiting for the next drain.</summary>
    public static int PendingCount { get { lock (_executionQueue) return _executionQueue.Count; } }

    protected override void Update()
    {
        // Each action is taken off under the lock and run outside it, so a worker that enqueues while the
        // main thread drains never waits on the action itself. Actions queued during the drain run this frame.
        while (true)
        {
            Action next;
            lock (_executionQueue)
            {
                if (_executionQueue.Count == 0) return;
                next = _executionQueue.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }
}
