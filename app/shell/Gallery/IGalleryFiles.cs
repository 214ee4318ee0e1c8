namespace Wumblet.App.Shell
{
    /// <summary>
    /// The file operations of the gallery that can fail for reasons outside the app (a locked or read-only file); the
    /// app's context may hold another one (tests make deletes fail with it). Without one the real files are used.
    /// </summary>
    public interface IGalleryFiles
    {
        /// <summary>Deletes the file at <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
        void Delete(string path);
    }
}
