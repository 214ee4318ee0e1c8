namespace Wumblet.App.Content.Addressables
{
    /// <summary>What a download has done so far.</summary>
    public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
    {
        public float Percent => TotalBytes > 0 ? (float)((double)DownloadedBytes / TotalBytes) : (IsDone ? 1f : 0f);
    }
}
