/*
 * Tells whether a configuration value was remote, a default or neither.
 */
namespace Wumblet.App.Startup
{
    public enum ValueSource
    {
        StaticValue,
        DefaultValue,
        RemoteValue,
    }
}
