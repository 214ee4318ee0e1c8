using Wumblet.Engine;

namespace Tallowick.Utils;

/// <summary>
/// Runs one function on a worker thread of its own; a routine that yields the wrapper resumes on the first
/// frame after the thread ended. The function keeps its results in fields of its own object.
/// </summary>
public sealed class ThreadWrapper : WaitCondition
{
    private readonly Thread thread;

    public ThreadWrapper(Action function)
    {
        ArgumentNullException.ThrowIfNull(function);
        thread = new Thread(() =>
        {
            // A failure ends the thread (and is logged); the waiting routine resumes and reads what was left.
            try { function(); }
            catch (Exception e) { Log.Exception(e); }
        })
        {
            IsBackground = true,
            Name = "ThreadWrapper",
        };
        thread.Start();
    }

    public static ThreadWrapper CreateThread(Action function) => new(function);

    /// <summary>True once the worker thread is no longer alive.</summary>
    public bool IsDone => !thread.IsAlive;

    public override bool KeepWaiting => !IsDone;
}
