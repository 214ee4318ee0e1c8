using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Scene-scoped singleton base of the shapes-and-colours controllers: <see cref="Instance"/> is the cached
    /// component, else an active one of the loaded scenes, else a new one on the object named after the type's full
    /// name. The cache lives in the runtime's app context; destroying any component of the class clears it.
    /// </summary>
    public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
    {
        public static T Instance => In(AppRuntimeContext.Current);

        /// <summary>The instance kept by <paramref name="ctx"/> (an object's own app), found or made as <see cref="Instance"/> is.</summary>
        public static T In(AppRuntimeContext ctx)
        {
            if (ctx.GetInstance<T>() is { } cached) return cached;
            // Asked for by an object of another runtime than the thread's: found or made in the context's own runtime.
            if (!ReferenceEquals(EngineRuntime.CurrentOrNull, ctx.Runtime))
            {
                T? made = null;
                ctx.Runtime.RunAsCurrent(() => made = In(ctx));
                return made!;
            }
            var found = GameObject.FindInScenes<T>();
            if (found is null)
            {
                var name = typeof(T).FullName ?? typeof(T).Name;
                var go = GameObject.Find(name) ?? new GameObject(name);
                found = go.GetComponent<T>() ?? go.AddComponent<T>();
            }
            ctx.SetInstance(found);
            return found;
        }

        /// <summary>The cached instance, else an active one of the loaded scenes (then cached); never creates one.</summary>
        public static T? Existing
        {
            get
            {
                var ctx = AppRuntimeContext.CurrentOrNull;
                if (ctx is null) return null;
                if (ctx.GetInstance<T>() is { } cached) return cached;
                var found = GameObject.FindInScenes<T>();
                if (found is not null) ctx.SetInstance(found);
                return found;
            }
        }

        /// <summary>Destroys the component's object and clears the cached instance.</summary>
        public virtual void Free()
        {
            Destroy(GameObject);
            AppRuntimeContext.CurrentOrNull?.SetInstance<T>(null);
        }

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.SetInstance<T>(null);

        protected override void OnApplicationQuit() => AppRuntimeContext.CurrentOrNull?.SetInstance<T>(null);
    }
}
