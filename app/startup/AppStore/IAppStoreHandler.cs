using Tallowick.AgeGate;
using Tallowick.Configuration.Local;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.Platform;
using Tallowick.Support;
using Wumblet.Engine;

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
