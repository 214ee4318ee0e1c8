namespace TWBookshelf
{
    /// <summary>Kind of an item's picture.</summary>
    public enum TextureType { InvalidType = 0, Brick = 1, Icon = 2, Book = 3 }

    internal static class PresentationOptions
    {
        public static bool UsesIcons(this AssetPresentationOption o) => ((int)o & 1) != 0;
        public static bool UsesItemPictures(this AssetPresentationOption o) => ((int)o & (2 | 4)) != 0;
    }
}
