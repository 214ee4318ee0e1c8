using Tallowick.Configuration.Local;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Tallowick.Configuration.Remote
{
    /// <summary>Creates the one remote configuration of the run.</summary>
    public static class RemoteConfigFactory
    {
        public const string ObjectName = "(Service) S3RemoteConfig";

        /// <summary>Setting of the base address (an http(s) or file address, or a folder of the app's data).</summary>
        public const string KeyBaseAddress = "RemoteConfig.BaseURL";

        /// <summary>Used when the setting is missing: the copy shipped with the app's data.</summary>
        public const string DefaultBaseAddress = "Data/RemoteConfig/";

        private static S3RemoteConfig? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly AppSlot<S3RemoteConfig?> _instanceSlot = new(default(S3RemoteConfig?)!);

        /// <summary>The remote configuration; the first call creates it with <paramref name="environment"/>, later calls ignore it.</summary>
        public static IRemoteConfig Create(string environment)
        {
            if (instance.Exists()) return instance;
            var go = new GameObject(ObjectName);
            EngineObject.KeepAcrossScenes(go);
            instance = go.AddComponent<S3RemoteConfig>();
            instance.Setup(environment, BaseAddress());
            return instance;
        }

        /// <summary>The configured base address, ending in "/".</summary>
        public static string BaseAddress()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            var setting = config is not null && config.TryGetValue(KeyBaseAddress, out var v) && v.Trim().Length > 0 ? v : DefaultBaseAddress;
            return RemoteAddresses.ResolveBase(setting);
        }
    }
}
