/*
 * Walks the character to the floor point under a click and carries its position over from one
 * enabling of this component to the next. Update records the position each frame in a holder kept
 * by the current app context, and OnEnable moves the character back to the recorded place. The
 * holder lives outside the component, so the position does not depend on this instance.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core
{
    /// <summary>Tap the floor to walk there; the character is put back where it stood when the scene opens again.</summary>
    public sealed class FloorNavigation : Behaviour, IPointerClickHandler
    {
        public static readonly Vector3 DefaultInitPosition = new(0.11f, -0.03f, -2.87f);

        /// <summary>
        /// A class rather than a bare Vector3, so that the setter can change the stored object in
        /// place through the reference it gets.
        /// </summary>
        private sealed class Remembered { public Vector3 Position = DefaultInitPosition; }

        public WumbletController? wumbletController;
        private Collider? floorCollider;

        /// <summary>Where the character stood last in this run (starts at <see cref="DefaultInitPosition"/>).</summary>
        public static Vector3 wumbletInitPosition
        {
            get => Wumblet.App.Core.AppRuntimeContext.Current.GetOrAdd(() => new Remembered()).Position;
            set => Wumblet.App.Core.AppRuntimeContext.Current.GetOrAdd(() => new Remembered()).Position = value;
        }

        protected override void OnEnable()
        {
            floorCollider = GetComponent<Collider>();
            if (wumbletController is not null)
            {
                wumbletController.Transform.Position = wumbletInitPosition;
                // The agent is moved along with the transform, so that both agree on where the
                // character stands.
                wumbletController.Agent?.Warp(wumbletInitPosition);
            }
        }

        protected override void Update()
        {
            if (wumbletController is not null) wumbletInitPosition = wumbletController.Transform.Position;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            Log.Info("FloorNavigation OnPointerClick: " + eventData.Position);
            var camera = Camera.Main;
            if (camera is null || floorCollider is null || wumbletController is null) return;
            // The hit must be the collider on this same object: a click whose ray meets something
            // else first does not send the character walking.
            if (Physics.Raycast(camera.ScreenPointToRay(eventData.Position), out var hit) && hit.Collider == floorCollider)
                wumbletController.SetDestination(hit.Point);
        }
    }
}
