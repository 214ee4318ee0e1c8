using System.Collections.Generic;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Linking
{
    public static class DeepLinkSystemFactory
    {
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IDeepLinkSystem>(DeepLinkSystem.Instance);
    }
}
