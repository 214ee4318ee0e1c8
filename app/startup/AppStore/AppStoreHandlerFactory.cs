using Tallowick.Core;

namespace Tallowick.AppStore
{
    public static class AppStoreHandlerFactory
    {
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IAppStoreHandler>(AppStoreHandler.Instance);
    }
}
