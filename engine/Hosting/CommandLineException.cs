namespace Wumblet.Engine.Hosting;

/// <summary>
/// A bad command line. The message is the single line the program prints before it exits with <see cref="ExitCode"/>:
/// it names the option and, for a bad value, the form the option wants (never a type name or the whole help).
/// </summary>
public sealed class CommandLineException : Exception
{
    public const int ExitCode = 2;

    public CommandLineException(string message) : base(message) { }

    /// <summary>"--frames 'abc' is not N, a whole number of 0 or more".</summary>
    public static CommandLineException BadValue(string option, string value, string form) =>
        new($"{option} '{Log.Escape(value)}' is not {form}");
}
