namespace Wumblet.App.Startup
{
    /// <summary>The platform's store controller: opens a store page from the store's app-details link.</summary>
    public interface IAppStoreController
    {
        /// <summary>Opens the page; <paramref name="onClosed"/> runs on the controller's thread when the store closes.</summary>
        bool OpenAppInStore(string detailsLink, Action onClosed);
    }
}
