namespace Wumblet.App.Startup
{
    /// <summary>The engine's bridge to the Android classes the in-app message bridge needs.</summary>
    public interface IFIAMNativePlatform
    {
        /// <summary>The player class's current activity.</summary>
        object GetCurrentActivity();
        object GetApplicationContext(object activity);
        /// <summary>The static <c>getFIAMManagerImpl(applicationContext, activity)</c> of the manager class.</summary>
        IFIAMNativeManager GetFIAMManagerImpl(object applicationContext, object activity);
    }
}
