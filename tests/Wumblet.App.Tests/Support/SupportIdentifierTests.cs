/*
 * Follows the support identifier from a shared store through the service to the labels and back,
 * and checks which strings may serve as identifiers or path segments. A test installs its store
 * through SharedFiles.Factory and then touches SupportIdentifierService.Instance, which starts the
 * lookup, so the factory has to be set first. The store answers on a worker thread, and the answer
 * is queued for the main thread, where it takes effect only as the test steps frames. Service,
 * factory and folder override are static state, which is why each test creates a host before using
 * them.
 */
using Tallowick.Core;
using Tallowick.Localisation;
using Tallowick.Platform;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Support;

/// <summary>
/// The tests replace static factories and change an environment variable of the whole process.
/// xUnit does not run classes of one collection in parallel with each other, which keeps such
/// changes from overlapping within it.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class SupportIdentifierTests
{
    /// <summary>A shared store that answers on a worker thread and records what it was asked to store.</summary>
    private sealed class RecordingStore(string? answer) : ISharedFilesStore
    {
        /// <summary>
        /// Keeps the writes in order; an empty string stands for a cleared identifier.
        /// </summary>
        public readonly List<string> Stored = new();
        /// <summary>Set on the worker once the answer was handed over (queued for the main thread).</summary>
        public readonly ManualResetEventSlim Answered = new();
        public int AnswerThread;
        public bool LoggingEnabled;

        public void EnableLogging() => LoggingEnabled = true;

        public void Retrieve(string fileName, Action<string?> onDataRetrieved)
        {
            // Checked on the calling thread, because a failed assertion inside the worker would be
            // an unhandled exception there.
            Assert.Equal("uuid.txt", fileName);
            var t = new Thread(() =>
            {
                AnswerThread = Environment.CurrentManagedThreadId;
                onDataRetrieved(answer);
                Answered.Set();
            });
            t.Start();
        }

        public void SetUUID(string fileName, string uuid) { lock (Stored) Stored.Add(uuid); }
    }

    private sealed class Label : Behaviour, ILocalisedTextTarget
    {
        /// <summary>
        /// The starting text differs from the empty string, so a label that was given an empty text
        /// can be told from one that was never written.
        /// </summary>
        public string Text { get; set; } = "stale";
    }

    /// <summary>
    /// The label is added before the controller, so the target is already on the object when the
    /// controller starts.
    /// </summary>
    private static Label LabelWithController(string name)
    {
        var go = new GameObject(name);
        var label = go.AddComponent<Label>();
        go.AddComponent<SupportIdentifierController>();
        return label;
    }

    /// <summary>The desktop store, with a signal set on its worker once the answer was handed over.</summary>
    private sealed class SignallingStore(ISharedFilesStore inner) : ISharedFilesStore
    {
        /// <summary>
        /// Lets a test wait for an answer that changes nothing visible; without it, "no identifier"
        /// could be checked before the worker had replied.
        /// </summary>
        public readonly ManualResetEventSlim Answered = new();
        public void EnableLogging() => inner.EnableLogging();
        public void Retrieve(string fileName, Action<string?> onDataRetrieved) =>
            inner.Retrieve(fileName, data => { onDataRetrieved(data); Answered.Set(); });
        public void SetUUID(string fileName, string uuid) => inner.SetUUID(fileName, uuid);
    }

    /// <summary>Steps until what the worker queued for the main thread has run.</summary>
    private static void DrainAnswer(AppTestHost app, ManualResetEventSlim answered)
    {
        // The wait for the worker comes first: before the answer is handed over, the queue is
        // empty too and would pass for a drained one.
        Assert.True(answered.Wait(PlatformTestKit.Wait));
        Assert.True(app.Host.StepUntil(() => MainThreadDispatcher.PendingCount == 0, 100));
        app.Step();
    }

    private static RecordingStore StartWith(AppTestHost app, string? answer)
    {
        var store = new RecordingStore(answer);
        // The factory is set before the first use of Instance, since that read is made for its
        // side effect of starting the lookup.
        SharedFiles.Factory = () => store;
        _ = SupportIdentifierService.Instance;
        app.Step();
        return store;
    }

    [Fact]
    public void The_stored_identifier_arrives_on_the_main_thread_is_written_back_and_shown_by_later_labels()
    {
        using var app = new AppTestHost();
        var early = LabelWithController("early");
        app.Step();
        var store = StartWith(app, "A1b2C3d4E5f6");
        Assert.True(app.Host.StepUntil(() => SupportIdentifierController.HasUUID, PlatformTestKit.Wait));

        Assert.Equal("A1b2C3d4E5f6", SupportIdentifierService.GetUUID());
        // Shows that the answer really came from another thread, so it had to cross to the main
        // thread to be seen here.
        Assert.NotEqual(Environment.CurrentManagedThreadId, store.AnswerThread);
        Assert.True(store.LoggingEnabled);
        // A retrieved identifier is written back to the store once, even though it came from
        // there.
        Assert.Equal(new[] { "A1b2C3d4E5f6" }, store.Stored);
        Assert.Equal("", early.Text); // started before the identifier came
        var late = LabelWithController("late");
        app.Step();
        Assert.Equal("A1b2C3d4E5f6", late.Text);

        // Identifiers are masked in the log.
        Assert.True(app.Logs.Contains("[SupportIdentifierService::SetUUID] Saving new Support Identifier A1b2…(12)."));
        Assert.DoesNotContain(app.Logs.Messages, m => m.Contains("A1b2C3d4E5f6", StringComparison.Ordinal));

        SupportIdentifierService.ClearUUID();
        Assert.Equal("", SupportIdentifierService.GetUUID());
        Assert.False(SupportIdentifierController.HasUUID);
        // Clearing also reaches the store, as a second write with an empty string.
        Assert.Equal(new[] { "A1b2C3d4E5f6", "" }, store.Stored);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("../../etc/passwd")]
    [InlineData("id with spaces")]
    [InlineData("abc&PROD/../x")]
    public void Empty_missing_or_unsafe_answers_leave_the_identifier_unknown(string? answer)
    {
        using var app = new AppTestHost();
        var store = StartWith(app, answer);
        // The answer reaches the main thread a frame or more after the worker gave it.
        DrainAnswer(app, store.Answered);
        Assert.Equal("", SupportIdentifierService.GetUUID());
        Assert.False(SupportIdentifierController.HasUUID);
        Assert.Empty(store.Stored);
        // Null and the empty string count as "no identifier" and pass without a log line; only a
        // non-empty answer that is refused is reported.
        Assert.Equal(answer is { Length: > 0 }, app.Logs.Contains("not a plain identifier; it is ignored"));
    }

    [Fact]
    public void SetUUID_refuses_an_identifier_that_is_not_plain()
    {
        using var app = new AppTestHost();
        SupportIdentifierService.SetUUID("ok-id_1");
        SupportIdentifierService.SetUUID("../up");
        // A refused value leaves the earlier identifier in place and does not clear it.
        Assert.Equal("ok-id_1", SupportIdentifierService.GetUUID());
        Assert.True(app.Logs.Contains("Refusing a support identifier that is not a plain identifier."));
    }

    [Fact]
    public void The_desktop_store_keeps_the_identifier_in_the_makers_shared_folder()
    {
        using var app = new AppTestHost();
        // No factory is set here, so the desktop store itself answers and creates an identifier in
        // a folder that has none.
        _ = SupportIdentifierService.Instance;
        Assert.True(app.Host.StepUntil(() => SupportIdentifierController.HasUUID, PlatformTestKit.Wait));
        var file = Path.Combine(app.SharedFolder, "uuid.txt");
        var id = SupportIdentifierService.GetUUID();
        // The identifier is not known in advance, so the test checks its form and its match with
        // the file.
        Assert.True(SafeNames.IsPlainIdentifier(id));
        Assert.Equal(id, File.ReadAllText(file));

        // Another app of the maker (a runtime of its own, same shared folder) reads the same identifier.
        using var other = new AppTestHost();
        // The second host is pointed at the first one's folder before its service starts;
        // otherwise it would look in its own.
        Wumblet.App.Core.DesktopSharedFiles.FolderOverride = app.SharedFolder;
        // The new runtime begins without the first one's identifier, so the match below can only
        // come from the shared file.
        Assert.False(SupportIdentifierController.HasUUID);
        _ = SupportIdentifierService.Instance;
        Assert.True(other.Host.StepUntil(() => SupportIdentifierController.HasUUID, PlatformTestKit.Wait));
        Assert.Equal(id, SupportIdentifierService.GetUUID());
    }

    [Fact]
    public void The_device_profile_can_name_no_identifier_or_take_the_store_away()
    {
        using (var app = new AppTestHost())
        {
            DeviceProfile.Current.Extra[NativeBridge.Keys.SupportIdentifier] = "";
            // The current store is read before the factory is replaced, so the wrapper holds the
            // desktop store and not itself.
            var store = new SignallingStore(SharedFiles.Current!);
            SharedFiles.Factory = () => store;
            _ = SupportIdentifierService.Instance;
            app.Step();
            DrainAnswer(app, store.Answered);
            Assert.False(SupportIdentifierController.HasUUID);
            // An empty identifier in the profile means none is known, and the store must not
            // create a file for it either.
            Assert.False(File.Exists(Path.Combine(app.SharedFolder, "uuid.txt")));
        }
        using (var app = new AppTestHost())
        {
            DeviceProfile.Current.Extra[NativeBridge.Keys.SharedStoreAvailable] = "false";
            // Without a store the service asks no worker: its start is all there is.
            Assert.Null(SharedFiles.Current);
            _ = SupportIdentifierService.Instance;
            app.Step(2);
            // Without a store the identifier still works within the run, but it leaves no folder
            // behind.
            SupportIdentifierService.SetUUID("memory-only");
            Assert.Equal("memory-only", SupportIdentifierService.GetUUID());
            Assert.False(Directory.Exists(app.SharedFolder));
            Assert.False(app.Logs.Contains("Calling SharedFile service"));
        }
    }

    [Fact]
    public void The_shared_folder_follows_XDG_DATA_HOME_and_falls_back_to_the_home_folder()
    {
        using var app = new AppTestHost();
        DesktopSharedFiles.FolderOverride = null;
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails. A null here removes the variable again.
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/tallowick", DesktopSharedFiles.Folder);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "");
            // With no usable value, the folder is .local/share below the user's home, plus the
            // maker's name.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "tallowick"), DesktopSharedFiles.Folder);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous); }
    }

    /// <summary>
    /// Letters, digits, hyphens and underscores pass, but not a leading hyphen. Dots, slashes and
    /// the signs with a meaning in web addresses are refused, so an identifier cannot change a path
    /// or query it is put into.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", true)]
    [InlineData("a_b-C9", true)]
    [InlineData("", false)]
    [InlineData("-abc", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a?b", false)]
    [InlineData("a&b", false)]
    [InlineData("a%2F", false)]
    [InlineData("a.b", false)]
    public void Plain_identifiers(string text, bool plain) => Assert.Equal(plain, SafeNames.IsPlainIdentifier(text));

    /// <summary>
    /// Dots are allowed here, unlike in identifiers, so a version such as 1.0.0 passes. The names
    /// "." and ".." are refused because they mean the current and the parent folder, and both kinds
    /// of slash are refused because either may separate folders.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("1.0/x", false)]
    [InlineData("..\\x", false)]
    public void Path_segments(string text, bool ok) => Assert.Equal(ok, SafeNames.IsPathSegment(text));
}
