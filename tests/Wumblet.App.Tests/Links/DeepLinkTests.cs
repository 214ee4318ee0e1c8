using Firebase.Tallowick;
using Tallowick.AgeGate;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.UI;
using Velk.Core.Link;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Links;

public class DeepLinkTests
{
    /// <summary>
    /// Runs one frame after Boot before handing the host over. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private static AppTestHost Booted(AppOptions? options = null)
    {
        var app = new AppTestHost(options);
        app.Boot();
        app.Step();
        return app;
    }

    private static DeepLink Parse(string link) => ServiceContainer.GetService<IDeepLinkSystem>()!.Parse(link);

    [Fact]
    public void Links_parse_into_command_argument_and_parameters()
    {
        using var app = Booted();
        // The part after the scheme is the command, the next path segment is Base, and the query
        // pairs keep their order.
        var store = Parse("wumblet://showproduct/A1B2?x=1&y=2");
        Assert.IsType<DeepLinkAppstore>(store);
        Assert.Equal("showproduct", store.Parameters.Command);
        Assert.Equal("A1B2", store.Parameters.Base);
        Assert.Equal(new[] { ("x", "1"), ("y", "2") }, store.Parameters.Select(p => (p.Key, p.Value)));
        Assert.Equal("wumblet://showproduct/A1B2?x=1&y=2", store.Parameters.URL);

        Assert.Null(Parse("wumblet://opengatedurl").Parameters.Base);
        Assert.Equal("http:", Parse("wumblet://opengatedurl/http://example.org/x").Parameters.Base);
        Assert.Equal("A1B2", Parse("wumblet://showproduct/A1B2/ignored/too").Parameters.Base);
        // A query word without "=" is dropped, and the link stays valid.
        Assert.Empty(Parse("wumblet://showproduct/A1B2?lonely").Parameters);

        // Commands are matched by exact case.
        Assert.IsType<InvalidDeepLink>(Parse("wumblet://ShowProduct/A1B2"));
        Assert.True(app.Logs.Contains("Unrecognized DeepLink Command! : wumblet://ShowProduct/A1B2"));
        // A repeated parameter key makes the whole link invalid; neither value wins.
        Assert.IsType<InvalidDeepLink>(Parse("wumblet://showproduct/A1B2?x=1&x=2"));

        // The link and its parameters are logged as they came (they are not secrets).
        Assert.True(app.Logs.Contains("Adding Parameter: key[x] value[1]"));
        Assert.True(app.Logs.Contains("Adding Parameter: key[y] value[2]"));
        Assert.True(app.Logs.Contains("Parsing DeepLink format : wumblet://showproduct/A1B2?x=1&y=2"));

        var system = ServiceContainer.GetService<IDeepLinkSystem>()!;
        // Register refuses a key that is taken, and Replace refuses one that is absent. The last
        // Register succeeds, which shows that the failed Replace added nothing.
        Assert.False(system.RegisterDeepLinkActivator("showproduct", () => new InvalidDeepLink()));
        Assert.True(app.Logs.Contains("Key: [showproduct] already exists!"));
        Assert.False(system.ReplaceDeepLinkActivator("nothing", () => new InvalidDeepLink()));
        Assert.True(app.Logs.Contains("Cannot Remove key[nothing] as it does not exist!"));
        Assert.True(system.RegisterDeepLinkActivator("nothing", () => new InvalidDeepLink()));
    }

    [Fact]
    public void A_store_link_opens_nothing_until_the_gate_is_passed()
    {
        using var app = Booted();
        DeepLinkActivation.Activate("wumblet://showproduct/com.example.other");
        Assert.True(AgeGateHandler.Instance.IsOpen);
        Assert.True(PlatformTestKit.Panel.IsShown);
        // Thirty frames without an answer show that the link waits for the gate and does not open
        // after a delay.
        app.Step(30);
        Assert.Empty(PlatformTestKit.OpenedUrls());

        PlatformTestKit.PassGate(app);
        // The product id becomes the fragment of the local apps page.
        Assert.Equal(new[] { Wumblet.App.Startup.LinkTable.Resolve("Pages/our-apps.html#com.example.other") }, PlatformTestKit.OpenedUrls());
        // The closing is logged on a later frame, so the test steps until it appears or the wait
        // runs out.
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("AppStoreHandler Info: AppStore closed"), PlatformTestKit.Wait));
        Assert.Equal("wumblet://showproduct/com.example.other", GameObject.FindInScenes<DeepLinksManager>()!.deeplinkURL);
    }

    [Fact]
    public void A_refused_gate_opens_nothing()
    {
        using var app = Booted();
        DeepLinkActivation.Activate("wumblet://opengatedurl/https%3A%2F%2Fexample.org%2Fpage");
        PlatformTestKit.FailGate(app);
        app.Step(10);
        Assert.Empty(PlatformTestKit.OpenedUrls());
        Assert.False(AgeGateHandler.Instance.IsOpen);
    }

    /// <summary>
    /// Only http and https rows open. The last row is unescaped, so its argument is cut at the
    /// first slash to "https:", which is no address.
    /// </summary>
    [Theory]
    [InlineData("wumblet://opengatedurl/https%3A%2F%2Fexample.org%2Fa%3Fb%3D1", "https://example.org/a?b=1")]
    [InlineData("wumblet://opengatedurl/http%3A%2F%2F127.0.0.1%2Fx", "http://127.0.0.1/x")]
    [InlineData("wumblet://opengatedurl/javascript%3Aalert(1)", null)]
    [InlineData("wumblet://opengatedurl/file%3A%2F%2F%2Fetc%2Fpasswd", null)]
    [InlineData("wumblet://opengatedurl/mailto%3Aa%40b.org", null)]
    [InlineData("wumblet://opengatedurl/https://example.org/page", null)]
    public void Only_web_addresses_open_and_only_after_the_gate(string link, string? opened)
    {
        using var app = Booted();
        DeepLinkActivation.Activate(link);
        // Checked before the gate is answered, so an address that opened too early would fail
        // here.
        Assert.Empty(PlatformTestKit.OpenedUrls());
        if (opened is null)
        {
            Assert.False(AgeGateHandler.Instance.IsOpen); // refused before any gate
            return;
        }
        PlatformTestKit.PassGate(app);
        Assert.Equal(new[] { opened }, PlatformTestKit.OpenedUrls());
    }

    [Fact]
    public void The_launch_link_comes_from_the_command_line_and_a_running_app_takes_links_from_the_console()
    {
        var options = new AppOptions();
        // The bad argument comes first to show that it is logged and skipped, and that the next
        // one still becomes the launch link.
        options.Links.Add("not-a-link");
        options.Links.Add("wumblet://showproduct/com.example.first");
        using (var app = Booted(options))
        {
            var manager = GameObject.FindInScenes<DeepLinksManager>()!;
            Assert.Equal("wumblet://showproduct/com.example.first", manager.deeplinkURL);
            Assert.True(AgeGateHandler.Instance.IsOpen);
            Assert.True(app.Logs.Contains("launch argument not followed"));

            // A second link while the gate is open gets no gate of its own.
            ConsoleView.ExecuteCommand("link", new[] { "wumblet://showproduct/com.example.second" });
            // The manager already holds the second link, but the open gate still belongs to the
            // first: passing it opens only com.example.first.
            Assert.Equal("wumblet://showproduct/com.example.second", manager.deeplinkURL);
            PlatformTestKit.PassGate(app);
            Assert.Equal(new[] { Wumblet.App.Startup.LinkTable.Resolve("Pages/our-apps.html#com.example.first") }, PlatformTestKit.OpenedUrls());
            // The scheme is accepted in any case, unlike the command after it.
            Assert.True(LinkCommands.Handle("WUMBLET://showproduct/com.example.third"));
            Assert.False(LinkCommands.Handle("ftp://x/y"));
        }
        // The first host has been disposed by the end of its block, so this one starts without a
        // launch link and shows the manager's value for none.
        using (var app = Booted())
            Assert.Equal("[none]", GameObject.FindInScenes<DeepLinksManager>()!.deeplinkURL);
    }

    [Fact]
    public void Links_handed_over_from_another_thread_run_on_the_main_thread()
    {
        using var app = Booted();
        // The thread that steps the host counts as the main thread, and here that is the test's
        // own.
        int main = Environment.CurrentManagedThreadId;
        int ranOn = 0;
        DeepLinkActivation.DeepLinkActivated += _ => ranOn = Environment.CurrentManagedThreadId;
        var t = new Thread(() => DeepLinkActivation.Activate("wumblet://opengatedurl"));
        t.Start();
        // Join blocks the main thread until Activate has returned, so the handler can reach that
        // thread only through the stepping below. This also shows that Activate does not wait for
        // the main thread.
        t.Join();
        Assert.True(app.Host.StepUntil(() => ranOn != 0, PlatformTestKit.Wait));
        Assert.Equal(main, ranOn);
        Assert.True(app.Logs.Contains("DeepLinkOpenUrl: the link names no address"));
    }

    /// <summary>
    /// Calls is static because the dispatcher makes a new Recorder through the factory, and the
    /// test never holds that instance. It outlives a test, so each row clears it first.
    /// </summary>
    private sealed class Recorder : IHandleLink
    {
        public static readonly List<List<string>> Calls = new();
        public void HandleLink(List<string> parameters) => Calls.Add(parameters);
    }

    /// <summary>
    /// Words are split at "&amp;" and ";", and "+" becomes a space. "booksmenu=yes" passes on only
    /// the name before "=". The first word picks the handler by exact case, so BooksMenu finds
    /// none.
    /// </summary>
    [Theory]
    [InlineData("https://links.example/?booksmenu&Giant+Book", "booksmenu|Giant Book")]
    [InlineData("https://links.example/go?puzzlessubmenu&2", "puzzlessubmenu|2")]
    [InlineData("https://links.example/?musicmenu&anything", "musicmenu|anything")]
    [InlineData("https://links.example/?booksmenu=yes", "booksmenu")]
    [InlineData("https://links.example/?codingmenu;Level.3", "codingmenu|Level.3")]
    [InlineData("https://links.example/?BooksMenu", null)]
    [InlineData("https://links.example/page", null)]
    public void Dynamic_link_tokens_reach_the_handler_of_their_first_word(string link, string? words)
    {
        using var app = Booted();
        Recorder.Calls.Clear();
        // Puts a Recorder behind each key, so the test sees the words and no real menu handler
        // runs. ToList copies the keys, since the loop writes to the same dictionary.
        foreach (var key in LinkDispatcher.Handlers.Keys.ToList()) LinkDispatcher.Handlers[key] = () => new Recorder();
        var firebase = FirebaseService.Instance!;
        // The link goes through this service, so it must be ready before the link is handed over.
        Assert.True(app.Host.StepUntil(() => firebase.IsInitialized, PlatformTestKit.Wait));

        // The console hands web addresses to the analytics client's dynamic links (its own thread in real use).
        Assert.True(LinkCommands.Handle(link));
        app.Step();
        if (words is null)
        {
            Assert.Empty(Recorder.Calls);
            // The message is expected only for a link with a query: "?BooksMenu" logs it, while
            // "/page" has no first parameter to look up.
            Assert.Equal(link.Contains('?'), app.Logs.Contains("No Value corresponds to URL first parameter"));
        }
        else
        {
            Assert.Equal(words, string.Join("|", Assert.Single(Recorder.Calls)));
        }
    }

    [Fact]
    public void Menu_handlers_load_what_exists_and_log_the_rest()
    {
        using var app = Booted();
        // Registers an empty scene under the name the puzzle handler loads, so the test needs no
        // real puzzle menu.
        app.Runtime.Scenes.Register("SCN_CreativePlay_Puzzles", _ => { });
        // "two" is not a number: the menu still loads, and only the scrolling is given up.
        new Velk.CreativePlay.CreativePlayPuzzlesLinkHandler().HandleLink(new List<string> { "puzzlessubmenu", "two" });
        app.Step(4);
        Assert.Equal("SCN_CreativePlay_Puzzles", app.Runtime.Scenes.ActiveScene.Name);
        Assert.True(app.Logs.Contains("Invalid page number for Creative Puzzle menu, aborting link handling"));

        new Velk.CreativePlay.CreativePlayPuzzlesLinkHandler().HandleLink(new List<string> { "puzzlessubmenu", "2" });
        app.Step(3);
        Assert.True(app.Logs.Contains("Scrolling to page 2"));

        new Velk.Music.Menu.MusicMenuLinkHandler().HandleLink(new List<string> { "musicmenu" });
        app.Step(3);
        Assert.True(app.Logs.Contains("Link handled successfully"));
        Assert.Equal("SCN_MusicMenu", app.Runtime.Scenes.ActiveScene.Name);

        // A menu this build lacks opens nothing and says so.
        if (!app.Runtime.Scenes.Contains(Velk.Coding.Menu.CodingMenuLinkHandler.Scene))
        {
            new Velk.Coding.Menu.CodingMenuLinkHandler().HandleLink(new List<string> { "codingmenu" });
            app.Step(3);
            Assert.True(app.Logs.Contains("is not in this build; the link opens nothing"));
            // The scene is still the one the music handler loaded above, so this check depends on
            // the order of the steps.
            Assert.Equal("SCN_MusicMenu", app.Runtime.Scenes.ActiveScene.Name);
        }

        new Velk.Books.BookshelfLinkHandler().HandleLink(new List<string> { "booksmenu", "Giant Book" });
        app.Step(4);
        Assert.Equal("SCN_Bookshelf", app.Runtime.Scenes.ActiveScene.Name);
        Assert.True(app.Logs.Contains("centring the shelf on \"Giant Book\""));
    }

    [Fact]
    public void Without_a_gate_service_nothing_opens()
    {
        using var app = Booted();
        // With the service gone the call must return false and open nothing, not go on without a
        // gate.
        ServiceContainer.RemoveService<IAgeGateService>();
        Assert.False(OutboundLinks.OpenAfterGate("https://example.org/"));
        Assert.Empty(PlatformTestKit.OpenedUrls());
    }
}
