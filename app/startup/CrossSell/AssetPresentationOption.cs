namespace TWBookshelf
{
    /// <summary>Which pictures the shelf uses: bit 1 icons, bits 2 and 4 item pictures.</summary>
    public enum AssetPresentationOption { None = 0, Icons = 1, Bricks = 2, IconsAndBricks = 3, Books = 4, IconsAndBooks = 5 }
}
