using System.Globalization;
using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>
/// The console's mirror: the last <see cref="History"/> display lines, coloured by log level with the UI text's markup.
/// </summary>
public sealed class ConsoleLines
{
    public const int History = 40;

    public const string ErrorFormat = "<color=#FBB>{0}</color>";
    public const string WarningFormat = "<color=#FFC>{0}</color>";
    public const string CommandFormat = "<color=#BBB>> {0}</color>";

    private readonly Queue<string> log = new();

    public int Count => log.Count;

    public IReadOnlyCollection<string> Lines => log;

    /// <summary>All lines joined by "\n" (what the output text shows).</summary>
    public string Text => string.Join("\n", log);

    /// <summary>Appends a line; the oldest goes when more than <see cref="History"/> are held.</summary>
    public void Add(string line)
    {
        log.Enqueue(line);
        while (log.Count > History) log.Dequeue();
    }

    /// <summary>Appends the display lines of one log message.</summary>
    public void AddMessage(string message, string stackTrace, LogType type)
    {
        switch (type)
        {
            case LogType.Error:
            case LogType.Assert:
                Add(string.Format(CultureInfo.InvariantCulture, ErrorFormat, message));
                break;
            case LogType.Warning:
                Add(string.Format(CultureInfo.InvariantCulture, WarningFormat, message));
                break;
            case LogType.Exception:
                Add(string.Format(CultureInfo.InvariantCulture, ErrorFormat, message));
                Add(string.Format(CultureInfo.InvariantCulture, ErrorFormat, stackTrace));
                break;
            default:
                Add(message);
                break;
        }
    }

    public void AddCommand(string typed) => Add(string.Format(CultureInfo.InvariantCulture, CommandFormat, typed));

    public void Clear() => log.Clear();
}
