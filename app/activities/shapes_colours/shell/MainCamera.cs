using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The main camera of the shapes-and-colours and character scenes. A shapes level's camera takes the render depth
    /// and culling mask that the shell sets (<see cref="depth"/>, <see cref="cullingMask"/>) before it is created.
    /// </summary>
    public sealed class MainCamera : Behaviour
    {
        private sealed class Statics
        {
            public int depth;
            public int cullingMask = -1;
        }

        public Camera? camera;
        public bool applyShellSettings;

        private static Statics S => AppRuntimeContext.Current.GetOrAdd(() => new Statics());

        public static int depth { get => S.depth; set => S.depth = value; }
        public static int cullingMask { get => S.cullingMask; set => S.cullingMask = value; }

        public static MainCamera? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<MainCamera>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static MainCamera? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<MainCamera>();

        protected override void Awake()
        {
            camera ??= GetComponent<Camera>();
            this.App().SetInstance(this);
            if (!applyShellSettings || camera is null) return;
            camera.Depth = depth;
            camera.CullingMask = cullingMask;
            if (GameObject.FindInScenes<AudioListener>() is null) AddComponent<AudioListener>();
        }

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);
    }
}
