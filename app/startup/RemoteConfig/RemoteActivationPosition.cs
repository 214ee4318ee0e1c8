/*
 * Applies one of two lists of poses, chosen by the inherited Active flag, each time
 * CheckActivation runs.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.Configuration.Remote
{
    /// <summary>Moves objects to one of two poses by the activation flag of its object id.</summary>
    public sealed class RemoteActivationPosition : RemoteActivation
    {
        public sealed class PositionObject
        {
            public Transform? transform;
            public Vector3 position;
            public Vector3 rotation;
        }

        public PositionObject[] OnActive = Array.Empty<PositionObject>();
        public PositionObject[] OnNotActive = Array.Empty<PositionObject>();

        public override void CheckActivation()
        {
            // Only the chosen list is written; a transform named solely in the other list keeps
            // its current pose, so list it in both to have it move back.
            foreach (var p in Active ? OnActive : OnNotActive)
            {
                if (p.transform is null || !p.transform.Exists()) continue;
                p.transform.Position = p.position;
                p.transform.LocalEulerAngles = p.rotation;
            }
        }
    }
}
