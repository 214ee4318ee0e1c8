using Tallowick.Core;
using Wumblet.App.Core;

namespace Velk.Core
{
    /// <summary>The product's own persistent services; behaves exactly like the framework's base.</summary>
    public abstract class Singleton<T> : Wumblet.Engine.Behaviour where T : Singleton<T>, new()
    {
        public bool IsInitialized { get; private set; }

        public event Action? Initialized;

        public static T Instance => Wumblet.App.Core.SingletonSupport.Get<T>();

        /// <summary>The live instance of <paramref name="context"/> (an object's own app); made as <see cref="Instance"/> is.</summary>
        public static T In(Wumblet.App.Core.AppRuntimeContext context) => Wumblet.App.Core.SingletonSupport.Get<T>(context);

        public static bool HasInstance => Wumblet.App.Core.AppRuntimeContext.Current.GetInstance<T>() is not null;

        public void Initialize()
        {
            if (IsInitialized) return;
            OnInitialize();
            IsInitialized = true;
            Wumblet.App.Core.SingletonSupport.Raise(Initialized);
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
            this.App().ClearInstance((T)this);
        }
    }
}
