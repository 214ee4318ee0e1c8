namespace Wumblet.Engine.Tests;

/// <summary>Tests that assert the absence of log lines run alone, so no test beside them logs into their capture.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSensitiveCollection
{
    public const string Name = "Log-sensitive";
}
