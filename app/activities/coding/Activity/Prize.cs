using System.Numerics;
using Velk.Coding.Activity.Character;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>
    /// The prize on the destination tile. It faces the start tile (to the nearest quarter turn); when the walker
    /// reaches it, it plays its collection and lets the walker finish its step after a fixed delay.
    /// </summary>
    public class Prize : Behaviour
    {
        public Action? _afterCollectionAction;
        public Walker? _walker;
        public float _delayAfterCollectionAction = 1f;

        public bool Collected { get; private set; }

        /// <summary>The yaw in degrees that turns the prize towards the start tile, to the nearest quarter turn (halves to even).</summary>
        public static float FacingYaw(Vector3 position, Vector3 originPosition)
        {
            float deg = MathF.Atan2(originPosition.Z - position.Z, originPosition.X - position.X) * 180f / MathF.PI;
            return 90f * MathF.Round((90f - deg) / 90f, MidpointRounding.ToEven);
        }

        public virtual void Setup(Vector3 position, Vector3 originPosition, Walker? walker)
        {
            _walker = walker;
            Transform.Position = position;
            Transform.Rotation = Quat.AngleAxis(FacingYaw(position, originPosition), Vec3.Up) * Transform.Rotation;
        }

        public virtual void Collect(Action? afterCollection)
        {
            Collected = true;
            _afterCollectionAction = afterCollection;
            Invoke(nameof(ExecuteAfterCollectionAction), _delayAfterCollectionAction);
        }

        public void ExecuteAfterCollectionAction() => _afterCollectionAction?.Invoke();
    }
}
