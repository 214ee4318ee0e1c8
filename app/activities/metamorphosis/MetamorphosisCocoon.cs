/*
 * Places the camera in front of the hanging cocoon and moves on to MetamorphosisClosed at the
 * first new press. Without a camera the view is left alone, but the press still counts.
 */
using Wumblet.Engine;
using System.Numerics;

namespace Velk.Subitizing
{
    /// <summary>The cocoon hangs on its trunk, waiting for a first tap.</summary>
    public sealed class MetamorphosisCocoon : MetamorphosisState
    {
        public MetamorphosisCocoon(SubitizingMetamorphosis manager) : base(manager) { }

        public override void OnEnter()
        {
            if (manager.Camera is { } cam)
            {
                cam.Transform.Position = manager.Transform.Position + Vec3.Right * 1f + Vec3.Up * 4f - Vec3.Forward * 7f;
                // Aims 1.75 above the cocoon, or above the manager's own position when no cocoon
                // is set.
                cam.Transform.LookAt((manager.cocoon?.Position ?? manager.Transform.Position) + Vec3.Up * 1.75f);
            }
        }

        public override void OnUpdate()
        {
            if (NewPress) manager.SetState(new MetamorphosisClosed(manager));
        }
    }
}
