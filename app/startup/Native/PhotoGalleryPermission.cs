namespace Wumblet.App.Startup.Native
{
    /// <summary>What the photo gallery answers about writing pictures into it.</summary>
    public enum PhotoGalleryPermission
    {
        /// <summary>Refused: asking again shows no prompt.</summary>
        Denied = 0,
        /// <summary>Pictures may be saved.</summary>
        Granted = 1,
        /// <summary>Not decided yet: the app may ask (through the runtime permission of the platform).</summary>
        ShouldAsk = 2,
    }
}
