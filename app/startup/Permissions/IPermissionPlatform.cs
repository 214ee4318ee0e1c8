namespace Wumblet.App.Startup
{
    /// <summary>
    /// The way to the fragment through the engine's bridge: the player class, its current activity and the fragment
    /// class. Null when any of them cannot be obtained.
    /// </summary>
    public interface IPermissionPlatform
    {
        IPermissionFragment? GetFragment();
    }
}
