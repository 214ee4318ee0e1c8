using Wumblet.Engine;

namespace Velk.Core.VideoPlayback.Views
{
    /// <summary>The colours of the video overlay (the app's soft palette: sky, leaf, sun, orange, berry, purple).</summary>
    /// <summary>The overlay's colours, taken from the app's palette.</summary>
    public static class OverlayColors
    {
        public static readonly Color SkyBlue = Velk.Core.UI.Palette.SkyBlue;
        public static readonly Color LeafGreen = Velk.Core.UI.Palette.LeafGreen;
        public static readonly Color SunnyYellow = Velk.Core.UI.Palette.SunnyYellow;
        public static readonly Color WarmOrange = Velk.Core.UI.Palette.WarmOrange;
        public static readonly Color BerryPink = Velk.Core.UI.Palette.BerryPink;
        public static readonly Color Purple = Velk.Core.UI.Palette.Purple;
        public static readonly Color Cream = Velk.Core.UI.Palette.Cream;
        /// <summary>Behind the picture: the bars of a letterboxed clip.</summary>
        public static readonly Color Night = Velk.Core.UI.Palette.Night;
    }
}
