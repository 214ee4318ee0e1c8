using System.Collections.Generic;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Linking
{
    public interface IDeepLinkSystem
    {
        bool RegisterDeepLinkActivator(string key, Func<DeepLink> factory);
        bool ReplaceDeepLinkActivator(string key, Func<DeepLink> factory);
        DeepLink Parse(string deepLink);
    }
}
