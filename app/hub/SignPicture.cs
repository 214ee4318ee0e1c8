using Velk;
using Velk.Main;

namespace Wumblet.App.Hub
{
    /// <summary>The picture painted on a sign or a menu card.</summary>
    public enum SignPicture
    {
        Flower,
        Book,
        Dots,
        Star,
        Note,
        Palette,
        /// <summary>"A" and "a" on a white card: the letters sign.</summary>
        Letters,
        Shapes,
        Arrows,
        /// <summary>Three tiles "a b c".</summary>
        LowerCase,
        /// <summary>Three tiles "A B C".</summary>
        UpperCase,
        /// <summary>A smiling face above a name tag.</summary>
        Name,
        /// <summary>A little engine pulling letter wagons.</summary>
        Train,
        /// <summary>Two jigsaw pieces fitting together.</summary>
        Puzzle,
    }
}
