using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>Log messages under a tag of their own ("Localisation", "Console"): written as "{tag}: {message}".</summary>
public static class TaggedLog
{
    public static string Format(string tag, string message) => string.IsNullOrEmpty(tag) ? message : tag + ": " + message;

    public static void Write(string tag, string message, LogType type)
    {
        var text = Format(tag, message);
        Log.Write(text, type is LogType.Assert or LogType.Exception ? Environment.StackTrace : "", type);
    }

    public static void Info(string tag, string message) => Write(tag, message, LogType.Message);
    public static void Warning(string tag, string message) => Write(tag, message, LogType.Warning);
    public static void Error(string tag, string message) => Write(tag, message, LogType.Error);

    /// <summary>Logs a caught failure under the tag, with its stack trace.</summary>
    public static void Exception(string tag, Exception e) =>
        Log.Write(Format(tag, $"{e.GetType().Name}: {e.Message}"), e.StackTrace ?? "", LogType.Exception);
}
