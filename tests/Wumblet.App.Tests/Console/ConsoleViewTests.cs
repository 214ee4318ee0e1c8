/*
 * Tests the debug console without a screen: HeadlessConsoleView stands for the on-screen part and
 * records output, input text and panel state. A log message goes into the console's Lines and
 * reaches the view when the host steps a frame, which is why tests step before reading the view.
 * Typed input takes the same route through posted key events. Commands sit in a static registry
 * behind ConsoleView, which also works when no console exists. The three classes cover mirroring
 * of the log, keyboard input, and the registry alone.
 */
using Tallowick.UI;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.DebugConsole;

/// <summary>
/// Covers the path from Log to the view: the length limit, the hand-over from other threads, the
/// colours, and the rule that one console at a time does the mirroring.
/// </summary>
public class ConsoleMirrorTests
{
    [Fact]
    public void TheMirrorKeepsTheLast40Messages()
    {
        using var env = new AppTestEnvironment();
        var view = new HeadlessConsoleView();
        var console = DebugConsoleFactory.Create(view);

        // The console's own "ConsoleView Initialized" comes first, so 46 lines arrive and the
        // oldest 6 drop out: that one and messages 1 to 5. "message 6" is therefore the first one
        // left.
        for (int i = 1; i <= 45; i++) Log.Info("message " + i);
        env.Host.Step(); // the output is shown once a frame

        Assert.Equal(40, console.Lines.Count);
        var lines = view.OutputLines;
        Assert.Equal(40, lines.Length);
        Assert.Equal("message 6", lines[0]);
        Assert.Equal("message 45", lines[^1]);
    }

    [Fact]
    public void MessagesOfWorkerThreadsAreMirroredOnTheMainThreadNextFrame()
    {
        using var env = new AppTestEnvironment();
        var view = new HeadlessConsoleView();
        DebugConsoleFactory.Create(view);

        var worker = new Thread(() => Log.Warning("from a worker"));
        worker.Start();
        // Join makes sure the message was logged before the first check, so its absence there
        // shows that it is waiting for the next frame and not that the worker was slow.
        worker.Join();
        Assert.DoesNotContain("<color=#FFC>from a worker</color>", view.OutputLines);
        env.Host.Step();

        Assert.Equal("<color=#FFC>from a worker</color>", view.OutputLines[^1]);
    }

    [Theory]
    [InlineData(LogType.Message, "plain")]
    [InlineData(LogType.Warning, "<color=#FFC>plain</color>")]
    [InlineData(LogType.Error, "<color=#FBB>plain</color>")]
    [InlineData(LogType.Assert, "<color=#FBB>plain</color>")]
    public void LinesAreColouredByLevel(LogType type, string line)
    {
        using var env = new AppTestEnvironment();
        var view = new HeadlessConsoleView();
        DebugConsoleFactory.Create(view);

        // The colour is picked by type: Message stays bare, Warning gets #FFC, and Error and
        // Assert share #FBB.
        Log.Write("plain", "", type);
        env.Host.Step();

        Assert.Equal(line, view.OutputLines[^1]);
    }

    [Fact]
    public void AnExceptionAddsItsMessageAndItsStackTrace()
    {
        using var env = new AppTestEnvironment();
        var view = new HeadlessConsoleView();
        DebugConsoleFactory.Create(view);
        Exception caught;
        // The exception is really thrown, because one that is merely constructed has no stack
        // trace and the last line could not name this method.
        try { throw new InvalidOperationException("broken"); }
        catch (Exception e) { caught = e; }

        Log.Exception(caught);
        env.Host.Step();

        var lines = view.OutputLines;
        // The message and the trace are two entries, in that order, both in the error colour.
        Assert.Equal("<color=#FBB>InvalidOperationException: broken</color>", lines[^2]);
        Assert.StartsWith("<color=#FBB>", lines[^1]);
        Assert.Contains(nameof(AnExceptionAddsItsMessageAndItsStackTrace), lines[^1]);
    }

    [Fact]
    public void TheConsoleNamesItselfAndLogsThatItStarted()
    {
        using var env = new AppTestEnvironment();
        var view = new HeadlessConsoleView();
        var console = DebugConsoleFactory.Create(view);

        Assert.Equal("(Singleton) Console View", console.GameObject.Name);
        Assert.Equal("DebugConsole", console.ConsoleRoot!.Name);
        Assert.NotNull(GameObject.Find("DebugConsole"));
        Assert.Equal(new[] { "ConsoleView Initialized" }, view.OutputLines);
        // The list is compared in order: the built-ins register as echo, help, clear, and help
        // prints them in that order too.
        Assert.Equal(new[] { "echo", "help", "clear" }, ConsoleView.Commands.Names);
    }

    [Fact]
    public void ASecondConsoleNeitherRegistersNorMirrors()
    {
        using var env = new AppTestEnvironment();
        var first = DebugConsoleFactory.Create();
        // Replaces the built-in echo with a handler that does nothing, so a second registration of
        // the built-ins would show up at the end of the test.
        ConsoleView.RegisterCommand("echo", _ => { });
        var secondView = new HeadlessConsoleView();
        var second = DebugConsoleFactory.Create(secondView);

        Log.Info("hello");

        Assert.Same(first, ConsoleView.Instance);
        Assert.Equal(0, second.Lines.Count);
        Assert.Equal("", secondView.Output);
        // The two lines are "ConsoleView Initialized" and "hello". No frame was stepped, so Lines
        // is filled as the message is logged, ahead of the view.
        Assert.Equal(2, first.Lines.Count);
        // The second console did not register the built-ins again over the replaced "echo".
        Assert.True(ConsoleView.Commands.TryGet("echo", out var echo));
        // The built-in echo would add a third line; the count staying at 2 proves the replacement
        // is still in place.
        echo(new[] { "x" });
        Assert.Equal(2, first.Lines.Count);
    }
}

/// <summary>
/// Drives the console through posted key events and the view's input field, then checks the field,
/// the preview, the output and the panel.
/// </summary>
public class ConsoleInputTests
{
    /// <summary>
    /// Steps one frame so that the start-up line is already shown when a test begins. The caller
    /// owns the environment and must dispose it.
    /// </summary>
    private static (AppTestEnvironment env, HeadlessConsoleView view, ConsoleView console) Open()
    {
        var env = new AppTestEnvironment();
        var view = new HeadlessConsoleView();
        var console = DebugConsoleFactory.Create(view);
        env.Host.Step();
        return (env, view, console);
    }

    /// <summary>
    /// Down and up go into separate frames, so the key is released again before the next Press. The
    /// two steps also bring output written by the key's action to the view.
    /// </summary>
    private static void Press(AppTestEnvironment env, KeyCode key)
    {
        env.Host.Post(InputEvent.KeyDown(key));
        env.Host.Step();
        env.Host.Post(InputEvent.KeyUp(key));
        env.Host.Step();
    }

    [Fact]
    public void TabCompletesToTheRegisteredLettersThenListsWhatIsLeft()
    {
        var (env, view, console) = Open();
        using var _ = env;
        ConsoleView.RegisterCommand("set_lang", _ => { });
        ConsoleView.RegisterCommand("get_lang", _ => { });
        ConsoleView.RegisterCommand("get_string", _ => { });

        // Matching ignores case. The preview wraps the typed "HEL" in a fully transparent colour
        // and leaves the missing "p" visible, so the rest appears just behind the typed text.
        view.Type("HEL");
        env.Host.Step();
        Assert.Equal("<color=#0000>HEL</color>p", view.AutofillPreview);
        Press(env, KeyCode.Tab);
        // Completion replaces the typed letters by the registered ones, "HEL" becoming "help", and
        // puts the caret at the end, position 4.
        Assert.Equal("help", view.InputText);
        Assert.Equal(4, view.CaretPosition);
        Assert.Equal("<color=#0000>help</color>", view.AutofillPreview);

        // Nothing is left to complete, so the second Tab lists the matching commands instead, even
        // when there is just one.
        Press(env, KeyCode.Tab);
        Assert.Equal("help", view.InputText);
        Assert.Equal("<b>help</b>", view.OutputLines[^1]);

        view.InputText = "set";
        Press(env, KeyCode.Tab);
        Assert.Equal("set_lang", view.InputText);

        // "GET" matches get_lang and get_string, whose common start is "get_". The first Tab fills
        // that in; the next cannot extend it and prints both names in order of registration.
        view.InputText = "GET";
        Press(env, KeyCode.Tab);
        Assert.Equal("get_", view.InputText);
        Press(env, KeyCode.Tab);
        Assert.Equal(new[] { "<b>get_lang</b>", "<b>get_string</b>" }, view.OutputLines[^2..]);

        // Without a match, Tab leaves the text alone and adds no line, not even an empty one.
        view.InputText = "xyz";
        int lines = console.Lines.Count;
        Press(env, KeyCode.Tab);
        Assert.Equal("xyz", view.InputText);
        Assert.Equal(lines, console.Lines.Count);
        Assert.Equal("", view.AutofillPreview);
    }

    /// <summary>
    /// An empty input gives no preview although every name starts with an empty string, and a blank
    /// ends the preview because the command name is then complete.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("h", "<color=#0000>h</color>elp")]
    [InlineData("help ", "")]   // two words: no preview
    [InlineData("help x", "")]
    [InlineData("c", "<color=#0000>c</color>lear")]
    [InlineData("e", "<color=#0000>e</color>cho")]
    [InlineData("q", "")]
    public void ThePreviewShowsTheRestOfTheCommonStart(string typed, string preview)
    {
        using var env = new AppTestEnvironment();
        DebugConsoleFactory.Create();
        Assert.Equal(preview, ConsoleView.PreviewFor(typed));
    }

    [Fact]
    public void ReturnRunsTheTypedLineAndAnswersUnknownNames()
    {
        var (env, view, console) = Open();
        using var _ = env;
        using var log = new LogCapture();

        // Running a command is case-sensitive, unlike completion: "Help" is refused, and the
        // case-insensitive match is offered as a suggestion.
        view.Type("Help");
        Press(env, KeyCode.Return);
        Assert.Equal("", view.InputText);
        // The typed line is echoed first in grey behind "> ", then comes the answer in the error
        // colour.
        Assert.Equal(new[]
        {
            "<color=#BBB>> Help</color>",
            "<color=#FBB><b>'Help' is not a recognised command, did you mean help.</b></color>",
        }, view.OutputLines[^2..]);
        // Logged once under the console's tag, and mirrored once.
        Assert.Equal(new[] { ("Console: 'Help' is not a recognised command, did you mean help.", LogType.Error) }, log.Lines);
        // The error goes both to the log and to the console, which itself mirrors the log. The
        // count of one shows that it does not come back a second time.
        Assert.Equal(1, console.Lines.Lines.Count(l => l.Contains("is not a recognised command")));

        // The message names just the first word, without its arguments, and drops the suggestion
        // when no command resembles it.
        view.Type("xyz 1 2");
        Press(env, KeyCode.Return);
        Assert.Equal("<color=#FBB><b>'xyz' is not a recognised command.</b></color>", view.OutputLines[^1]);
    }

    [Fact]
    public void ArgumentsAreSplitAtSingleBlanks()
    {
        var (env, view, _) = Open();
        using var __ = env;
        string[]? received = null;
        ConsoleView.RegisterCommand("args", a => received = a);

        // Outer blanks are removed before the split, then each single blank separates: "args one
        // two" gives the name and "one", "", "two". The double blank yields the empty argument.
        view.Type("  args one  two ");
        Press(env, KeyCode.Return);
        Assert.Equal(new[] { "one", "", "two" }, received);
        // The echo keeps the line as typed: the blank of "> " plus the two leading ones make
        // three.
        Assert.Equal("<color=#BBB>>   args one  two </color>", view.OutputLines[^1]);

        // The arguments are "" and "a"; joined by a blank they give " a", so echo keeps the inner
        // spacing.
        view.Type("echo  a");
        Press(env, KeyCode.Return);
        Assert.Equal("<b> a</b>", view.OutputLines[^1]);

        // An empty line runs nothing and adds nothing.
        int writes = view.OutputWrites;
        Press(env, KeyCode.Return);
        Assert.Equal(writes, view.OutputWrites);
    }

    [Fact]
    public void HelpListsCommandsAndClearEmptiesTheMirror()
    {
        var (env, view, console) = Open();
        using var _ = env;
        ConsoleView.RegisterCommand("set_lang", _ => { });

        // Called directly, without the input field, so the typed line is not echoed and the last
        // four lines are the list alone.
        ConsoleView.ExecuteCommand("help", Array.Empty<string>());
        env.Host.Step();
        Assert.Equal(new[] { "<b>echo</b>", "<b>help</b>", "<b>clear</b>", "<b>set_lang</b>" }, view.OutputLines[^4..]);
        // An argument narrows the list regardless of its case. Unfiltered, the last line would be
        // set_lang.
        ConsoleView.ExecuteCommand("help", new[] { "C" });
        env.Host.Step();
        Assert.Equal("<b>clear</b>", view.OutputLines[^1]);

        // Clear empties the stored Lines as well as the view; otherwise the old lines would return
        // with the next output.
        ConsoleView.ExecuteCommand("clear", Array.Empty<string>());
        env.Host.Step();
        Assert.Equal(0, console.Lines.Count);
        Assert.Equal("", view.Output);
    }

    [Fact]
    public void KeysDoNothingWhileTheConsoleIsHiddenOrNotTyping()
    {
        var (env, view, console) = Open();
        using var _ = env;
        int runs = 0;
        ConsoleView.RegisterCommand("count", _ => runs++);

        // Three states are tried in turn, each of which must block Return by itself: panel hidden,
        // field not accepting typing, console object inactive. The previous state is undone before
        // the next is set.
        console.HideConsoleView();
        Assert.True(view.IsShowButtonShown);
        view.InputText = "count";
        Press(env, KeyCode.Return);
        console.ShowConsoleView();
        view.InputAcceptsTyping = false;
        Press(env, KeyCode.Return);
        view.InputAcceptsTyping = true;
        console.ConsoleRoot!.SetActive(false);
        Press(env, KeyCode.Return);
        Assert.Equal(0, runs);

        // The text "count" was left in the field by the refused presses, so a single Return now
        // runs it once. This also shows that the state was what blocked it, not the command.
        console.ConsoleRoot!.SetActive(true);
        Press(env, KeyCode.Return);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void TheBackquoteKeyOpensAndClosesTheConsoleAndEscapeClosesItWhenOpen()
    {
        var (env, view, console) = Open();
        using var _ = env;
        // Starts from a closed panel, because Escape must close an open panel without opening a
        // closed one.
        view.SetPanelShown(false);
        Press(env, KeyCode.Escape);
        Assert.False(view.IsPanelShown);
        Press(env, ConsoleView.ToggleKey);
        Assert.True(view.IsPanelShown);
        Press(env, KeyCode.Escape);
        Assert.False(view.IsPanelShown);
        // Two presses open and close again, which needs the key-up in between.
        Press(env, ConsoleView.ToggleKey);
        Press(env, ConsoleView.ToggleKey);
        Assert.False(view.IsPanelShown);

        // The key's own character, typed in the same frame, does not land in the command line.
        view.InputText = "ech`"; // as the on-screen field receives it in the frame of the key press
        env.Host.Post(InputEvent.KeyDown(ConsoleView.ToggleKey));
        env.Host.Step();
        env.Host.Post(InputEvent.KeyUp(ConsoleView.ToggleKey));
        env.Host.Step();
        Assert.True(view.IsPanelShown);
        // Just the trailing backquote is removed; the text typed before it stays.
        Assert.Equal("ech", view.InputText);
        Press(env, ConsoleView.ToggleKey);
        Assert.False(view.IsPanelShown);

        // A console switched off by the configuration stays closed.
        console.ConsoleRoot!.SetActive(false);
        Press(env, ConsoleView.ToggleKey);
        Assert.False(view.IsPanelShown);
    }
}

/// <summary>
/// Uses the static registry without the view, mostly with no console at all, as code does that
/// registers commands before one exists.
/// </summary>
public class ConsoleRegistryTests
{
    [Fact]
    public void CommandsRegisterWithoutAConsoleAndReplacingKeepsTheirPlace()
    {
        using var env = new AppTestEnvironment();
        var calls = new List<string>();
        // The names are compared as a complete list below, so the test relies on the registry
        // holding nothing else in a new environment.
        ConsoleView.RegisterCommand("about", _ => calls.Add("about 1"));
        ConsoleView.RegisterCommand("remote_cfg_info", _ => calls.Add("info"));
        ConsoleView.RegisterCommand("about", a => calls.Add("about 2 " + string.Join(",", a)));

        // The later handler wins, while "about" keeps its first place in Names: a replacement is
        // not moved to the end.
        ConsoleView.ExecuteCommand("about", new[] { "x" });

        Assert.Equal(new[] { "about", "remote_cfg_info" }, ConsoleView.Commands.Names);
        Assert.Equal(new[] { "about 2 x" }, calls);
    }

    [Fact]
    public void WithoutAConsoleEchoAndUnknownCommandsDoNothing()
    {
        using var env = new AppTestEnvironment();
        using var log = new LogCapture();

        // Echo needs a console to write to. Even at Error level it leaves the log untouched, and
        // so does an unknown command.
        ConsoleView.Echo("hello", LogType.Error);
        ConsoleView.ExecuteCommand("nothing", Array.Empty<string>());

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ACommandsOwnFailureReachesTheCaller()
    {
        using var env = new AppTestEnvironment();
        // The registry does not catch what a handler throws, so code that calls ExecuteCommand has
        // to deal with it.
        ConsoleView.RegisterCommand("boom", _ => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => ConsoleView.ExecuteCommand("boom", Array.Empty<string>()));
    }

    /// <summary>
    /// Letters are compared without regard to case but taken from the first candidate, hence "Get_"
    /// in the second row. "help", "hello" and "hex" part at the third letter, leaving "he"; no
    /// candidates give an empty string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "get_lang", "get_string" }, "get_")]
    [InlineData(new[] { "Get_Lang", "get_string" }, "Get_")]
    [InlineData(new[] { "help" }, "help")]
    [InlineData(new[] { "help", "hello", "hex" }, "he")]
    [InlineData(new string[0], "")]
    public void TheCommonPrefixKeepsTheFirstCandidatesLetters(string[] candidates, string prefix) =>
        Assert.Equal(prefix, ConsoleCommandRegistry.CommonPrefix(candidates));
}
