using System.Runtime.CompilerServices;

namespace Wumblet.App.Tests.TestSupport;

/// <summary>
/// Tests run side by side and each one's downloads, test servers and worker answers use pool threads: the pool starts
/// with enough of them that a test never waits for the pool to grow.
/// </summary>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void Start()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
