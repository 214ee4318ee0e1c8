namespace TWBookshelf
{
    /// <summary>Kind of an item's picture.</summary>
    public enum TextureType { InvalidType = 0, Brick = 1, Icon = 2, Book = 3 }

    /// <summary>Corner strap shown on an item.</summary>
    public enum Promo { None = 0, Free = 1, Sale = 2 }

    public enum ActiveStore { iOS = 0, GooglePlay = 1, Amazon = 2 }

    /// <summary>Which pictures the shelf uses: bit 1 icons, bits 2 and 4 item pictures.</summary>
    public enum AssetPresentationOption { None = 0, Icons = 1, Bricks = 2, IconsAndBricks = 3, Books = 4, IconsAndBooks = 5 }

    public enum TextureFormatType { PNG = 0, JPEG = 1 }

    public enum AssetSize { InvalidSize = 0, x1 = 1, x2 = 2, x4 = 3, x32 = 4 }

    public enum Locale
    {
        InvalidLocale = 0, DefaultLocale = 1, _ar = 2, _cy = 3, _da = 4, _de = 5, _en = 6, _es = 7, _fr = 8, _it = 9,
        _ja = 10, _ko = 11, _pt = 12, _ru = 13, _tr = 14, _zh = 15,
    }

    /// <summary>One entry of the shelf.</summary>
    public readonly record struct BookshelfItemDesc(
        string identifier,
        string product,
        string campaign,
        string storeUrl,
        string schemeName,
        TextureType type,
        Promo strap);

    internal static class PresentationOptions
    {
        public static bool UsesIcons(this AssetPresentationOption o) => ((int)o & 1) != 0;
        public static bool UsesItemPictures(this AssetPresentationOption o) => ((int)o & (2 | 4)) != 0;
    }
}
