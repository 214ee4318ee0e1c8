using System.Globalization;

namespace Firebase.Tallowick.Platform
{
    /// <summary>Outcome of the client's start-up check of what it needs on the device.</summary>
    public enum DependencyStatus
    {
        Available,
        UnavailableDisabled,
        UnavailableInvalid,
        UnavailableMissing,
        UnavailablePermission,
        UnavailableUpdating,
        UnavailableUpdaterequired,
        UnavailableOther,
    }

    public enum FetchStatus
    {
        Success,
        Failure,
        Pending,
    }

    public enum FetchFailureReason
    {
        Invalid,
        Throttled,
        Error,
    }

    /// <summary>What the client knows about its last remote-configuration fetch.</summary>
    public sealed record ConfigInfo(DateTime FetchTime, FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);

    /// <summary>One event parameter: a string, a 64-bit integer or a double.</summary>
    public readonly struct Parameter
    {
        public Parameter(string name, string value) { Name = name; Value = value ?? ""; }
        public Parameter(string name, long value) { Name = name; Value = value; }
        public Parameter(string name, double value) { Name = name; Value = value; }

        public string Name { get; }
        public object Value { get; }

        public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
    }

    public enum ValueSource
    {
        StaticValue,
        DefaultValue,
        RemoteValue,
    }

    /// <summary>A remote-configuration value and its readings.</summary>
    public readonly struct ConfigValue
    {
        private static readonly string[] TrueTexts = { "1", "true", "t", "yes", "y", "on" };
        private static readonly string[] FalseTexts = { "0", "false", "f", "no", "n", "off", "" };

        public ConfigValue(string? text, ValueSource source) { StringValue = text ?? ""; Source = source; }

        public string StringValue { get; }
        public ValueSource Source { get; }

        /// <summary>True or false texts as the client knows them; any other text is not a boolean.</summary>
        public bool BooleanValue
        {
            get
            {
                var t = StringValue.Trim().ToLowerInvariant();
                if (Array.IndexOf(TrueTexts, t) >= 0) return true;
                if (Array.IndexOf(FalseTexts, t) >= 0) return false;
                throw new FormatException($"'{StringValue}' is not a boolean value.");
            }
        }

        public long LongValue => long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
            ? l : (long)DoubleValue;

        public double DoubleValue => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d;

        public override string ToString() => StringValue;
    }

    /// <summary>A failure reported by the client, with the client's name of the error.</summary>
    public sealed class BackendException(string errorCode, string message) : Exception(message)
    {
        public string ErrorCode { get; } = errorCode;
    }

    public sealed class TokenReceivedEventArgs(string token) : EventArgs
    {
        public string Token { get; } = token;
    }

    public sealed class PushNotification
    {
        public string? Title { get; init; }
        public string? Body { get; init; }
        public string? Icon { get; init; }
        public string? Sound { get; init; }
        public string? AndroidChannelId { get; init; }
    }

    public sealed class PushMessage
    {
        public string From { get; init; } = "";
        public string MessageId { get; init; } = "";
        public PushNotification? Notification { get; init; }
        public Uri? Link { get; init; }
        public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
    }

    public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
    {
        public PushMessage Message { get; } = message;
    }

    public sealed class DynamicLinkEventArgs(Uri url) : EventArgs
    {
        public Uri Url { get; } = url;
    }

    /// <summary>Names of the client's standard events and parameters.</summary>
    public static class StandardEvents
    {
        public const string ScreenView = "screen_view";
        public const string ParameterScreenName = "screen_name";
        public const string ParameterScreenClass = "screen_class";
    }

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
