/*
 * Holds loaded assets in a dictionary whose lock is shared by the count, lookup, save and clear
 * operations. Keys are compared by exact case and not converted here, so callers must pass them in
 * one agreed form. The object is also its own enumerator over the values.
 */
using System.Collections;
using System.Globalization;
using Wumblet.Engine;

namespace AssetBundles
{
    /// <summary>Assets already loaded from bundles, by lower-cased path without extension.</summary>
    public sealed class AssetCache : IEnumerator, IEnumerable
    {
        private readonly Dictionary<string, EngineObject?> cache = new(StringComparer.Ordinal);
        private IEnumerator enumerator;

        public AssetCache() { enumerator = cache.Values.GetEnumerator(); }

        public int Count { get { lock (((ICollection)cache).SyncRoot) return cache.Count; } }

        public EngineObject? GetObjectFromCache(string key)
        {
            lock (((ICollection)cache).SyncRoot) return cache.TryGetValue(key, out var v) ? v : null;
        }

        /// <summary>Adds the entry; an entry whose asset is still alive is kept (error logged), a dead one is replaced.</summary>
        public void SaveAssetToCache(string key, EngineObject asset)
        {
            lock (((ICollection)cache).SyncRoot)
            {
                if (cache.TryGetValue(key, out var existing) && existing.Exists())
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Object [{0}] already exists in the cache!", key));
                    return;
                }
                cache[key] = asset;
            }
        }

        public void RemoveObjectFromCache(string key) => cache.Remove(key);

        public void Clear()
        {
            lock (((ICollection)cache).SyncRoot)
            {
                // Works on a copy of the keys, so that writing to the dictionary cannot disturb
                // the loop.
                foreach (var k in cache.Keys.ToList()) cache[k] = null;
                cache.Clear();
            }
        }

        public bool MoveNext() => enumerator.MoveNext();
        public object? Current => enumerator.Current;
        /// <summary>
        /// Adding an entry invalidates the held enumerator, so call this before walking the values
        /// again.
        /// </summary>
        public void Reset() { enumerator = cache.Values.GetEnumerator(); }
        /// <summary>
        /// Yields key and value pairs, unlike MoveNext and Current, which give values.
        /// </summary>
        public IEnumerator GetEnumerator() => cache.GetEnumerator();
    }
}
