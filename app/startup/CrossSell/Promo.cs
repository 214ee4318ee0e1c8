namespace TWBookshelf
{
    /// <summary>Corner strap shown on an item.</summary>
    public enum Promo { None = 0, Free = 1, Sale = 2 }
}
