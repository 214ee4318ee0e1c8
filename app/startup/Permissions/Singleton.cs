namespace Tallowick.PermissionManager
{
    /// <summary>
    /// The permission bridge's persistent singletons: the same contract as the framework's base (an object named
    /// "(Singleton) {0}" made on first use of <c>Instance</c>, kept across scene loads, initialised once).
    /// </summary>
    public abstract class Singleton<T> : Tallowick.Core.Singleton<T> where T : Singleton<T>, new()
    {
    }
}
