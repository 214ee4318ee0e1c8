using System.Globalization;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.UI;

/// <summary>
/// The in-app debug console: mirrors the last 40 log messages, completes command names with Tab, runs the typed
/// command on Return, and keeps the static registry of named commands that any service fills (also while no
/// console exists). The widgets are reached through <see cref="View"/>.
/// </summary>
public class ConsoleView : Behaviour
{
    public const int History = ConsoleLines.History;
    public const string LogTag = "Console";
    public const string ObjectName = "(Singleton) Console View";
    public const string PreviewFormat = "<color=#0000>{0}</color>{1}";

    private static ConsoleCommandRegistry commands => _commandsSlot.Value;
    private static readonly AppSlot<ConsoleCommandRegistry> _commandsSlot = AppSlot<ConsoleCommandRegistry>.Made(() => new ConsoleCommandRegistry());

    private readonly ConsoleLines log = new();
    private IDebugConsoleView? view;
    private bool outputDirty;
    private bool listening;
    private bool toggledThisFrame;
    private int escapeTakenFrame = -1;

    /// <summary>The console in use (none until the first console component is created).</summary>
    public static ConsoleView? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly AppSlot<ConsoleView?> InstanceSlot = new(default(ConsoleView?)!);

    /// <summary>The console of <paramref name="context"/>'s app, or null.</summary>
    public static ConsoleView? In(AppRuntimeContext context) => InstanceSlot.In(context);

    /// <summary>The command registry of this runtime, shared by its consoles.</summary>
    public static ConsoleCommandRegistry Commands => commands;

    /// <summary>The widgets; setting them shows the current lines at once.</summary>
    public IDebugConsoleView? View
    {
        get => view;
        set
        {
            view = value;
            view?.SetOutput(log.Text);
            outputDirty = false;
        }
    }

    /// <summary>The object whose activity shows or hides the whole console (the object named "DebugConsole").</summary>
    public GameObject? ConsoleRoot { get; set; }

    /// <summary>The mirrored display lines, oldest first.</summary>
    public ConsoleLines Lines => log;

    /// <summary>True while the console takes keys: its object is active and the panel is shown.</summary>
    public bool IsShown => view is not null && view.IsPanelShown && (ConsoleRoot is null || ConsoleRoot.ActiveInHierarchy);

    // ---- static registry ----

    /// <summary>Adds a command, or replaces the action of an existing name (which keeps its place).</summary>
    public static void RegisterCommand(string name, Action<string[]> action) => commands.Register(name, action);

    /// <summary>Runs a registered command; an unknown name is answered with an error echo and suggestions.</summary>
    public static void ExecuteCommand(string name, string[] args)
    {
        if (commands.TryGet(name, out var action))
        {
            action(args);
            return;
        }
        var matches = commands.Candidates(name);
        if (matches.Count > 0)
            Echo(string.Format(CultureInfo.InvariantCulture, "'{0}' is not a recognised command, did you mean {1}.", name, string.Join(", ", matches)), LogType.Error);
        else
            Echo(string.Format(CultureInfo.InvariantCulture, "'{0}' is not a recognised command.", name), LogType.Error);
    }

    /// <summary>
    /// Logs <paramref name="message"/> under the tag "Console" and shows it in bold in the console; nothing at all when
    /// there is no console.
    /// </summary>
    public static void Echo(string message, LogType logType)
    {
        var console = Instance;
        if (!console.Exists()) return;
        console.StopListening();
        try { TaggedLog.Write(LogTag, message, logType); }
        finally { console.Listen(); }
        console.Mirror("<b>" + message + "</b>", Environment.StackTrace, logType);
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        if (Instance.Exists()) return;
        Instance = this;
        KeepAcrossScenes(GameObject);
        GameObject.Name = ObjectName;
        RegisterCommand("echo", EchoCommand);
        RegisterCommand("help", HelpCommand);
        RegisterCommand("clear", ClearCommand);
        Listen();
        Log.Info("ConsoleView Initialized");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!ReferenceEquals(Instance, this)) return;
        StopListening();
        Instance = null;
    }

    /// <summary>True in a frame whose Escape the console takes (it is open, or it closed on this press).</summary>
    public bool TakesEscapeThisFrame =>
        escapeTakenFrame == Time.FrameCount || (IsShown && (ConsoleRoot is null || ConsoleRoot.ActiveInHierarchy));

    /// <summary>The key that opens and closes the console, as desktop consoles do; Escape also closes it.</summary>
    public const KeyCode ToggleKey = KeyCode.BackQuote;

    protected override void Update()
    {
        if (!ReferenceEquals(Instance, this) || view is null) return;
        if (ConsoleRoot is null || ConsoleRoot.ActiveInHierarchy)
        {
            if (Input.GetKeyDown(ToggleKey)) { view.SetPanelShown(!view.IsPanelShown); toggledThisFrame = true; return; }
            if (view.IsPanelShown && Input.GetKeyDown(KeyCode.Escape)) { view.SetPanelShown(false); escapeTakenFrame = Time.FrameCount; return; }
        }
        if (!IsShown || !view.InputAcceptsTyping) return;
        if (Input.GetKeyDown(KeyCode.Tab)) Complete();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) ExecuteCommand();
    }

    protected override void LateUpdate()
    {
        ShowOutputIfDirty();
        if (toggledThisFrame && view?.InputText is { } typed && typed.Contains('`'))
        {
            // The toggle key's own character is not a command letter.
            view.InputText = typed.Replace("`", "");
            view.SetCaretPosition(view.InputText.Length);
        }
        toggledThisFrame = false;
        if (!ReferenceEquals(Instance, this) || !IsShown) return;
        RefreshPreview();
    }

    // ---- panel ----

    public void ShowConsoleView() => view?.SetPanelShown(true);

    public void HideConsoleView() => view?.SetPanelShown(false);

    // ---- input line ----

    /// <summary>Runs the typed line: echoes it as a command line, clears the input and executes its first word.</summary>
    public void ExecuteCommand()
    {
        if (view is null) return;
        var typed = view.InputText ?? "";
        if (typed.Length == 0) return;
        log.AddCommand(typed);
        RefreshOutput();
        var parts = typed.Trim(' ').Split(' ');
        view.InputText = "";
        view.SetCaretPosition(0);
        ExecuteCommand(parts[0], parts[1..]);
    }

    /// <summary>Tab: completes the typed name to the candidates' common start, or lists them when nothing is left.</summary>
    public void Complete()
    {
        if (view is null) return;
        var typed = view.InputText ?? "";
        var candidates = commands.Candidates(typed);
        var prefix = ConsoleCommandRegistry.CommonPrefix(candidates);
        if (prefix.Length == 0) return;
        if (prefix.Length == typed.Length)
        {
            foreach (var c in candidates) Echo(c, LogType.Message);
            return;
        }
        view.InputText = prefix;
        view.SetCaretPosition(prefix.Length);
    }

    /// <summary>The completion preview of the typed text: the typed letters invisible, then the rest of the common start.</summary>
    public static string PreviewFor(string typed)
    {
        if (string.IsNullOrEmpty(typed) || typed.Split(' ').Length != 1) return "";
        var prefix = ConsoleCommandRegistry.CommonPrefix(commands.Candidates(typed));
        if (prefix.Length == 0) return "";
        return string.Format(CultureInfo.InvariantCulture, PreviewFormat, typed, prefix[typed.Length..]);
    }

    public void RefreshPreview() => view?.SetAutofillPreview(PreviewFor(view.InputText ?? ""));

    // ---- mirror ----

    private void Listen()
    {
        if (listening) return;
        Log.MessageReceived += OnLogMessage;
        listening = true;
    }

    private void StopListening()
    {
        if (!listening) return;
        Log.MessageReceived -= OnLogMessage;
        listening = false;
    }

    private void OnLogMessage(string message, string stackTrace, LogType type) => Mirror(message, stackTrace, type);

    private void Mirror(string message, string stackTrace, LogType type)
    {
        log.AddMessage(message, stackTrace, type);
        RefreshOutput();
    }

    // A log line only marks the output; it is joined and shown once a frame, and only while the panel is shown
    // (a shelf of a thousand books logs a line per cover: each would otherwise lay the whole output out again).
    private void RefreshOutput() => outputDirty = true;

    private void ShowOutputIfDirty()
    {
        if (!outputDirty || view is null || !view.IsPanelShown) return;
        outputDirty = false;
        view.SetOutput(log.Text);
    }

    // ---- built-in commands ----

    private static void EchoCommand(string[] args)
    {
        if (args.Length > 0) Echo(string.Join(" ", args), LogType.Message);
    }

    private static void HelpCommand(string[] args)
    {
        var names = args.Length == 0 ? commands.Names.ToList() : commands.Candidates(args[0]);
        foreach (var n in names) Echo(n, LogType.Message);
    }

    private static void ClearCommand(string[] args)
    {
        var console = Instance;
        if (!console.Exists()) return;
        console.log.Clear();
        console.RefreshOutput();
    }
}
