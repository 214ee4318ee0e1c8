/*
 * Hands out one shared component per concrete type T, finding it in the scenes or creating it on
 * first request. The Instance getter first checks the Quitting flag, which the non-generic base
 * holds so that it is common to every T, then looks up, repairs or creates the instance under a
 * lock. In does the same for another app by running that getter with the app's runtime made
 * current. Awake keeps the component's game object across scenes and then calls the OnAwake hook.
 */
using System.Globalization;
using Tallowick.Core;
using Wumblet.Engine;

namespace Firebase.Tallowick
{
    /// <summary>Base of the back-end wrapper's singletons: knows whether the application is quitting.</summary>
    public abstract class FirebaseSingleton : Behaviour
    {
        /// <summary>True once the application began quitting; no instance is handed out after that.</summary>
        public static bool Quitting { get => QuittingSlot.Value; private set => QuittingSlot.Value = value; }
        private static readonly AppSlot<bool> QuittingSlot = new(default(bool)!);

        /// <summary>
        /// Once this has run, Instance logs a warning and returns null, so shutdown code must cope
        /// with a missing singleton.
        /// </summary>
        protected override void OnApplicationQuit()
        {
            base.OnApplicationQuit();
            Quitting = true;
        }
    }

    /// <summary>A single persistent component of type <typeparamref name="T"/>, found in the scenes or created.</summary>
    public abstract class FirebaseSingleton<T> : FirebaseSingleton where T : FirebaseSingleton<T>, new()
    {
        private static T? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly AppSlot<T?> _instanceSlot = new(default(T?)!);
        /// <summary>
        /// Statics of a generic class exist once per T, so different singleton types do not block
        /// one another here.
        /// </summary>
        private static readonly object Lock = new();
        private readonly bool _persistent = true;

        /// <summary>The instance, or null while the application is quitting.</summary>
        public static T? Instance
        {
            get
            {
                var fullName = typeof(T).FullName;
                if (Quitting)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}<{1}>] Instance will not be returned because the application is quitting.", "FirebaseSingleton", fullName));
                    return null;
                }
                lock (Lock)
                {
                    // A cached instance that fails Exists() is not returned; the search below then
                    // replaces it.
                    if (_instance.Exists()) return _instance;
                    var found = GameObject.FindAllInScenes<T>();
                    if (found.Length == 1)
                    {
                        _instance = found[0];
                    }
                    else if (found.Length == 0)
                    {
                        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}<{1}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.", "FirebaseSingleton", fullName));
                        var go = new GameObject(string.Format(CultureInfo.InvariantCulture, "({0}){1}", "FirebaseSingleton", fullName));
                        _instance = go.AddComponent<T>();
                    }
                    else
                    {
                        Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}<{1}>] There should never be more than one {2} of type {3} in the scene, but {4} were found. The first instance found will be used, and all others will be destroyed.",
                            "FirebaseSingleton", fullName, "FirebaseSingleton", fullName, found.Length));
                        _instance = found[0];
                        // Starts at 1 because found[0] has just been kept: with three found,
                        // components 1 and 2 are destroyed.
                        for (int i = 1; i < found.Length; i++) Destroy(found[i]);
                    }
                    return _instance;
                }
            }
        }

        /// <summary>The instance of <paramref name="context"/>'s app, found or made in that app's runtime as <see cref="Instance"/> is.</summary>
        public static T? In(AppRuntimeContext context)
        {
            // When the wanted runtime is already current the getter is read directly. Otherwise
            // the result comes back through the captured local, which relies on RunAsCurrent
            // having run the delegate before it returns.
            if (ReferenceEquals(EngineRuntime.CurrentOrNull, context.Runtime)) return Instance;
            T? own = null;
            context.Runtime.RunAsCurrent(() => own = Instance);
            return own;
        }

        protected override void Awake()
        {
            base.Awake();
            if (_persistent) KeepAcrossScenes(GameObject);
            OnAwake();
        }

        /// <summary>
        /// Hook for subclasses, called at the end of Awake, after the game object has been marked
        /// to persist.
        /// </summary>
        protected virtual void OnAwake() { }
    }
}
