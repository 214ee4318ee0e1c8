namespace Wumblet.App.Core
{
    /// <summary>
    /// The layers of the back-button stack, in their draw order: scenes' screens, then dialogs, then what covers the
    /// whole screen (full-screen video).
    /// </summary>
    public static class BackKeyLayers
    {
        public const int ScreenLayer = 0;
        public const int DialogLayer = 1200;
        public const int FullScreenLayer = 30000;
    }
}
