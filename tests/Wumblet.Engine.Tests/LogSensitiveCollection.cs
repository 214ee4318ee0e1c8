namespace Wumblet.Engine.Tests;

/// <summary>
/// Tests that run alone: those that assert the absence of log lines (no test beside them logs into their capture) and
/// those that use the process-wide stored settings.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSensitiveCollection
{
    public const string Name = "Log-sensitive";
}
