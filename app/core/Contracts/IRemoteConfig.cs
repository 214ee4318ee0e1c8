namespace Tallowick.Configuration.Remote
{
    /// <summary>The remote configuration: a flat table of typed values, fetched once per run.</summary>
    public interface IRemoteConfig
    {
        /// <summary>True and the value when <paramref name="key"/> holds a value of exactly the kind <typeparamref name="T"/>.</summary>
        bool TryGetValue<T>(string key, out T value);

        /// <summary>Raised with the configuration each time a new table is in force; a handler added once ready is called at once.</summary>
        event Action<IRemoteConfig> RemoteConfigUpdatedEvent;

        string Environment { get; set; }
    }
}
