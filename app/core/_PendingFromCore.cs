// Stand-ins until the core framework lands; deleted at merge
// Only the members used by localisation, the console and action management are here, with the core framework's names and signatures.

namespace Tallowick
{
    /// <summary>A plain-object service ticked once per frame by the service updater.</summary>
    public interface IUpdatable
    {
        void Update();
    }
}

namespace Tallowick.Events
{
    public interface IEventRegister
    {
        void AddListener(System.Action action);
        void RemoveListener(System.Action action);
    }

    /// <summary>
    /// Extends the plain register, so a listener that doesn't need the value can subscribe without
    /// taking it.
    /// </summary>
    public interface IEventRegister<T> : IEventRegister
    {
        void AddListener(System.Action<T> action);
        void RemoveListener(System.Action<T> action);
    }

    public interface IEventRegister<T1, T2> : IEventRegister
    {
        void AddListener(System.Action<T1, T2> action);
        void RemoveListener(System.Action<T1, T2> action);
    }

    public interface IEventTrigger
    {
        void Trigger();
    }

    /// <summary>
    /// Calls its listeners synchronously, in the order they were added. The list is created by the
    /// first AddListener, so triggering or removing before that does nothing.
    /// </summary>
    public class EventSlot : IEventRegister, IEventTrigger
    {
        private List<System.Action>? m_actions;

        /// <summary>
        /// Duplicates are kept: an action added twice runs twice per trigger and needs two
        /// removals.
        /// </summary>
        public virtual void AddListener(System.Action action) => (m_actions ??= new()).Add(action);

        public virtual void RemoveListener(System.Action action) => m_actions?.Remove(action);

        public virtual void Trigger()
        {
            var list = m_actions;
            if (list is null) return;
            // Count is read again on each pass, so a listener added by another listener during a
            // trigger is called in that same trigger.
            for (int i = 0; i < list.Count; i++)
            {
                // Catching per listener lets the remaining ones run after one throws; the caller
                // of Trigger doesn't see the exception.
                try { list[i](); }
                catch (Exception e) { Wumblet.Engine.Log.Exception(e); }
            }
        }
    }

    public class EventSlot<T> : EventSlot, IEventRegister<T>
    {
        /// <summary>
        /// Separate from the base class's private list of the same name, which holds the listeners
        /// without a value.
        /// </summary>
        private List<System.Action<T>>? m_actions;

        public virtual void AddListener(System.Action<T> action) => (m_actions ??= new()).Add(action);

        public virtual void RemoveListener(System.Action<T> action) => m_actions?.Remove(action);

        public virtual void Trigger(T value)
        {
            // Listeners without a value run first, whatever the order of subscription. The reverse
            // doesn't hold: calling the parameterless Trigger reaches only those and skips the
            // typed list.
            base.Trigger();
            var list = m_actions;
            if (list is null) return;
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](value); }
                catch (Exception e) { Wumblet.Engine.Log.Exception(e); }
            }
        }
    }

    public class EventSlot<T1, T2> : EventSlot, IEventRegister<T1, T2>
    {
        private List<System.Action<T1, T2>>? m_actions;

        public virtual void AddListener(System.Action<T1, T2> action) => (m_actions ??= new()).Add(action);

        public virtual void RemoveListener(System.Action<T1, T2> action) => m_actions?.Remove(action);

        public virtual void Trigger(T1 value1, T2 value2)
        {
            // As with one value, the plain listeners come first, then those taking both values.
            base.Trigger();
            var list = m_actions;
            if (list is null) return;
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](value1, value2); }
                catch (Exception e) { Wumblet.Engine.Log.Exception(e); }
            }
        }
    }
}

/// <summary>Stored-setting key names shared by the subsystems (only the ones read here).</summary>
public class PlayerPrefKeys
{
    /// <summary>
    /// Settings are stored under this text, not the constant's name, so changing it would leave a
    /// locale saved under the old key unread.
    /// </summary>
    public const string CurrentLocale = "LocalePrefKey";
}
