/*
 * Lets code subscribe to an event slot without being able to trigger it.
 */
namespace Tallowick.Events;

/// <summary>Subscription side of an event slot without arguments.</summary>
public interface IEventRegister
{
    void AddListener(Action action);
    /// <summary>
    /// EventSlot removes one registration per call, so an action added twice still runs once.
    /// </summary>
    void RemoveListener(Action action);
}
public interface IEventRegister<T> : IEventRegister
{
    void AddListener(Action<T> action);
    void RemoveListener(Action<T> action);
}
public interface IEventRegister<T1, T2> : IEventRegister
{
    void AddListener(Action<T1, T2> action);
    void RemoveListener(Action<T1, T2> action);
}
