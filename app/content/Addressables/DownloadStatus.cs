using Tallowick.Core;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using AssetBundles;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

namespace Wumblet.App.Content.Addressables
{
    /// <summary>What a download has done so far.</summary>
    public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
    {
        public float Percent => TotalBytes > 0 ? (float)((double)DownloadedBytes / TotalBytes) : (IsDone ? 1f : 0f);
    }
}
