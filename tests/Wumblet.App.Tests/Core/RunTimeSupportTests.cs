/*
 * Checks helpers for work that is not tied to one component: a keyed text store, routines run by a
 * shared service, threads a routine can wait for, and a queue that brings work to the main thread.
 * Time moves only through app.Step(), which runs frames, so a test sets up work, steps, and then
 * reads what was recorded. The thread tests use real threads, and therefore either join them or
 * poll with a time limit.
 */
using System.Collections;
using Tallowick.Collections;
using Tallowick.Core;
using Tallowick.Utils;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

public class RunTimeSupportTests
{
    [Fact]
    public void DataStore_reads_a_missing_key_as_empty_text()
    {
        var store = new DataStore();
        // The indexer alone cannot tell a missing key from a stored empty text; TryGetValue can.
        Assert.Equal("", store["absent"]);
        Assert.False(store.TryGetValue("absent", out _));
        store["k"] = "1";
        store["k"] = "2";
        Assert.Equal("2", store["k"]);
        Assert.Single(store.Items);
        store.Clear();
        Assert.Empty(store.Items);
    }

    /// <summary>
    /// Records the frame number at each run and never ends by itself, so it stops only when it is
    /// cancelled.
    /// </summary>
    private static IEnumerator Ticker(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Routines_on_the_coroutine_service_survive_scene_loads_and_can_be_cancelled_either_way()
    {
        using var app = new AppTestHost();
        app.Runtime.Scenes.Register("A", _ => { });
        app.Runtime.Scenes.Register("B", _ => { });
        app.Step();
        var byHandle = new List<int>();
        var byRoutine = new List<int>();
        var service = CoroutineService.Service;
        var handle = service.InitializeCoroutine(Ticker(byHandle));
        // The enumerator is kept in a variable because each Ticker call makes a new one, and
        // cancelling by routine needs the same object that was started.
        var routine = Ticker(byRoutine);
        service.InitializeCoroutine(routine);

        app.Runtime.Scenes.LoadScene("A");
        app.Step(2);
        app.Runtime.Scenes.LoadScene("B");
        app.Step(2);
        // One run when the routine was started plus one for each of the four steps makes 5, so
        // neither scene load cost a tick.
        Assert.Equal(5, byHandle.Count);

        service.CancelCoroutine(handle);
        service.CancelCoroutine(routine);
        // Counts are taken after the cancels; three more frames must leave both unchanged.
        int a = byHandle.Count, b = byRoutine.Count;
        app.Step(3);
        Assert.Equal(a, byHandle.Count);
        Assert.Equal(b, byRoutine.Count);
        Assert.True(handle.IsDone);
    }

    private sealed class Worker
    {
        public int Result;
        /// <summary>
        /// Starts at -1, below any frame number, so that "not resumed yet" can be told from a real
        /// frame.
        /// </summary>
        public int ResumedAtFrame = -1;

        public IEnumerator Run(Action work)
        {
            // The routine is held at this yield until the thread's work has ended, whether it
            // returned or threw.
            yield return ThreadWrapper.CreateThread(work);
            ResumedAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_thread_resumes_after_it_ends_even_when_it_failed()
    {
        using var app = new AppTestHost();
        app.Step();
        var quick = new Worker();
        var failing = new Worker();
        var host = CoroutineService.Service;
        int startFrame = Time.FrameCount;
        host.InitializeCoroutine(quick.Run(() => quick.Result = 42));
        host.InitializeCoroutine(failing.Run(() => throw new InvalidOperationException("worker failed")));

        // The workers run on real threads: give them real time while frames are stepped.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Leaves as soon as both routines have resumed; after 60 seconds it gives up, and the next
        // assertion fails instead of the test hanging.
        while (!(quick.ResumedAtFrame >= 0 && failing.ResumedAtFrame >= 0) && DateTime.UtcNow < deadline)
        {
            app.Step();
            Thread.Sleep(1);
        }
        Assert.True(quick.ResumedAtFrame >= 0 && failing.ResumedAtFrame >= 0);
        Assert.Equal(42, quick.Result);
        Assert.True(quick.ResumedAtFrame > startFrame);
        // One more frame before the log is read, so that a failure reported on a later frame than
        // the resume is still found.
        app.Step();
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Exception && l.message.Contains("worker failed"));
    }

    [Fact]
    public void Dispatcher_runs_work_of_other_threads_on_the_main_thread_in_enqueue_order()
    {
        using var app = new AppTestHost();
        // Fetched on the test's thread; the worker threads use this captured reference and do not
        // look up the instance themselves.
        var dispatcher = MainThreadDispatcher.Instance;
        var order = new List<string>();
        var threads = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId;

        var t1 = new Thread(() => dispatcher.Enqueue(() => { order.Add("a"); threads.Add(Environment.CurrentManagedThreadId); }));
        t1.Start();
        // Joining before the second thread starts fixes the enqueue order as a, then b.
        t1.Join();
        var t2 = new Thread(() => dispatcher.Enqueue(() =>
        {
            order.Add("b");
            threads.Add(Environment.CurrentManagedThreadId);
            // Enqueued while the queue is being emptied, yet it runs within the same single step,
            // after the entries already waiting.
            dispatcher.Enqueue(() => order.Add("queued during the drain"));
        }));
        t2.Start();
        t2.Join();
        Assert.Empty(order);

        app.Step();
        Assert.Equal(new[] { "a", "b", "queued during the drain" }, order);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public async Task EnqueueAsync_completes_with_true_or_with_the_failure()
    {
        using var app = new AppTestHost();
        var dispatcher = MainThreadDispatcher.Instance;
        var ok = dispatcher.EnqueueAsync(() => { });
        var bad = dispatcher.EnqueueAsync(() => throw new InvalidOperationException("main-thread work failed"));
        // The task is still open although its work is empty: nothing runs before the next frame.
        Assert.False(ok.IsCompleted);
        app.Step();
        Assert.True(await ok.WaitAsync(TimeSpan.FromSeconds(60)));
        // The exception goes to the task's awaiter and not out of app.Step(); the time limit keeps
        // a task that never completes from blocking the run.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => bad.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal("main-thread work failed", e.Message);
    }
}
