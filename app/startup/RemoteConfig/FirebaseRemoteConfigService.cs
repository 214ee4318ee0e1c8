/*
 * Answers configuration lookups from the values of the last successful fetch, and from the base
 * class for keys it lacks. The constructor subscribes to the service, passes on the defaults and
 * starts a coroutine that waits for the feature before fetching. The answer arrives in
 * Firebase_OnRemoteConfigData, which fills the dictionary both GetValue overloads read. Without a
 * service, lookups use the base class alone.
 */
using System.Collections;
using Firebase.Tallowick;
using Firebase.Tallowick.Platform;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.Core.RemoteConfig
{
    /// <summary>The facade over the analytics wrapper's key-value configuration: one fetch once the feature is on.</summary>
    public sealed class FirebaseRemoteConfigService : RemoteConfigService, IDisposable
    {
        private readonly FirebaseService? service;
        private Dictionary<string, ConfigValue>? fetchedValues;
        private bool disposed;

        public FirebaseRemoteConfigService() : this(AppRuntimeContext.Current) { }

        /// <summary>The facade of <paramref name="context"/>'s app.</summary>
        public FirebaseRemoteConfigService(AppRuntimeContext context)
        {
            service = FirebaseService.In(context);
            if (service is null) return;
            // Subscribed before the fetch coroutine starts, so its answer cannot be missed.
            service.OnRemoteConfigData += Firebase_OnRemoteConfigData;
            service.InitializeRemoteConfigDefaultWithValues(Defaults);
            CoroutineService.Service.InitializeCoroutine(FetchWhenEnabled());
        }

        /// <summary>True once a fetch has succeeded.</summary>
        public bool HasFetchedValues => fetchedValues is not null;

        private IEnumerator FetchWhenEnabled()
        {
            yield return null;
            while (!disposed && service.Exists() && !service!.IsRemoteConfigEnabled) yield return null;
            // The wait also ends on disposal or when the service is gone, so both are checked
            // again before fetching.
            if (!disposed && service.Exists()) service!.FetchRemoteData();
        }

        public override void RefreshRemoteConfigData() => service?.FetchRemoteData();

        /// <summary>
        /// A fetched key yields the ConfigValue itself; the overload with a type unwraps it.
        /// </summary>
        public override object? GetValue(string key)
        {
            if (fetchedValues is null) return base.GetValue(key);
            return fetchedValues.TryGetValue(key, out var v) ? v : base.GetValue(key);
        }

        public override object? GetValue(string key, ValueType valueType)
        {
            if (fetchedValues is null || !fetchedValues.TryGetValue(key, out var v)) return base.GetValue(key);
            switch (valueType)
            {
                case ValueType.Double: return v.DoubleValue;
                case ValueType.Long: return v.LongValue;
                case ValueType.Bool:
                    try { return v.BooleanValue; }
                    catch (FormatException)
                    {
                        Log.Warning("FirebaseRemoteConfigService::GetValue - '" + Log.Escape(key) + "' is not a boolean; its default is used");
                        // A value that does not read as a boolean falls back to the key's default,
                        // or to false when there is none.
                        return base.GetValue(key) ?? false;
                    }
                default: return v.StringValue;
            }
        }

        private void Firebase_OnRemoteConfigData(bool success, string? message)
        {
            // A failed fetch leaves the earlier values in use.
            if (!success)
            {
                Log.Error("FirebaseRemoteConfigService::" + message);
                return;
            }
            var client = service!.Client;
            // Filled aside and assigned once complete, so a lookup sees the old set or the whole
            // new one. Keys no longer delivered disappear with the old set.
            var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var key in client.Keys)
            {
                var value = client.GetValue(key);
                values[key] = value;
                Log.Info("FirebaseRemoteConfigService:: " + Log.Escape(key) + " : " + Log.Escape(value.StringValue));
            }
            fetchedValues = values;
        }

        /// <summary>
        /// Also ends the waiting coroutine, through the flag; repeated calls do nothing.
        /// </summary>
        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (service is not null) service.OnRemoteConfigData -= Firebase_OnRemoteConfigData;
        }
    }
}
