using System.Globalization;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Core
{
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
