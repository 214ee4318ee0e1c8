using ContentPipeline;
using Wumblet.App.Tests.Content;

namespace Wumblet.App.Tests.TestSupport;

/// <summary>
/// The sample content (bundles, catalogue, books; no videos) built into a local content host once per test run and
/// shared by every test that boots the app on it (the app only reads the host). The folder goes when the run ends.
/// </summary>
internal static class SampleContentHost
{
    private static readonly Lazy<string> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The host folder, built on first use.</summary>
    public static string Folder => Built.Value;

    private static string Build()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wumblet-sample-host-" + Guid.NewGuid().ToString("N")[..10]);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        Pipeline.Run(new PipelineOptions { Source = ContentEndToEndTests.ContentSources(), Output = folder, Resources = null, Video = false });
        return folder;
    }
}
