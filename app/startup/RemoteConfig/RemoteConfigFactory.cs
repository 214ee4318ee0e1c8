namespace Velk.Core.RemoteConfig
{
    public static class RemoteConfigFactory
    {
        public static RemoteConfigService GetNewService() => new FirebaseRemoteConfigService();
    }
}
