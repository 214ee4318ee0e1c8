using Tallowick.Core;
using Wumblet.Engine;

namespace AssetBundles
{
    /// <summary>Registers the asset manager service.</summary>
    public sealed class AssetManagerFactory : Behaviour
    {
        public static IAssetManager ConstructService(string objectName, bool supportRawVideoFiles)
        {
            var m = AssetManager.Instance;
            m.supportRawVideoFiles = supportRawVideoFiles;
            ServiceContainer.AddService<IAssetManager>(m);
            return m;
        }
    }
}
