/*
 * Publishes the scene's camera through the app context from Awake until OnDestroy; Instance is
 * null outside that span or without a context.
 */
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>The scene's main camera of the shapes-and-colours and character scenes.</summary>
    public sealed class MainCamera : Behaviour
    {
        public Camera? camera;

        public static MainCamera? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<MainCamera>();

        protected override void Awake()
        {
            // A camera assigned beforehand wins over the component.
            camera ??= GetComponent<Camera>();
            AppRuntimeContext.Current.SetInstance(this);
        }

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);
    }
}
