using System.Collections.Concurrent;

namespace Wumblet.Engine;

public enum LogType
{
    Message,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>
/// The engine log. Every message goes to standard error as one line at once, and to the
/// <see cref="MessageReceived"/> event on the main thread.
/// </summary>
public static class Log
{
    private static readonly object WriteLock = new();

    /// <summary>Message, stack trace (may be empty), level. Raised on the main thread.</summary>
    public static event Action<string, string, LogType>? MessageReceived
    {
        add => MessageReceivedSlot.Value += value;
        remove => MessageReceivedSlot.Value -= value;
    }
    // Handlers belong to the engine that was running when they subscribed; each engine's messages reach its own.
    private static readonly PerRuntime<Action<string, string, LogType>?> MessageReceivedSlot = new(null);

    /// <summary>Message, stack trace, level: raised at once on the thread that logged (thread-safe handlers only).</summary>
    public static event Action<string, string, LogType>? MessageLogged;

    /// <summary>When false nothing is written to standard error (benchmarks).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Lowest level written to standard error.</summary>
    public static LogType StandardErrorMinimum { get; set; } = LogType.Message;

    /// <summary>
    /// The text with every control character written as an escape (a line break as "\n", others as "\u001b"), so that
    /// text from outside (links, server answers) always stays on its own log line. With <paramref name="keepLineFeeds"/>
    /// line feeds stay (the log's own multi-line messages) and every other control character is escaped.
    /// </summary>
    public static string Escape(string? text, bool keepLineFeeds = false)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool Plain(char c) => !char.IsControl(c) || (keepLineFeeds && c == '\n');
        int i = 0;
        while (i < text.Length && Plain(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (Plain(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    public static void Info(string message) => Write(message, "", LogType.Message);
    public static void Warning(string message) => Write(message, "", LogType.Warning);
    public static void Error(string message) => Write(message, "", LogType.Error);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(message, Environment.StackTrace, LogType.Assert);
    }

    public static void AssertFailed(string message) => Write(message, Environment.StackTrace, LogType.Assert);

    public static void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception);

    public static void Write(string message, string stack, LogType type)
    {
        if (WriteToStandardError && LevelRank(type) >= LevelRank(StandardErrorMinimum))
        {
            lock (WriteLock)
            {
                Console.Error.WriteLine($"[{Label(type)}] {Escape(message, keepLineFeeds: true)}");
                if (type == LogType.Exception && stack.Length > 0) Console.Error.WriteLine(stack);
            }
        }
        try { MessageLogged?.Invoke(message, stack, type); }
        catch (Exception e) { lock (WriteLock) Console.Error.WriteLine($"[ERROR] Log handler failed: {e.Message}"); }
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null || rt.IsMainThread) Raise(message, stack, type);
        else rt.RunOnMainThread(() => Raise(message, stack, type)); // delivered on the main thread of its own engine
    }

    private static void Raise(string message, string stack, LogType type)
    {
        var h = MessageReceivedSlot.Value;
        if (h is null) return;
        foreach (Action<string, string, LogType> d in h.GetInvocationList())
        {
            try { d(message, stack, type); }
            catch (Exception e)
            {
                lock (WriteLock) Console.Error.WriteLine($"[ERROR] Log handler failed: {e.Message}");
            }
        }
    }

    public static string Label(LogType t) => t switch
    {
        LogType.Message => "INFO",
        LogType.Warning => "WARNING",
        LogType.Error => "ERROR",
        LogType.Assert => "ASSERT",
        _ => "EXCEPTION",
    };

    private static int LevelRank(LogType t) => t switch
    {
        LogType.Message => 0,
        LogType.Warning => 1,
        _ => 2,
    };
}

/// <summary>Collects log lines in memory (tests and the console mirror).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string message, LogType type)> _lines = new();

    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly EngineRuntime? _runtime = EngineRuntime.CurrentOrNull;
    private readonly bool _allThreads;

    /// <summary>
    /// Captures what the creating thread and worker threads log; messages of other engines' main threads (tests running
    /// side by side) are left out unless <paramref name="allThreads"/> is set.
    /// </summary>
    public LogCapture(bool allThreads = false)
    {
        _allThreads = allThreads;
        Log.MessageLogged += OnMessage;
    }

    private void OnMessage(string m, string s, LogType t)
    {
        if (!_allThreads)
        {
            // Made next to an engine: what that engine's frames and the work it started log. Otherwise: this thread and
            // worker threads, leaving out other engines' main threads (tests running side by side).
            if (_runtime is not null) { if (!ReferenceEquals(EngineRuntime.CurrentOrNull, _runtime)) return; }
            else if (Environment.CurrentManagedThreadId != _thread && EngineRuntime.ThreadHasEngine) return;
        }
        lock (_lines) _lines.Add((m, t));
    }

    public IReadOnlyList<(string message, LogType type)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Messages => Lines.Select(l => l.message);
    public bool Contains(string fragment) => Lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => Lines.Count(l => l.message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (_lines) _lines.Clear(); }
    public void Dispose() => Log.MessageLogged -= OnMessage;
}
