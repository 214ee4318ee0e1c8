/*
 * Puts a per-key memory in front of the addressable system, so content known to be cached is not
 * queried again. Both query forms and Download share one dictionary, keyed by the text form of the
 * content pointer. Its values are structs, so each change is made on a copy and has to be stored
 * back.
 */
using Wumblet.App.Content.Addressables;

namespace Velk.Core
{
    /// <summary>Remembers per key whether a download runs and whether the content is known to be cached.</summary>
    public sealed class AddressablesContentController : IContentController
    {
        public struct ContentStatus
        {
            public bool Downloading;
            public bool Cached;
        }

        private readonly Dictionary<string, ContentStatus> _status = new(StringComparer.Ordinal);

        private static string Key(object p) => ContentCatalog.KeyText(p);

        public void GetIsContentCached(object contentPointer, Action<bool>? onComplete)
        {
            var key = Key(contentPointer);
            if (_status.TryGetValue(key, out var s))
            {
                if (s.Downloading) return;
                // Only a remembered true is answered from memory; a remembered false is queried
                // again.
                if (s.Cached) { onComplete?.Invoke(true); return; }
            }
            else _status[key] = default;
            AddressablesManager.AddressablesManager.IsCachedOnDevice(contentPointer, cached =>
            {
                // The entry is read afresh because Download may have set its Downloading flag
                // while the query ran; storing the earlier copy would lose that flag.
                var st = _status.GetValueOrDefault(key);
                st.Cached = cached;
                _status[key] = st;
                onComplete?.Invoke(cached);
            });
        }

        /// <summary>Answers from memory or from the loaded catalogue at once; a failed query means not cached.</summary>
        public bool GetIsContentCached(object contentPointer)
        {
            var key = Key(contentPointer);
            if (_status.TryGetValue(key, out var s))
            {
                if (s.Downloading) return false;
                if (s.Cached) return true;
            }
            var size = Addressables.GetDownloadSizeNow(contentPointer, out _);
            var st = _status.GetValueOrDefault(key);
            // The size is -1 when the catalogue is missing or a key is unknown, so the test is for
            // exactly 0: 0 gives true, 2048 and -1 give false.
            st.Cached = size == 0;
            _status[key] = st;
            return st.Cached;
        }

        public void Download(object contentPointer, Action<bool>? onComplete, Action<float>? onProgress)
        {
            var key = Key(contentPointer);
            var st = _status.GetValueOrDefault(key);
            if (st.Downloading || st.Cached) return;
            st.Downloading = true;
            // Stored before the download starts, so that a second call for the same key stops at
            // the check above.
            _status[key] = st;
            AddressablesManager.AddressablesManager.Download(contentPointer, ok =>
            {
                // A failure leaves both flags false, which lets a later call start the download
                // again.
                _status[key] = new ContentStatus { Downloading = false, Cached = ok };
                onComplete?.Invoke(ok);
            }, onProgress);
        }

        public bool IsDownloading(object contentPointer) => _status.TryGetValue(Key(contentPointer), out var s) && s.Downloading;

        public void Delete(object contentPointer) => Addressables.ClearDependencyCacheAsync(contentPointer);
    }
}
