namespace Wumblet.App.Startup
{
    /// <summary>
    /// The mobile back-end client as the wrapper uses it: start-up check, analytics, push messaging, remote
    /// key-value configuration and dynamic links. Tasks may complete on any thread.
    /// </summary>
    public interface IBackendClient
    {
        Task<DependencyStatus> CheckAndFixDependenciesAsync();

        /// <summary>Obtains the client's default application instance, creating it when needed.</summary>
        void CreateDefaultApp();

        void SetAnalyticsCollectionEnabled(bool enabled);
        void SetSessionTimeoutDuration(TimeSpan timeout);
        void SetUserId(string userId);
        void LogEvent(string name, params Parameter[] parameters);
        void SetUserProperty(string name, string property);
        void ResetAnalyticsData();
        Task<string> GetAnalyticsInstanceIdAsync();

        bool TokenRegistrationOnInitEnabled { get; set; }
        Task RequestPermissionAsync();
        Task SubscribeAsync(string topic);
        Task UnsubscribeAsync(string topic);
        Task<string> GetTokenAsync();
        Task DeleteTokenAsync();
        event EventHandler<TokenReceivedEventArgs>? TokenReceived;
        event EventHandler<MessageReceivedEventArgs>? MessageReceived;

        Task SetDefaultsAsync(IDictionary<string, object> defaults);
        Task FetchAsync(TimeSpan cacheExpiration);
        Task<bool> ActivateAsync();
        ConfigInfo Info { get; }
        IReadOnlyCollection<string> Keys { get; }
        ConfigValue GetValue(string key);

        event EventHandler<DynamicLinkEventArgs>? DynamicLinkReceived;
    }
}
