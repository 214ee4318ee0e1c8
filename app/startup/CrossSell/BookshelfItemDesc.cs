namespace TWBookshelf
{
    /// <summary>One entry of the shelf.</summary>
    public readonly record struct BookshelfItemDesc(
        string identifier,
        string product,
        string campaign,
        string storeUrl,
        string schemeName,
        TextureType type,
        Promo strap);
}
