/*
 * Sets out the contract between the app and its back-end service: switches turn the separate
 * features on or off, and events deliver links, in-app message clicks and remote configuration
 * results.
 */
namespace Firebase.Tallowick
{
    /// <summary>What the app uses of the mobile back-end service.</summary>
    public interface IFirebaseCoreService
    {
        event Action<IReadOnlyDictionary<string, string>>? OnDynamicLinkRecieved;
        event Action<string, bool>? OnFIAMActionUrlMessageClicked;
        event Action<bool, string?>? OnRemoteConfigData;
        bool IsInitialized { get; set; }
        bool IsMessagingEnabled { get; set; }
        bool IsMessagingEnabledOnAppStart { get; set; }
        bool IsRemoteConfigEnabled { get; set; }
        bool IsMessagingPermissionAuthorized { get; set; }
        bool IsAnalyticsEnabled { get; set; }
        string? UserId { get; }
        bool IsDynamicLinksEnabled { get; set; }
        /// <summary>
        /// Write-only here: a caller can replace the pattern but cannot read it back.
        /// </summary>
        string? DynamicLinkRegex { set; }
        bool IsInAppMessagingEnabled { get; set; }
        bool IsSandbox { get; set; }
    }
}
