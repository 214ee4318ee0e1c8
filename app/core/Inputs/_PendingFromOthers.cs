// Stand-ins until the other subsystems land; deleted at merge
using Wumblet.Engine;

namespace Tallowick
{
    /// <summary>A plain-object service ticked once per frame by the service updater.</summary>
    public interface IUpdatable
    {
        void Update();
    }
}

namespace Tallowick.Core
{
    /// <summary>Ticks plain-object services once per frame, in the order they were added.</summary>
    public sealed class ServiceUpdater : Singleton<ServiceUpdater>
    {
        /// <summary>
        /// Order matters: a service that reads another's per-frame results, as the gesture service
        /// does with the touch records, must be added after it.
        /// </summary>
        private readonly List<Tallowick.IUpdatable> updatables = new();

        public void Add(Tallowick.IUpdatable updatable) => updatables.Add(updatable);

        /// <summary>
        /// Drops the first matching entry only, so a service added twice is still ticked once per
        /// frame afterwards.
        /// </summary>
        public void Remove(Tallowick.IUpdatable updatable) => updatables.Remove(updatable);

        protected override void Update()
        {
            // Count is read again on each pass, so a service added during a tick is itself ticked
            // in the same frame.
            for (int i = 0; i < updatables.Count; i++) updatables[i].Update();
        }
    }
}

namespace Tallowick.Events
{
    public interface IEventRegister
    {
        void AddListener(Action action);
        void RemoveListener(Action action);
    }

    /// <summary>
    /// Extends the plain register, so listeners that don't need the value can subscribe to the same
    /// event.
    /// </summary>
    public interface IEventRegister<T> : IEventRegister
    {
        void AddListener(Action<T> action);
        void RemoveListener(Action<T> action);
    }

    public interface IEventTrigger
    {
        void Trigger();
    }

    public interface IEventTrigger<T>
    {
        void Trigger(T value);
    }

    public class EventSlot : IEventRegister, IEventTrigger
    {
        /// <summary>
        /// Stays null until the first listener is added; triggering or removing before that does
        /// nothing.
        /// </summary>
        private List<Action>? m_actions;

        public virtual void AddListener(Action action) => (m_actions ??= new()).Add(action);
        public virtual void RemoveListener(Action action) => m_actions?.Remove(action);

        public virtual void Trigger()
        {
            if (m_actions is null) return;
            // Listeners run in the order they were added, and an exception from one stops those
            // after it.
            for (int i = 0; i < m_actions.Count; i++) m_actions[i]();
        }
    }

    public class EventSlot<T> : EventSlot, IEventRegister<T>, IEventTrigger<T>
    {
        /// <summary>
        /// Separate from the base class's private list of the same name, so the inherited Trigger
        /// without a value reaches only the plain listeners.
        /// </summary>
        private List<Action<T>>? m_actions;

        public virtual void AddListener(Action<T> action) => (m_actions ??= new()).Add(action);
        public virtual void RemoveListener(Action<T> action) => m_actions?.Remove(action);

        public virtual void Trigger(T value)
        {
            // Plain listeners run before those that take the value.
            base.Trigger();
            if (m_actions is null) return;
            for (int i = 0; i < m_actions.Count; i++) m_actions[i](value);
        }
    }
}
