using Wumblet.Engine;

namespace Tallowick.Core
{
    /// <summary>Forgets every singleton instance that was created (tests that start a fresh engine).</summary>
    internal static class SingletonResets
    {
        private static readonly Dictionary<Type, Action> Resets = new();

        internal static void Register(Type type, Action reset)
        {
            lock (Resets) Resets[type] = reset;
        }

        internal static void ResetAll()
        {
            Action[] all;
            lock (Resets) { all = Resets.Values.ToArray(); Resets.Clear(); }
            foreach (var reset in all) reset();
        }
    }

    /// <summary>What both singleton bases do alike: make the persistent object and tell the Initialized handlers.</summary>
    internal static class SingletonSupport
    {
        /// <summary>A new persistent object "(Singleton) {0}" with a <typeparamref name="T"/> (created and initialised inside).</summary>
        internal static T Create<T>(Action reset) where T : Behaviour, new()
        {
            var go = new GameObject(string.Format("(Singleton) {0}", typeof(T).Name));
            var component = go.AddComponent<T>();
            EngineObject.DontDestroyOnLoad(go);
            SingletonResets.Register(typeof(T), reset);
            return component;
        }

        /// <summary>Calls every handler; a failing one is logged and the others still run.</summary>
        internal static void Raise(Action? handlers)
        {
            if (handlers is null) return;
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    /// <summary>
    /// A framework service living on a persistent object of its own, created on first use of <see cref="Instance"/>.
    /// </summary>
    public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
    {
        private static T? instance;

        public bool IsInitialized { get; private set; }

        public event Action? Initialized;

        /// <summary>The live instance; creates "(Singleton) {0}" with a new component when there is none.</summary>
        public static T Instance
        {
            get
            {
                if (instance.Exists()) return instance;
                // Adding the component runs its Initialize before it is stored here.
                instance = SingletonSupport.Create<T>(ResetForTests);
                return instance;
            }
        }

        /// <summary>True when a live instance exists (does not create one).</summary>
        public static bool HasInstance => instance.Exists();

        public void Initialize()
        {
            if (IsInitialized) return;
            OnInitialize();
            IsInitialized = true;
            SingletonSupport.Raise(Initialized);
        }

        protected virtual void OnInitialize() { }

        protected override void Awake()
        {
            base.Awake();
            Initialize();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            // Only the stored instance clears the shared slot; a stray scene copy leaves it alone.
            if (ReferenceEquals(instance, this)) instance = null;
        }

        /// <summary>Forgets the stored instance (tests that start a fresh engine).</summary>
        internal static void ResetForTests() => instance = null;
    }
}

namespace Velk.Core
{
    /// <summary>The product's own persistent services; behaves exactly like the framework's base.</summary>
    public abstract class Singleton<T> : Wumblet.Engine.Behaviour where T : Singleton<T>, new()
    {
        private static T? instance;

        public bool IsInitialized { get; private set; }

        public event Action? Initialized;

        public static T Instance
        {
            get
            {
                if (instance.Exists()) return instance;
                instance = Tallowick.Core.SingletonSupport.Create<T>(ResetForTests);
                return instance;
            }
        }

        public static bool HasInstance => instance.Exists();

        public void Initialize()
        {
            if (IsInitialized) return;
            OnInitialize();
            IsInitialized = true;
            Tallowick.Core.SingletonSupport.Raise(Initialized);
        }

        protected virtual void OnInitialize() { }

        protected override void Awake()
        {
            base.Awake();
            Initialize();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (ReferenceEquals(instance, this)) instance = null;
        }

        internal static void ResetForTests() => instance = null;
    }
}
