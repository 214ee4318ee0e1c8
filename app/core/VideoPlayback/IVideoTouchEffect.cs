using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>
    /// What the overlay's view gives the touch spawner: the camera's screen-to-world conversion (the view's authored
    /// camera, else the first camera among the children of the spawner's parent) and the particle template it
    /// instantiates per finger.
    /// </summary>
    public interface IVideoTouchEffect
    {
        /// <summary>A screen point (pixels, origin bottom-left) as a world point at screen depth 0.</summary>
        Vector3 ScreenToWorld(Vector2 screenPosition);

        /// <summary>A new particle system from the template at <paramref name="worldPoint"/>, without rotation, below <paramref name="parent"/>.</summary>
        IVideoParticleSystem Instantiate(Vector3 worldPoint, Transform parent);
    }
}
