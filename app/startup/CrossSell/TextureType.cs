namespace TWBookshelf
{
    /// <summary>Kind of an item's picture.</summary>
    public enum TextureType { InvalidType = 0, Brick = 1, Icon = 2, Book = 3 }
}
