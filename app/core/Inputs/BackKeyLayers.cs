namespace Tallowick.Inputs
{
    /// <summary>
    /// The layers of the back-button stack, in their draw order: scenes' screens, then dialogs, then what covers the
    /// whole screen (full-screen video).
    /// </summary>
    public static class BackKeyLayers
    {
        public const int Screen = 0;
        public const int Dialog = 1200;
        public const int FullScreen = 30000;
    }
}
