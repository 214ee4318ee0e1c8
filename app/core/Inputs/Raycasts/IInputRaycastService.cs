using System.Numerics;
using Tallowick.Events;
using Wumblet.Engine;

namespace Tallowick.Inputs
{
    /// <summary>Raycast gestures: the touch gestures re-raised with the scene object (3D collider) under the touch.</summary>
    public interface IInputRaycastService
    {
        IEventRegister<GameObject> RaycastPressed { get; }
        IEventRegister<GameObject> RaycastReleased { get; }
        IEventRegister<GameObject> RaycastTapped { get; }
        IEventRegister<GameObject> RaycastLongPressed { get; }
        /// <summary>A drag began on the pressed object; the live touch record can be followed for the rest of the touch.</summary>
        IEventRegister<GameObject, TouchInfo> RaycastDragBegan { get; }

        /// <summary>Casts through <paramref name="camera"/> from now on, against the layers it renders; a missing camera is ignored.</summary>
        void SetCamera(Camera? camera);

        /// <summary>The ray camera's ray through a screen point (pixels, origin bottom-left; z the distance from the camera).</summary>
        Ray GetRayFromScreenPosition(Vector3 screenPosition);

        /// <summary>Makes <paramref name="gameObject"/> the pressed object, releasing the one pressed before.</summary>
        void ForceCurrentObject(GameObject? gameObject, int touchID);
    }
}
