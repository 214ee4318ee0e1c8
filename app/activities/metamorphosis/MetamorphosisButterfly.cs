/*
 * Runs the last stage, entered from MetamorphosisOpening. OnEnter shows the completion button at
 * once and starts Run, which plays the hatch clip and moves the butterfly out of the cocoon.
 * OnUpdate does nothing until Run sets active after 3.5 seconds; from then on it steers the
 * butterfly towards a held pointer, or turns its head to the camera when nothing is held.
 */
using System.Collections;
using System.Numerics;
using Velk.Core.UI.Rewards;
using Wumblet.Engine;
using Wumblet.App.Rewards;

namespace Velk.Subitizing
{
    /// <summary>The butterfly hatches, flies out and follows the child's finger; the activity can be completed.</summary>
    public sealed class MetamorphosisButterfly : MetamorphosisState
    {
        public Vector3 touchPosition;
        public Transform? butterfly;
        public bool active;

        public MetamorphosisButterfly(SubitizingMetamorphosis manager) : base(manager) { }

        public override void OnEnter()
        {
            butterfly = manager.butterfly?.Transform;
            manager.ShowCompleteActivityButton();
            manager.StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            manager.butterfly?.Play(SubitizingMetamorphosis.HatchClip);
            if (butterfly is not null && manager.cocoon is { } cocoon)
                butterfly.TweenMove(cocoon.Position + Vec3.Forward * 6f - Vec3.Up * 1.5f, 4.0f).SetDelay(0.5f).SetEase(Ease.OutQuad);
            yield return new WaitForSeconds(3.5f);
            active = true;
            if (butterfly is not null) touchPosition = butterfly.Position - Vec3.Forward * 5f;
            manager.butterfly?.CrossFade(SubitizingMetamorphosis.FlyLoopClip);
        }

        public override void OnUpdate()
        {
            if (!active || butterfly is null || manager.Camera is not { } cam) return;
            var head = manager.butterflyHead;
            float dt = Time.DeltaTime;
            if (Held)
            {
                var vp = cam.ScreenToViewportPoint(new Vector3(PointerPosition, 0f));
                // Viewport coordinates run from 0 to 1, so the middle of the screen maps to the
                // camera's own x and y and the right edge to 5 units beside it. Z is then set to
                // 0, the plane the finger is followed on.
                var tp = cam.Transform.Position + (vp - new Vector3(0.5f)) * 10f;
                tp.Z = 0f;
                touchPosition = tp;
                // The distance test keeps Normalize away from a zero vector, which has no
                // direction.
                if (head is not null && Vector3.DistanceSquared(tp, head.Position) > 1e-8f)
                    head.Rotation = Quaternion.Slerp(head.Rotation, Quat.LookRotation(Vector3.Normalize(tp - head.Position), Vec3.Up), MathF.Min(1f, 4f * dt));
                var target = new Vector3(tp.X, tp.Y - 3f, butterfly.Position.Z);
                // Covers a share of the remaining way each frame, about 1.3% at 60 frames a
                // second, so the butterfly slows as it arrives. The cap of 1 stops a long frame
                // from overshooting the target.
                butterfly.Position += (target - butterfly.Position) * MathF.Min(1f, 0.8f * dt);
            }
            else if (head is not null && Vector3.DistanceSquared(cam.Transform.Position, head.Position) > 1e-8f)
                head.Rotation = Quaternion.Slerp(head.Rotation, Quat.LookRotation(Vector3.Normalize(cam.Transform.Position - head.Position), Vec3.Up), MathF.Min(1f, 6f * dt));
        }
    }
}
