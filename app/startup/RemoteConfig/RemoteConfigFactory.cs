/*
 * Creates a new Firebase-backed service on every call, without caching it; callers see only the
 * RemoteConfigService base type.
 */
namespace Velk.Core.RemoteConfig
{
    public static class RemoteConfigFactory
    {
        public static RemoteConfigService GetNewService() => new FirebaseRemoteConfigService();

        /// <summary>The service of <paramref name="context"/>'s app.</summary>
        public static RemoteConfigService GetNewService(global::Tallowick.Core.AppRuntimeContext context) => new FirebaseRemoteConfigService(context);
    }
}
