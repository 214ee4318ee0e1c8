namespace Wumblet.App.Startup
{
    /// <summary>Error codes of the store's review library.</summary>
    public enum ReviewErrorCode
    {
        NoError = 0,
        PlayStoreNotFound = 1,
        ErrorRequestingFlow = 2,
        ErrorLaunchingFlow = 3,
    }
}
