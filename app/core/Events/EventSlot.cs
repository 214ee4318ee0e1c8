using Wumblet.Engine;

namespace Tallowick.Events;

/// <summary>
/// A typed multicast notification: the owner keeps the slot and triggers it, listeners get it as
/// <see cref="IEventRegister"/>. Listeners run in registration order; the list is re-read at each step,
/// so a listener added during a trigger runs in that trigger. A failing listener is logged and the rest still run.
/// </summary>
public class EventSlot : IEventRegister, IEventTrigger
{
    private List<Action>? m_actions;

    public virtual void AddListener(Action action) => (m_actions ??= new()).Add(action);

    public virtual void RemoveListener(Action action) => m_actions?.Remove(action);

    public virtual void Trigger() => Walk(m_actions, static a => a());

    /// <summary>Calls each listener by index, re-reading the list's length at every step.</summary>
    protected static void Walk<TAction>(List<TAction>? list, Action<TAction> call)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { call(list[i]); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An event slot with one argument; argument-less listeners run first on every trigger.</summary>
public class EventSlot<T> : EventSlot, IEventRegister<T>, IEventTrigger<T>
{
    private List<Action<T>>? m_actions;

    public virtual void AddListener(Action<T> action) => (m_actions ??= new()).Add(action);

    public virtual void RemoveListener(Action<T> action) => m_actions?.Remove(action);

    public virtual void Trigger(T value)
    {
        base.Trigger();
        var list = m_actions;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An event slot with two arguments; argument-less listeners run first on every trigger.</summary>
public class EventSlot<T1, T2> : EventSlot, IEventRegister<T1, T2>, IEventTrigger<T1, T2>
{
    private List<Action<T1, T2>>? m_actions;

    public virtual void AddListener(Action<T1, T2> action) => (m_actions ??= new()).Add(action);

    public virtual void RemoveListener(Action<T1, T2> action) => m_actions?.Remove(action);

    public virtual void Trigger(T1 value1, T2 value2)
    {
        base.Trigger();
        var list = m_actions;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](value1, value2); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
