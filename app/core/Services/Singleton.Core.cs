using Tallowick.Core;

namespace Velk.Core
{
    /// <summary>The product's own persistent services; behaves exactly like the framework's base.</summary>
    public abstract class Singleton<T> : Wumblet.Engine.Behaviour where T : Singleton<T>, new()
    {
        public bool IsInitialized { get; private set; }

        public event Action? Initialized;

        public static T Instance => Tallowick.Core.SingletonSupport.Get<T>();

        /// <summary>The live instance of <paramref name="context"/> (an object's own app); made as <see cref="Instance"/> is.</summary>
        public static T In(Tallowick.Core.AppRuntimeContext context) => Tallowick.Core.SingletonSupport.Get<T>(context);

        public static bool HasInstance => Tallowick.Core.AppRuntimeContext.Current.GetInstance<T>() is not null;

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
            this.App().ClearInstance((T)this);
        }
    }
}
