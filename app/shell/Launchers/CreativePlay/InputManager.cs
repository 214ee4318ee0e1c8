using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.CreativePlay
{
    /// <summary>The creative-play scene's touch dispatcher; switched off before the scene is left.</summary>
    public class InputManager : Behaviour
    {
        public static InputManager? Instance => AppRuntimeContext.Current.GetInstance<InputManager>();

        protected override void Awake() => AppRuntimeContext.Current.SetInstance(this);

        protected override void OnDestroy()
        {
            AppRuntimeContext.Current.ClearInstance(this);
            base.OnDestroy();
        }
    }
}
