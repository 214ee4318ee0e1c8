/*
 * Exercises remote configuration by hand: Start subscribes to the service and asks for a fetch,
 * and the callback logs the defaults and keys if it succeeded.
 */
using Tallowick.Core;
using Wumblet.Engine;

namespace Firebase.Tallowick
{
    /// <summary>Manual check of the back-end remote configuration: fetches once and logs what it got.</summary>
    public sealed class RemoteConfigTest : Behaviour
    {
        private FirebaseService? service;

        protected override void Start()
        {
            base.Start();
            service = FirebaseService.In(this.App());
            if (service is null) return;
            // Subscribed before fetching, so a result that arrives at once is not missed.
            service.OnRemoteConfigData += OnRemoteConfigData;
            service.FetchRemoteData();
        }

        private void OnRemoteConfigData(bool success, string? error)
        {
            if (!success || service is null) return;
            service.DisplayDefaultData();
            service.DisplayAllKeys();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Unsubscribes so that the service does not keep calling a destroyed component.
            if (service is not null) service.OnRemoteConfigData -= OnRemoteConfigData;
        }
    }
}
