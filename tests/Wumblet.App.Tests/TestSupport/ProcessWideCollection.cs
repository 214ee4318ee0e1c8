namespace Wumblet.App.Tests.TestSupport;

/// <summary>
/// Tests that change what belongs to the whole process, not to one engine: the standard error stream, environment
/// variables, the working folder, the values a host sets before its engine starts. They run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
