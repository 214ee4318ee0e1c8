/*
 * Turns lines of text into timed input events and posts each one into an InputState when its time
 * comes. Parse numbers the lines and drops comments and blanks, then ParseLine splits what is left
 * into tokens and builds one event from each line. The first bad line throws, so a script is
 * either read whole or not at all. After that the host calls Feed once a frame, before the engine
 * step that reads the input queue, as HeadlessHost.Step does.
 */
using System.Globalization;

namespace Wumblet.Engine.Hosting;

/// <summary>One timed line of a scripted input file.</summary>
public readonly record struct ScriptedEvent(int? Frame, double? Seconds, InputEvent Event, int Line);

/// <summary>
/// The message text already starts with the line number; Line carries the same number for callers
/// that want it apart.
/// </summary>
public sealed class ScriptedInputException(string message, int line) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>
/// Scripted input, one event a line: <c>&lt;when&gt; &lt;event&gt; &lt;args&gt;</c>, where when is a frame
/// (<c>f120</c>) or seconds of the app clock (<c>1.25</c>). <c>#</c> starts a comment.
/// </summary>
public sealed class ScriptedInput
{
    private readonly List<ScriptedEvent> _events;
    /// <summary>
    /// Runs parallel to _events by index. A flag per event is needed because the file need not be
    /// in time order: with f10 above f5, the second entry goes out first.
    /// </summary>
    private readonly bool[] _sent;
    /// <summary>
    /// Equals the number of false entries in _sent, so Feed and Finished need no scan to know the
    /// script is done.
    /// </summary>
    private int _remaining;

    public ScriptedInput(IEnumerable<ScriptedEvent> events)
    {
        // Copied, so that later changes to the caller's collection cannot put the indexes out of
        // step with _sent.
        _events = events.ToList();
        _sent = new bool[_events.Count];
        _remaining = _events.Count;
    }

    public IReadOnlyList<ScriptedEvent> Events => _events;
    public bool Finished => _remaining == 0;

    public static ScriptedInput Load(string path) => Parse(File.ReadAllLines(path));

    public static ScriptedInput Parse(IEnumerable<string> lines)
    {
        var list = new List<ScriptedEvent>();
        int n = 0;
        foreach (var raw in lines)
        {
            // Counted before blank lines are skipped, so error messages match the file's own
            // numbering, from 1.
            n++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            list.Add(ParseLine(line, n));
        }
        return new ScriptedInput(list);
    }

    /// <summary>
    /// A # inside double quotes is text: text "a#b" # note keeps everything up to the second #.
    /// </summary>
    private static string StripComment(string s)
    {
        bool inQuote = false;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '"') inQuote = !inQuote;
            else if (s[i] == '#' && !inQuote) return s[..i];
        }
        return s;
    }

    private static ScriptedEvent ParseLine(string line, int n)
    {
        var parts = Tokenise(line, n);
        if (parts.Count < 2) throw new ScriptedInputException($"line {n}: expected '<when> <event> <args>'", n);
        int? frame = null; double? seconds = null;
        var when = parts[0];
        // NumberStyles.None refuses signs and spaces, so "f-1" fails here, then fails as seconds
        // too, and is reported.
        if (when.StartsWith('f') && int.TryParse(when.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f >= 0) frame = f;
        else if (double.TryParse(when, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)) seconds = s;
        else throw new ScriptedInputException($"line {n}: '{when}' is neither a frame (f120) nor seconds (1.25)", n);

        var kind = parts[1];
        var args = parts.Skip(2).ToArray();
        // The argument helpers throw on a missing or malformed argument, so too few arguments are
        // normally reported here by position.
        InputEvent e = kind switch
        {
            "touch-down" => InputEvent.TouchDown(Int(args, 0, n), Num(args, 1, n), Num(args, 2, n)),
            "touch-move" => InputEvent.TouchMove(Int(args, 0, n), Num(args, 1, n), Num(args, 2, n)),
            "touch-up" => InputEvent.TouchUp(Int(args, 0, n), Num(args, 1, n), Num(args, 2, n)),
            "touch-cancel" => InputEvent.TouchCancel(Int(args, 0, n)),
            "mouse-down" => InputEvent.MouseDown(Button(args, n), Num(args, 1, n), Num(args, 2, n)),
            "mouse-up" => InputEvent.MouseUp(Button(args, n), Num(args, 1, n), Num(args, 2, n)),
            "mouse-move" => InputEvent.MouseMove(Num(args, 0, n), Num(args, 1, n)),
            "key-down" => InputEvent.KeyDown(Key(args, n)),
            "key-up" => InputEvent.KeyUp(Key(args, n)),
            "text" => InputEvent.Typed(args.Length == 1 ? args[0] : throw new ScriptedInputException($"line {n}: text needs one quoted argument", n)),
            "quit" => InputEvent.Quit(),
            _ => throw new ScriptedInputException($"line {n}: unknown event '{kind}'", n),
        };
        // Catches surplus arguments, which the switch above ignores: "mouse-move 10 20 30" has 3
        // where 2 are expected.
        int expected = kind switch { "touch-down" or "touch-move" or "touch-up" or "mouse-down" or "mouse-up" => 3, "mouse-move" => 2, "key-down" or "key-up" or "text" or "touch-cancel" => 1, _ => 0 };
        if (args.Length != expected) throw new ScriptedInputException($"line {n}: '{kind}' takes {expected} argument(s), got {args.Length}", n);
        return new ScriptedEvent(frame, seconds, e, n);
    }

    /// <summary>
    /// A quote opens a quoted token only at a token's start; it may hold spaces or be empty, and
    /// has no escape for a quote inside it.
    /// </summary>
    private static List<string> Tokenise(string line, int n)
    {
        var list = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new ScriptedInputException($"line {n}: unterminated quote", n);
                // A backslash followed by n, as typed in the file, becomes a real line feed.
                list.Add(line.Substring(i + 1, end - i - 1).Replace("\\n", "\n"));
                i = end + 1;
            }
            else
            {
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                list.Add(line[start..i]);
            }
        }
        return list;
    }

    /// <summary>
    /// The index i counts from 0 but the message counts from 1. Negative and fractional values
    /// pass; infinity and NaN do not.
    /// </summary>
    private static float Num(string[] a, int i, int n) =>
        i < a.Length && float.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new ScriptedInputException($"line {n}: argument {i + 1} must be a number", n);

    private static int Int(string[] a, int i, int n) =>
        i < a.Length && int.TryParse(a[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw new ScriptedInputException($"line {n}: argument {i + 1} must be a finger number", n);

    private static MouseButton Button(string[] a, int n) => a.Length > 0 ? a[0] switch
    {
        "left" => MouseButton.Left,
        "right" => MouseButton.Right,
        "middle" => MouseButton.Middle,
        _ => throw new ScriptedInputException($"line {n}: button must be left, right or middle", n),
    } : throw new ScriptedInputException($"line {n}: missing button", n);

    /// <summary>
    /// Enum.TryParse also accepts numeric text, so a leading digit or sign is refused first;
    /// otherwise "13" would pass as whichever key has that value.
    /// </summary>
    private static KeyCode Key(string[] a, int n) =>
        a.Length > 0 && a[0].Length > 0 && !char.IsAsciiDigit(a[0][0]) && a[0][0] != '-' && a[0][0] != '+'
        && Enum.TryParse<KeyCode>(a[0], ignoreCase: true, out var k) && k != KeyCode.None && Enum.IsDefined(k)
            ? k : throw new ScriptedInputException($"line {n}: unknown key '{(a.Length > 0 ? a[0] : "")}'", n);

    /// <summary>Posts every event due at this frame (frame number about to run, clock seconds now).</summary>
    public void Feed(InputState input, int frame, double seconds)
    {
        if (_remaining == 0) return;
        // Frame-timed and clock-timed lines are each due on their own; due lines go out in file order.
        for (int i = 0; i < _events.Count; i++)
        {
            if (_sent[i]) continue;
            var e = _events[i];
            // Uses "at or before", not equality, so f0 goes out on the first frame and a late call
            // still sends what is overdue. The 1e-9 absorbs rounding in the summed clock: at
            // 1.2499999999 an event for 1.25 is due. With neither time set, the comparison with
            // null is false and the event is not sent.
            bool due = e.Frame is int f ? f <= frame : e.Seconds <= seconds + 1e-9;
            if (!due) continue;
            // Post only queues the event; InputState.BeginFrame applies it, and spreads a press
            // and release of the same finger over two frames.
            input.Post(e.Event);
            _sent[i] = true;
            _remaining--;
        }
    }
}
