namespace Tallowick.AppStore
{
    /// <summary>A product page of the other platform's store.</summary>
    public readonly record struct iOSProductData(string identifier, string campaign, string provider, int mediaType);
}
