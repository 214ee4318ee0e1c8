namespace Velk.Core.RemoteConfig
{
    /// <summary>
    /// A few values of the analytics service's key-value configuration, with built-in defaults that answer until the
    /// first fetch has arrived. Registered under this class.
    /// </summary>
    public class RemoteConfigService
    {
        public const string KEY_PARENT_CENTER_PROMO_OVERRIDE = "promo_visibility_override";

        public enum ValueType
        {
            String = 0,
            Bool = 1,
            Long = 2,
            Double = 3,
        }

        public Dictionary<string, object> Defaults { get; } = new(StringComparer.Ordinal);

        public RemoteConfigService()
        {
            Defaults[KEY_PARENT_CENTER_PROMO_OVERRIDE] = false;
        }

        public virtual void RefreshRemoteConfigData() { }

        /// <summary>The default of <paramref name="key"/>, or null for a key without one.</summary>
        public virtual object? GetValue(string key) => Defaults.TryGetValue(key, out var v) ? v : null;

        public virtual object? GetValue(string key, ValueType valueType) => GetValue(key);
    }
}
