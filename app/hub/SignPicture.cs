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
        Letters,
        Shapes,
        Arrows,
    }
}
