/*
 * Checks the path of a permission request from the caller to its granted or denied action. A
 * request goes through the platform to a fragment, which may answer on any thread; the answer
 * waits in MainThreadQueue, and the action runs on the main thread in the next frame. The tests
 * therefore request, wait or answer, check that nothing has run yet, and then step. Some use the
 * profile-driven platform, others install their own fragment to force exceptions or a chosen order
 * of answers.
 */
using Tallowick.PermissionManager;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Permissions;

public class RuntimePermissionTests
{
    private const string Storage = AndroidPermissionManager.WriteExternalStorage;

    /// <summary>
    /// Both actions append to the same two lists, so entry i of one belongs to entry i of the other
    /// and the order of answers is kept. The lists have no lock, which holds only because the
    /// actions run on the main thread.
    /// </summary>
    private static (List<string> answers, List<int> threads) Recorder(out Action granted, out Action denied)
    {
        var answers = new List<string>();
        var threads = new List<int>();
        granted = () => { answers.Add("granted"); threads.Add(Environment.CurrentManagedThreadId); };
        denied = () => { answers.Add("denied"); threads.Add(Environment.CurrentManagedThreadId); };
        return (answers, threads);
    }

    /// <summary>
    /// Two requests are made per row. Scripted answers are used in order and the last one repeats,
    /// so "ask:denied" gives denied twice. A bare "ask" is not granted at the start but grants when
    /// requested, and an unknown word counts as refused.
    /// </summary>
    [Theory]
    [InlineData(null, true, "granted,granted")]
    [InlineData("granted", true, "granted,granted")]
    [InlineData("denied", false, "denied,denied")]
    [InlineData("never-ask", false, "denied,denied")]
    [InlineData("ask", false, "granted,granted")]
    [InlineData("ask:denied,granted", false, "denied,granted")]
    [InlineData("ask:denied", false, "denied,denied")]
    [InlineData("bogus", false, "denied,denied")]
    public void Profile_answers_arrive_on_a_worker_and_run_on_the_main_thread(string? profileValue, bool grantedAtStart, string expected)
    {
        using var app = new AppTestHost();
        if (profileValue is not null) DeviceProfile.Current.Permissions["storage"] = profileValue;
        // The test's own thread steps the host, so its id is the one the actions must run on.
        int mainThread = Environment.CurrentManagedThreadId;

        Assert.Equal(grantedAtStart, AndroidPermissionManager.IsPermissionGranted(Storage));
        var (answers, threads) = Recorder(out var granted, out var denied);
        for (int i = 0; i < 2; i++)
        {
            AndroidPermissionManager.RequestPermission(Storage, granted, denied);
            // The fragment answers on its own thread: the answer is queued without any frame running...
            Assert.True(SpinWait.SpinUntil(() => MainThreadQueue.PendingCount == 1, TimeSpan.FromSeconds(60)));
            // The answer is queued by now but must not have run: in round i only the i earlier
            // answers are recorded.
            Assert.Equal(i, answers.Count);
            // ...and the caller's action runs in the next frame, on the main thread.
            app.Step();
            Assert.Equal(i + 1, answers.Count);
        }
        Assert.Equal(expected, string.Join(",", answers));
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        // The last answer becomes the current state, so "ask:denied,granted" starts as not granted
        // and ends as granted.
        Assert.Equal(expected.EndsWith("granted", StringComparison.Ordinal), AndroidPermissionManager.IsPermissionGranted(Storage));
    }

    [Fact]
    public void The_full_permission_name_wins_over_the_short_one()
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.Permissions["storage"] = "denied";
        // Contradicts the short entry on purpose, so the result shows which of the two is read.
        DeviceProfile.Current.Permissions[Storage] = "granted";
        Assert.True(AndroidPermissionManager.IsPermissionGranted(Storage));
        // A permission the profile does not name is granted, as a desktop lets the app write its files.
        Assert.True(AndroidPermissionManager.IsPermissionGranted("android.permission.CAMERA"));
    }

    [Fact]
    public void A_request_that_cannot_be_made_counts_as_refused()
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.Extra[DesktopPermissionPlatform.AvailableKey] = "false";
        var (answers, _) = Recorder(out var granted, out var denied);

        // With the platform marked unavailable the check answers false, although the profile holds
        // no refusal.
        Assert.False(AndroidPermissionManager.IsPermissionGranted(Storage));
        AndroidPermissionManager.RequestPermission(Storage, granted, denied);
        Assert.Empty(answers); // never inside the caller's own call
        app.Step();
        Assert.Equal(new[] { "denied" }, answers);
        Assert.True(app.Logs.Contains("counts as refused"));
    }

    /// <summary>
    /// Hands out a fragment without trouble and fails only when that fragment is used, so the
    /// exceptions arise in the check and in the request themselves.
    /// </summary>
    private sealed class ThrowingPlatform : IPermissionPlatform
    {
        public IPermissionFragment? GetFragment() => new ThrowingFragment();

        private sealed class ThrowingFragment : IPermissionFragment
        {
            public bool isPermissionGranted(string permission) => throw new InvalidOperationException("no activity");
            public void requestPermission(AndroidPermissionManager.PermissionRequest request) => throw new InvalidOperationException("no activity");
        }
    }

    [Fact]
    public void A_failing_fragment_answers_not_granted_and_refused()
    {
        using var app = new AppTestHost();
        AndroidPermissionManager.Platform = new ThrowingPlatform();
        var (answers, _) = Recorder(out var granted, out var denied);
        // The exception is turned into "not granted" and does not reach the caller. The request
        // below likewise ends in a denied action one frame later.
        Assert.False(AndroidPermissionManager.IsPermissionGranted(Storage));
        AndroidPermissionManager.RequestPermission(Storage, granted, denied);
        app.Step();
        Assert.Equal(new[] { "denied" }, answers);
    }

    /// <summary>A fragment that keeps the requests so a test can answer them from threads of its own.</summary>
    private sealed class HeldFragment : IPermissionFragment, IPermissionPlatform
    {
        /// <summary>
        /// Kept in the order of the requests, so a test can pick by index which one to answer
        /// first.
        /// </summary>
        public readonly List<AndroidPermissionManager.PermissionRequest> Requests = new();
        public IPermissionFragment? GetFragment() => this;
        public bool isPermissionGranted(string permission) => false;
        public void requestPermission(AndroidPermissionManager.PermissionRequest request) => Requests.Add(request);
    }

    [Fact]
    public void Answers_arriving_between_two_frames_run_in_arrival_order_and_a_second_answer_is_ignored()
    {
        using var app = new AppTestHost();
        var fragment = new HeldFragment();
        AndroidPermissionManager.Platform = fragment;
        var order = new List<string>();
        AndroidPermissionManager.RequestPermission(Storage, () => order.Add("first granted"), () => order.Add("first denied"));
        AndroidPermissionManager.RequestPermission("android.permission.CAMERA", () => order.Add("second granted"), () => order.Add("second denied"));
        // A frame without any answer must run neither action.
        app.Step();

        var r = fragment.Requests;
        Assert.Equal((123, Storage, "temp"), (r[0].getRequestID(), r[0].getPermissionID(), r[0].getRationale()));
        var t1 = new Thread(() => r[1].onDenied());
        // Joining before the next thread starts fixes the arrival order; without it the two
        // answers could be queued either way round.
        t1.Start(); t1.Join();
        // Answers the same request twice. The first answer counts, and the second is only logged.
        var t2 = new Thread(() => { r[0].onGranted(); r[0].onDenied(); });
        t2.Start(); t2.Join();
        Assert.Empty(order);

        app.Step();
        // The camera request was made second but answered first, so its action runs first: arrival
        // decides, not the order of asking.
        Assert.Equal(new[] { "second denied", "first granted" }, order);
        Assert.True(app.Logs.Contains("a second answer (denied)"));
        // Further frames show that the ignored answer was dropped and not merely delayed.
        app.Step(3);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void Answers_still_run_after_a_scene_change()
    {
        using var app = new AppTestHost();
        app.Runtime.Scenes.Register("A", _ => { });
        app.Runtime.Scenes.Register("B", _ => { });
        app.Runtime.Scenes.LoadScene("A");
        app.Step();
        var fragment = new HeldFragment();
        AndroidPermissionManager.Platform = fragment;
        bool granted = false;
        AndroidPermissionManager.RequestPermission(Storage, () => granted = true, null);
        app.Runtime.Scenes.LoadScene("B");
        app.Step();
        // Answered only after scene B has replaced the scene in which the request was made.
        fragment.Requests[0].onGranted();
        app.Step();
        Assert.True(granted);
        // The object that runs the queue must outlive the scene change, or the waiting answer
        // would have nothing to run it.
        Assert.Equal("(Singleton) MainThreadQueue", GameObject.Find("(Singleton) MainThreadQueue")?.Name);
    }
}
