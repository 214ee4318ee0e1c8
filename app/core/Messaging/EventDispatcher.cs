/*
 * Keeps callbacks in lists under integer ids and calls them synchronously, in the order they were
 * added, when an event is dispatched. The string overloads hash the name with
 * MessagingManager.Hash and forward to the integer ones, so a name and its hash reach the same
 * list. Registering creates a list on demand; dispatching to an id that has none does nothing and
 * leaves the event unstamped.
 */
using Wumblet.Engine;

namespace Tallowick.Messaging.EventSystem
{
    /// <summary>Listeners by event id (a hash of the event's name).</summary>
    public class EventDispatcher
    {
        private readonly Dictionary<int, List<Action<SimpleEvent>?>> m_EventList = new();

        public Dictionary<int, List<Action<SimpleEvent>?>> EventList => m_EventList;

        public void RegisterEvent(int eventId, Action<SimpleEvent>? action)
        {
            // Duplicates are kept: an action added twice runs twice per dispatch. A null is stored
            // too, and skipped when dispatching.
            ListFor(eventId).Add(action);
            MessagingExplorerHelper.Invoke(null);
        }

        public void RegisterEvent(string eventName, Action<SimpleEvent>? action) => RegisterEvent(MessagingManager.Hash(eventName), action);

        /// <summary>Makes <paramref name="action"/> the only listener of the id.</summary>
        public void RegisterSingleEvent(int eventId, Action<SimpleEvent>? action)
        {
            var list = ListFor(eventId);
            list.Clear();
            list.Add(action);
            MessagingExplorerHelper.Invoke(null);
        }

        public void RegisterSingleEvent(string eventName, Action<SimpleEvent>? action) => RegisterSingleEvent(MessagingManager.Hash(eventName), action);

        public void UnregisterEvent(int eventId, Action<SimpleEvent>? action)
        {
            if (!m_EventList.TryGetValue(eventId, out var list)) return;
            // Removes just the first equal entry, so an action registered twice stays registered
            // once.
            list.Remove(action);
            // Dropping the emptied list lets the next dispatch of this id return at the lookup.
            if (list.Count == 0) m_EventList.Remove(eventId);
            MessagingExplorerHelper.Invoke(null);
        }

        public void UnregisterEvent(string eventName, Action<SimpleEvent>? action) => UnregisterEvent(MessagingManager.Hash(eventName), action);

        /// <summary>Stamps the event with the id and calls a snapshot of the id's listeners in order.</summary>
        public void DispatchEvent(int eventId, SimpleEvent? ev)
        {
            if (!m_EventList.TryGetValue(eventId, out var list)) return;
            if (ev is not null) ev.m_Type = eventId;
            // Listeners may register or unregister while running; iterating the live list would
            // then throw. Such changes take effect from the next dispatch.
            var snapshot = list.ToArray();
            foreach (var listener in snapshot)
            {
                if (listener is null) continue;
                // A failing listener is logged; the others still hear the event.
                try { listener(ev!); }
                catch (Exception e) { Log.Exception(e); }
                MessagingExplorerHelper.Invoke(listener);
            }
        }

        public void DispatchEvent(string eventName, SimpleEvent? ev) => DispatchEvent(MessagingManager.Hash(eventName), ev);

        public void ClearAllEvents() => m_EventList.Clear();

        private List<Action<SimpleEvent>?> ListFor(int eventId)
        {
            if (!m_EventList.TryGetValue(eventId, out var list))
            {
                list = new List<Action<SimpleEvent>?>();
                m_EventList[eventId] = list;
            }
            return list;
        }
    }
}
