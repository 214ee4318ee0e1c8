using System.Collections;
using Firebase.Tallowick;
using Firebase.Tallowick.Platform;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.Core.RemoteConfig
{
    public static class RemoteConfigFactory
    {
        public static RemoteConfigService GetNewService() => new FirebaseRemoteConfigService();
    }
}
