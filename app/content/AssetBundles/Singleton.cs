using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace AssetBundles
{
    /// <summary>
    /// Singleton base of the bundle store: takes an instance found in the loaded scenes, else creates
    /// "~" + the type's full name; after destruction (application quit) it answers null.
    /// </summary>
    public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
    {
        private static T? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
        private static readonly AppSlot<T?> _instanceSlot = new(default(T?)!);
        private static bool _applicationIsQuitting { get => _applicationIsQuittingSlot.Value; set => _applicationIsQuittingSlot.Value = value; }
        private static readonly AppSlot<bool> _applicationIsQuittingSlot = new(default(bool)!);
        private static readonly object _lock = new();

        public static T? Instance
        {
            get
            {
                if (_applicationIsQuitting)
                {
                    Log.Warning("Singleton Warning: Instance '" + typeof(T).Name + "' already destroyed on application quit!Execution ignored - returning null");
                    return null;
                }
                lock (_lock)
                {
                    if (_instance.Exists()) return _instance;
                    var found = GameObject.FindAllInScenes<T>();
                    if (found.Length > 0)
                    {
                        _instance = found[0];
                        if (found.Length > 1) Log.Error("Singleton Error: Instance already exists!There should never be more than 1 Singleton instance!");
                        else Log.Info("Singleton Info: Using instance already created " + _instance.GameObject.Name);
                        return _instance;
                    }
                    var go = new GameObject("~" + typeof(T).FullName);
                    _instance = go.AddComponent<T>();
                    KeepAcrossScenes(go);
                    Log.Info("Singleton Info: An instance of " + typeof(T) + " is needed in the scene, so '" + go.Name + "' was created with KeepAcrossScenes.");
                    return _instance;
                }
            }
        }

        /// <summary>The instance of <paramref name="context"/>'s app, found or made in that app's runtime as <see cref="Instance"/> is.</summary>
        public static T? In(AppRuntimeContext context) =>
            ReferenceEquals(EngineRuntime.CurrentOrNull, context.Runtime) ? Instance : InOther(context);

        // Apart, so the common call above makes no closure (one is made on entry to a method that captures).
        private static T? InOther(AppRuntimeContext context)
        {
            T? own = null;
            context.Runtime.RunAsCurrent(() => own = Instance);
            return own;
        }

        public static bool HasInstance => _instance.Exists();

        protected override void OnDestroy()
        {
            base.OnDestroy();
            _applicationIsQuitting = true;
        }
    }
}
