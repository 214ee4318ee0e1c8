using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Character;
using Wumblet.App.Core;

namespace Velk.Core
{
    /// <summary>The one butterfly of the main-menu world; a press through the event system sends it on.</summary>
    public sealed class Butterfly : ButterflyBase, IPointerDownHandler
    {
        public static Butterfly? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<Butterfly>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static Butterfly? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<Butterfly>();

        protected override bool FollowsMovingTarget => false;

        protected override void Start()
        {
            this.App().SetInstance(this);
            base.Start();
        }

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);

        public void OnPointerDown(PointerEventData eventData)
        {
            Log.Info("Butterfly pointer down");
            FlyToNextSitpoint();
        }
    }
}
