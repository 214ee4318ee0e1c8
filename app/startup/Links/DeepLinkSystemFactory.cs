/*
 * Registers the DeepLinkSystem singleton as the IDeepLinkSystem service.
 */
using Tallowick.Core;

namespace Tallowick.Linking
{
    public static class DeepLinkSystemFactory
    {
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IDeepLinkSystem>(DeepLinkSystem.Instance);
    }
}
