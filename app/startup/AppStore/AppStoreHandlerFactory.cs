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
    public static class AppStoreHandlerFactory
    {
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IAppStoreHandler>(AppStoreHandler.Instance);
    }
}
