namespace Tallowick.Events;

/// <summary>Trigger side of an event slot without arguments.</summary>
public interface IEventTrigger
{
    void Trigger();
}
public interface IEventTrigger<T>
{
    void Trigger(T value);
}
public interface IEventTrigger<T1, T2>
{
    void Trigger(T1 value1, T2 value2);
}
