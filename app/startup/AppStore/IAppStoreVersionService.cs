using Tallowick.AgeGate;
using Tallowick.Configuration.Local;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.Platform;
using Tallowick.Support;
using Wumblet.Engine;

namespace Tallowick.AppStoreVersion
{
    public interface IAppStoreVersionService
    {
        bool NeedsUpdate();
    }
}
