/*
 * Entering this state starts one coroutine that hides the sign, sets the round up, walks the
 * character to its spot, glides the camera over five seconds and then starts the round. A missing
 * character, camera or marker skips its movement, though the camera's five seconds are waited out
 * regardless. Nothing here stops the coroutine when another state takes over, so its last step
 * checks that this state is still current.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>Sets up a round, brings the character and the camera into place and starts the round.</summary>
    public sealed class SubitizingStateGameplayRound : SubitizingState
    {
        public SubitizingStateGameplayRound(SubitizingManager manager) : base(manager) { }

        public override void OnEnter() => manager.StartCoroutine(Run());

        private IEnumerator Run()
        {
            var gameplay = manager.gameplay;
            gameplay?.HideSign();
            gameplay?.SetupRound();
            var w = manager.Wumblet;
            if (w is not null && manager.wumbletGameplayPosition is { } spot && Vector3.Distance(w.Transform.Position, spot.Position) > 0.1f)
            {
                var cam = manager.Camera;
                w.SetDestinationUnsafe(spot.Position, () => { if (cam is not null) w.LookAtTarget(cam.Transform.Position); });
                // A fixed second, not tied to the character's arrival, so the camera may set off
                // while the character is still walking.
                yield return new WaitForSeconds(1.0f);
            }
            if (manager.Camera is { } camera && manager.cameraGameplayPosition is { } marker)
            {
                var start = camera.Transform.Position;
                for (float t = 0f; t < 5.0f; t += Time.DeltaTime)
                {
                    camera.Transform.Position = GameUtils.Tween.CubicOut(t, start, marker.Position - start, 5.0f);
                    // Each frame closes a share of the remaining turn: 20% for a frame of 0.05 s.
                    // The cap of 1 keeps a frame longer than 0.25 s from turning past the marker.
                    camera.Transform.Rotation = Quaternion.Slerp(camera.Transform.Rotation, marker.Rotation, MathF.Min(1f, 4f * Time.DeltaTime));
                    yield return null;
                }
            }
            else yield return new WaitForSeconds(5.0f);
            yield return new WaitForSeconds(0.3f);
            if (manager.CurrentState == this) gameplay?.StartRound();
        }
    }
}
