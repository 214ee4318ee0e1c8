/*
 * Registers an app's AppStoreHandler in the ServiceContainer as its IAppStoreHandler; the overload
 * without a context takes AppRuntimeContext.Current, and objectName does not affect the result.
 */
using Tallowick.Core;

namespace Tallowick.AppStore
{
    public static class AppStoreHandlerFactory
    {
        public static void ConstructService(string objectName) => ConstructService(AppRuntimeContext.Current, objectName);

        /// <summary>Registers the service of <paramref name="context"/>'s app.</summary>
        public static void ConstructService(AppRuntimeContext context, string objectName) => ServiceContainer.AddService<IAppStoreHandler>(AppStoreHandler.In(context));
    }
}
