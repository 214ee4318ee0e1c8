using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Startup.Native
{
    /// <summary>Small UI helpers of the start-up screens (the permission screen, the cross-sell shelf).</summary>
    public static class StartupUi
    {
        public const string EventSystemObjectName = "(Singleton) Event System";

        /// <summary>The app's event system: the one running, else added to the start-up's event-system object, else a new one.</summary>
        public static EventSystem EnsureEventSystem()
        {
            if (EventSystem.Current is { } running) return running;
            var go = GameObject.Find(EventSystemObjectName);
            if (go is null)
            {
                go = new GameObject(EventSystemObjectName);
                EngineObject.KeepAcrossScenes(go);
            }
            return go.GetComponent<EventSystem>() ?? go.AddComponent<EventSystem>();
        }

        /// <summary>The UI term's translation when the term table has it, else <paramref name="fallback"/>.</summary>
        public static string TermOr(string term, string fallback) =>
            UITermLocalisation.TermNames.Contains(term) ? UITermLocalisation.GetTranslation(term, fixForRightToLeft: true, ignoreNumbersInRightToLeft: true) : fallback;
    }
}
