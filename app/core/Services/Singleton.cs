using System.Globalization;
using Wumblet.Engine;

namespace Tallowick.Core
{
    /// <summary>What both singleton bases do alike: make the persistent object and tell the Initialized handlers.</summary>
    internal static class SingletonSupport
    {
        /// <summary>A new persistent object "(Singleton) {0}" with a <typeparamref name="T"/> (created and initialised inside).</summary>
        internal static T Create<T>() where T : Behaviour, new()
        {
            var go = new GameObject(string.Format(CultureInfo.InvariantCulture, "(Singleton) {0}", typeof(T).Name));
            var component = go.AddComponent<T>();
            EngineObject.KeepAcrossScenes(go);
            return component;
        }

        /// <summary>The live instance of the current runtime, made on first use.</summary>
        internal static T Get<T>() where T : Behaviour, new() => Get<T>(AppRuntimeContext.Current);

        /// <summary>The live instance kept by <paramref name="context"/>, made on first use.</summary>
        internal static T Get<T>(AppRuntimeContext context) where T : Behaviour, new()
        {
            var instance = context.GetInstance<T>();
            if (instance is not null) return instance;
            // Asked for by an object of another runtime than the thread's: the object is made in the context's own runtime.
            if (!ReferenceEquals(EngineRuntime.CurrentOrNull, context.Runtime))
            {
                T? made = null;
                context.Runtime.RunAsCurrent(() => made = Get<T>(context));
                return made!;
            }
            // Adding the component runs its Initialize before it is stored.
            instance = Create<T>();
            context.SetInstance(instance);
            return instance;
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
        public bool IsInitialized { get; private set; }

        public event Action? Initialized;

        /// <summary>The live instance of the current runtime; creates "(Singleton) {0}" when there is none.</summary>
        public static T Instance => SingletonSupport.Get<T>();

        /// <summary>The live instance of <paramref name="context"/> (an object's own app); made as <see cref="Instance"/> is.</summary>
        public static T In(AppRuntimeContext context) => SingletonSupport.Get<T>(context);

        /// <summary>True when a live instance exists (does not create one).</summary>
        public static bool HasInstance => AppRuntimeContext.Current.GetInstance<T>() is not null;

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
            // Only the stored instance clears the slot; a stray scene copy leaves it alone.
            this.App().ClearInstance((T)this);
        }
    }
}
