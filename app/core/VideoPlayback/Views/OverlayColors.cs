using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>The colours of the video overlay (the app's soft palette: sky, leaf, sun, orange, berry, purple).</summary>
    /// <summary>The overlay's colours, taken from the app's palette.</summary>
    public static class OverlayColors
    {
        public static readonly Color SkyBlue = Wumblet.App.Core.Palette.SkyBlue;
        public static readonly Color LeafGreen = Wumblet.App.Core.Palette.LeafGreen;
        public static readonly Color SunnyYellow = Wumblet.App.Core.Palette.SunnyYellow;
        public static readonly Color WarmOrange = Wumblet.App.Core.Palette.WarmOrange;
        public static readonly Color BerryPink = Wumblet.App.Core.Palette.BerryPink;
        public static readonly Color Purple = Wumblet.App.Core.Palette.Purple;
        public static readonly Color Cream = Wumblet.App.Core.Palette.Cream;
        /// <summary>Behind the picture: the bars of a letterboxed clip.</summary>
        public static readonly Color Night = Wumblet.App.Core.Palette.Night;
    }
}
