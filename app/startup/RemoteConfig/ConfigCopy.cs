/*
 * Starts the download of one configuration file and hands back the running fetch. Start builds the
 * address and path, then runs the fetch as a coroutine on the host, so callers read its state
 * later from the returned object.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Core;
using Tallowick.Configuration.Remote;

namespace Wumblet.App.Startup;

/// <summary>The shared download of the template and jigsaw copies (kept unparsed).</summary>
internal static class ConfigCopy
{
    public const string LogTag = "TemplateRemoteConfig";

    /// <summary>
    /// Returns null when the address cannot be built; url and path are then empty strings and no
    /// coroutine starts.
    /// </summary>
    public static RemoteFileFetch? Start(Behaviour host, string format, string fileName, string etagKey, bool versioned, string startLog, out string url, out string path)
    {
        if (!ConfigPaths.TryBuild(format, fileName, versioned, out url, out path))
        {
            TaggedLog.Error(LogTag, "The bundle identifier, deployment target or version is not a plain name; " + fileName + " is not downloaded.");
            return null;
        }
        Log.Info(startLog + url);
        var fetch = new RemoteFileFetch(url, path, etagKey, LogTag)
        {
            ETagTag = S3RemoteConfig.LogTag,
            HeadErrorFormat = "Error downloading template remote config:{0}, trying again in {1} seconds",
        };
        host.StartCoroutine(Run(fetch, path));
        return fetch;
    }

    private static IEnumerator Run(RemoteFileFetch fetch, string path)
    {
        // Looked up before the fetch runs, so the fetch knows from its start whether a copy
        // exists.
        fetch.IsOnDisk = File.Exists(path);
        yield return fetch.Run();
    }
}
