/*
 * Spawns balloons and plays two level endings. FlyUp and CrawlToHole each take the character away
 * from the navigation agent by switching it off, then move the transform frame by frame in a
 * coroutine. Both ask the game controller for a fade to opaque white and hand it
 * SceneLoader.LoadNextUnlockedLevel: the flight once the character is high on the screen, the
 * crawl when the drop into the hole begins.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Character;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>Balloons and the level endings: flying away, crawling into a hole.</summary>
    public sealed partial class WumbletController
    {
        // ----- Balloons and level endings -----

        public Balloon? SpawnBalloon(int colorIndex) =>
            GameController.In(this.App()) is { } gc && balloonAnchor is not null ? gc.SpawnBalloon(balloonAnchor, colorIndex) : null;

        public void SpawnMultipleBalloons(int noOfBalloons, AnimationEndDelegate? callback) => StartCoroutine(BalloonBurst(noOfBalloons, callback));

        private IEnumerator BalloonBurst(int n, AnimationEndDelegate? callback)
        {
            // A newer burst raises the id; the older one then stops spawning and ends without
            // calling its callback.
            int id = ++spawnMultipleBalloonsRoutineID;
            for (int i = 0; i < n && id == spawnMultipleBalloonsRoutineID; i++)
            {
                SpawnBalloon(Rng.Range(2, 7));
                // The pauses shorten as the burst goes on: with n = 4 they are 0.35, 0.3, 0.25 and
                // 0.2 s.
                yield return new WaitForSeconds(Mathx.Lerp(0.35f, 0.15f, (float)i / n));
            }
            if (id == spawnMultipleBalloonsRoutineID) callback?.Invoke();
        }

        public void FlyUp() => StartCoroutine(FlyUpRoutine());

        private IEnumerator FlyUpRoutine()
        {
            yield return new WaitForSeconds(0.5f);
            LookAtTarget(Transform.TransformPoint(new Vector3(0f, 50f, 5f)));
            interactable = false;
            if (navMeshAgent is not null)
            {
                navMeshAgent.IsStopped = true;
                navMeshAgent.Enabled = false;
            }
            animator?.SetTrigger(WumbletAnimation.FlyUpTrigger);
            // The flight starts sideways at 1.5 units per second and bends upwards: the climb
            // reaches its cap of 2 after 2 s, and the sideways drift dies out after 7.5 s.
            var v = new Vector3(1.5f, 0f, 0f);
            var a = new Vector3(-0.2f, 1f, 0f);
            while (true)
            {
                v += a * Time.DeltaTime;
                v.Y = MathF.Min(v.Y, 2f);
                v.X = MathF.Max(v.X, 0f);
                Transform.Position += v * Time.DeltaTime;
                // The loop has no end of its own and the height test stays true as the character
                // climbs, so the flag keeps the fade from being requested again.
                if (!flyUpFadeRequested && camera is not null && camera.WorldToScreenPoint(Transform.Position).Y > 0.6f * Screen.Height)
                {
                    flyUpFadeRequested = true;
                    GameController.In(this.App())?.Fade(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f), 2f, SceneLoader.LoadNextUnlockedLevel);
                }
                yield return null;
            }
        }

        public void CrawlToHole(Vector3 holePos)
        {
            if (navMeshAgent is not null) navMeshAgent.Enabled = false;
            StartCoroutine(CrawlRoutine(holePos));
        }

        private IEnumerator CrawlRoutine(Vector3 holePos)
        {
            float t = Time.DeltaTime;
            var start = Transform.Rotation;
            var toHole = holePos - Transform.Position;
            toHole.Y = 0f;
            var target = toHole.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(toHole)) : start;
            // A turn of 90 degrees takes half a second; with the hole straight ahead the loop is
            // skipped.
            float duration = Quat.Angle(start, target) / 180f;
            while (t < duration)
            {
                Transform.Rotation = Quaternion.Slerp(start, target, t / duration);
                // Update leaves these animator values alone while the agent is disabled, so the
                // routine supplies the crawling motion itself.
                animator?.SetFloat(speedHash, 2f);
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 1f);
                t += Time.DeltaTime;
                yield return null;
            }
            Transform.Rotation = target;
            t = Time.DeltaTime;
            var up = Vec3.Up;
            float dist = Vector3.Distance(holePos, Transform.Position);
            // For a hole 3 units ahead at the same height, b is 2 units long. The swing from up to
            // b around the pivot, 1 unit below the start, ends 2 units forward and 1 down, while
            // the pitch goes to 90 degrees.
            var b = (dist > 1e-5f ? Vector3.Normalize(holePos - Transform.Position) : Vector3.Zero) * (dist - 1f);
            var pivot = Transform.Position - up;
            SetShadowActive(false);
            while (t < 1f)
            {
                Transform.Position = pivot + Vec3.Slerp(up, b, t);
                animator?.SetFloat(speedHash, 2f);
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 1f);
                var e = Transform.EulerAngles;
                Transform.EulerAngles = new Vector3(90f * t, e.Y, e.Z);
                t += Time.DeltaTime;
                yield return null;
            }
            t = Time.DeltaTime;
            // The end of the swing is calculated, not read from the transform, because the last
            // frame of the loop stops short of t = 1.
            var dropStart = pivot + b;
            GameController.In(this.App())?.Fade(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f), 2f, SceneLoader.LoadNextUnlockedLevel);
            while (t < 1f)
            {
                Transform.Position = dropStart + new Vector3(0f, -3f, 0f) * t;
                animator?.SetFloat(speedHash, 2f);
                animator?.SetFloat(walkAnimSpeedMultiplierHash, 1f);
                t += Time.DeltaTime;
                yield return null;
            }
        }
    }
}
