/*
 * Lifts the cocoon and brings the camera after it, then waits for the tap that opens it. Run
 * starts the tweens together and sets active when they are over; until then OnUpdate ignores
 * presses, so the opening cannot start in mid-lift.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>The cocoon is lifted off its trunk; after 2 s a tap opens it.</summary>
    public sealed class MetamorphosisClosed : MetamorphosisState
    {
        public bool active;

        public MetamorphosisClosed(SubitizingMetamorphosis manager) : base(manager) { }

        public override void OnEnter() => manager.StartCoroutine(Run());

        private IEnumerator Run()
        {
            manager.PlayCocoonLift();
            if (manager.cocoon is { } cocoon)
            {
                cocoon.TweenMove(cocoon.Position + Vec3.Up * 3.5f, 1.6f).SetEase(Ease.OutQuad);
                var e = cocoon.EulerAngles;
                cocoon.TweenRotate(new Vector3(e.X, e.Y, 0f), 1.3f).SetDelay(0.3f).SetEase(Ease.InOutQuad);
            }
            if (manager.Camera is { } cam)
                cam.Transform.TweenMove(cam.Transform.Position + Vec3.Up * 2f + Vec3.Forward * 3.5f, 1.7f).SetEase(Ease.InOutQuad);
            // Outlasts the longest tween, the camera's 1.7 seconds; the delayed rotation ends at
            // 1.6. The trunk is removed after this wait.
            yield return new WaitForSeconds(2.0f);
            if (manager.trunk.Exists()) EngineObject.Destroy(manager.trunk!);
            active = true;
        }

        public override void OnUpdate()
        {
            if (active && NewPress) manager.SetState(new MetamorphosisOpening(manager));
        }
    }
}
