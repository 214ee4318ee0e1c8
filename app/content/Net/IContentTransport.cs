namespace Wumblet.App.Content.Net;

/// <summary>The network seam of content delivery.</summary>
public interface IContentTransport
{
    ContentRequest Head(string url, float timeoutSeconds = 0);
    ContentRequest Get(string url, float timeoutSeconds = 0);
    /// <summary>
    /// Downloads into a temporary file beside <paramref name="path"/> and moves it into place only when the whole body
    /// arrived, its length equals <paramref name="expectedLength"/> (when not negative) and <paramref name="verify"/>
    /// (run on the worker with the temporary file) answers null; otherwise the temporary file is deleted.
    /// </summary>
    ContentRequest GetToFile(string url, string path, long expectedLength = -1, Func<string, string?>? verify = null);
}
