namespace Velk.Main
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
    }
}
