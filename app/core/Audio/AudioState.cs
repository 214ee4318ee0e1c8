namespace Tallowick.Audio
{
    /// <summary>The app's global sound state. The text of each value is also the name of its mixer snapshot.</summary>
    public enum AudioState
    {
        On = 0,
        Off = 1,
        Silent = 2,
    }
}
