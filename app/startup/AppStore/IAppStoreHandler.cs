namespace Tallowick.AppStore
{
    /// <summary>Opens store pages of apps by their store id.</summary>
    public interface IAppStoreHandler
    {
        void OnOpenAppInStore(string appId, bool forceOverrideController);
        void OnOpenAppInStore(iOSProductData data, bool forceOverrideController);
        bool IsIOSOnMac();
    }
}
