/*
 * Gives each derived type one instance, made on first access to Instance and kept across scenes,
 * with a one-time initialisation started by Awake or by a direct call.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace AddressablesManager
{
    /// <summary>Persistent-singleton base of this module: creates "(Singleton) " + the type's name when there is no live instance.</summary>
    public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
    {
        private static T? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        /// <summary>
        /// A static field of a generic class exists once per T, so singleton types do not share a
        /// slot.
        /// </summary>
        private static readonly AppSlot<T?> _instanceSlot = new(default(T?)!);
        public bool IsInitialized { get; private set; }
        public event Action? Initialized;

        public static T Instance
        {
            get
            {
                if (_instance.Exists()) return _instance;
                var go = new GameObject("(Singleton) " + typeof(T).Name);
                _instance = go.AddComponent<T>();
                KeepAcrossScenes(go);
                return _instance;
            }
        }

        protected override void Awake() => Initialize();

        public void Initialize()
        {
            if (IsInitialized) return;
            OnInitialize();
            // Set after OnInitialize, so a throwing override can be tried again, and before the
            // event, so subscribers already read true.
            IsInitialized = true;
            Initialized?.Invoke();
        }

        protected virtual void OnInitialize() { }
    }
}
