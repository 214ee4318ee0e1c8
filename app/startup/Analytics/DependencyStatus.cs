namespace Wumblet.App.Startup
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
}
