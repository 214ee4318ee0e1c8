using Tallowick.Core;
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.PermissionManager
{
    /// <summary>
    /// Hands the permission answers of the native side (which arrive on a thread of their own) to the main thread:
    /// a worker only enqueues under the lock; every frame the queued routines are started here, in arrival order.
    /// </summary>
    public sealed class MainThreadQueue : Singleton<MainThreadQueue>
    {
        private static Queue<IEnumerator> queue => _queueSlot.Value;
        private static readonly AppSlot<Queue<IEnumerator>> _queueSlot = AppSlot<Queue<IEnumerator>>.Made(() => new Queue<IEnumerator>());

        // The queue is shared by every instance, so its lock is shared too.
        private static readonly object lockObject = new();

        /// <summary>Queues <paramref name="routine"/>; it is started on the main thread in the next frame.</summary>
        public void Enqueue(IEnumerator routine) => EnqueueFromAnyThread(routine);

        /// <summary>Queues from any thread without touching the singleton (which only the main thread may create).</summary>
        public static void EnqueueFromAnyThread(IEnumerator routine)
        {
            ArgumentNullException.ThrowIfNull(routine);
            lock (lockObject) queue.Enqueue(routine);
        }

        /// <summary>Routines waiting for the next frame.</summary>
        public static int PendingCount { get { lock (lockObject) return queue.Count; } }

        protected override void Update()
        {
            // Taken off under the lock, started outside it: an answer arriving meanwhile never waits on a caller's action.
            while (true)
            {
                IEnumerator next;
                lock (lockObject)
                {
                    if (queue.Count == 0) return;
                    next = queue.Dequeue();
                }
                try { StartCoroutine(next); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }
}
