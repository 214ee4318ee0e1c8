/*
 * Takes the asset manager of an app context, sets its raw-video option and registers it in
 * ServiceContainer as IAssetManager; the shorter overload does so for the current context.
 */
using Tallowick.Core;
using Wumblet.Engine;

namespace AssetBundles
{
    /// <summary>Registers the asset manager service.</summary>
    public sealed class AssetManagerFactory : Behaviour
    {
        public static IAssetManager ConstructService(string objectName, bool supportRawVideoFiles) =>
            ConstructService(AppRuntimeContext.Current, objectName, supportRawVideoFiles);

        /// <summary>Registers the asset manager of <paramref name="context"/>'s app.</summary>
        public static IAssetManager ConstructService(AppRuntimeContext context, string objectName, bool supportRawVideoFiles)
        {
            var m = AssetManager.In(context);
            // Set before the registration, so whoever gets the service through it finds the option
            // in place.
            m.supportRawVideoFiles = supportRawVideoFiles;
            ServiceContainer.AddService<IAssetManager>(m);
            return m;
        }
    }
}
