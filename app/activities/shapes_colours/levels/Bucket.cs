/*
 * Animates a bucket through its life in a level: balloons, the arc of a dropped item, the wobble
 * and the final flight. BucketLevelParameters spawns a first balloon at setup, calls
 * ItemDropAnimation on each placement and FlyUp once no matching item is left outside. A drop runs
 * on by itself from the arc to Shake and then SpawnBalloon. The animations are coroutines, so
 * callers return at once and several can overlap; shakeRun and IsFlying keep them from disturbing
 * one another.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A labelled bucket of a bucket level: a drop target of unlimited room that swallows each item with a small arc,
    /// shakes, grows a balloon in the item's colour and, once it holds all that belongs in it, rises away on them.
    /// </summary>
    public class Bucket : Hole
    {
        public const float ShakeTime = 0.45f;

        private sealed class Statics
        {
            public int lastPlayedShapeAudioIndex = -1;
        }

        public Transform? balloonAnchor;
        public Renderer? softShadowRenderer;
        public Renderer? hardShadowRenderer;
        public Transform? body;
        public AudioClip[] shapePutInHoleAudioClips = Array.Empty<AudioClip>();
        /// <summary>
        /// The level sets this just after starting the drop animation; that is in time, since
        /// DropRoutine reads it only after the arc and a wait.
        /// </summary>
        public int numberOfAvailableColours;
        /// <summary>
        /// A copy for each bucket, so changing an entry leaves the template's list alone.
        /// </summary>
        public Color[] balloonColors = BucketTemplate.BalloonColors.ToArray();
        /// <summary>
        /// Number of the latest shake; a running ShakeRoutine stops once its own number is out of
        /// date.
        /// </summary>
        private int shakeRun;

        /// <summary>
        /// Kept in the current app context and created on first use, so buckets of one context
        /// share the last index.
        /// </summary>
        private static Statics S => AppRuntimeContext.Current.GetOrAdd(() => new Statics());

        /// <summary>The drop sound played last by any bucket, -1 before the first.</summary>
        public static int lastPlayedShapeAudioIndex { get => S.lastPlayedShapeAudioIndex; set => S.lastPlayedShapeAudioIndex = value; }

        /// <summary>Whether the bucket is rising away on its balloons.</summary>
        public bool IsFlying { get; private set; }

        /// <summary>
        /// Without a GameController the balloon is created directly, and without an anchor it hangs
        /// on the bucket itself.
        /// </summary>
        public Balloon SpawnBalloon(int colorIndex)
        {
            var b = GameController.In(this.App()) is { } gc
                ? gc.SpawnBalloon(balloonAnchor ?? Transform, colorIndex)
                : Balloon.Create(balloonAnchor ?? Transform);
            b.colorTextures = Wumblet.App.Activities.ShapesColours.BalloonArt.Skins(this.App(), balloonColors);
            b.SetColor(colorIndex);
            b.scaleMultiplier = 1.6f;
            return b;
        }

        /// <summary>The balloon colour of an item colour: with six labels the balloon list skips its colour 4.</summary>
        public static int BalloonColorOf(int colorIndex, int labelCount)
        {
            // With six labels 3 stays 3, 4 becomes 5 and 5 becomes 6; with seven labels 4 stays 4.
            if (labelCount == 6 && colorIndex > 3)
            {
                Log.Info("---------------Yellow Has Been Removed From List----------------------");
                return colorIndex + 1;
            }
            return colorIndex;
        }

        public void ItemDropAnimation(Shape shape) => StartCoroutine(DropRoutine(shape));

        private IEnumerator DropRoutine(Shape shape)
        {
            var p = Transform.Position;
            var target = new Vector3(p.X, SnapTarget.Position.Y, p.Z);
            // Lowering the pivot by 0.1 makes both arms point slightly upwards, so the slerp
            // swings over the top. For an item 2 to the side at equal height the arms are (1, 0.1)
            // and (-1, 0.1), and the path peaks about 0.9 above the start.
            var pivot = (shape.Transform.Position + target) / 2f - Vec3.Up * 0.1f;
            var from = shape.Transform.Position - pivot;
            var to = target - pivot;
            for (float t = 0f; t < 0.3f; t += Time.DeltaTime)
            {
                // The item may be destroyed between frames, so it is checked again after each
                // yield.
                if (!shape.Exists()) yield break;
                shape.Transform.Position = pivot + Vec3.Slerp(from, to, Tween.EaseMiddle(t, 0f, 1f, 0.3f));
                yield return null;
            }
            if (!shape.Exists()) yield break;
            // Only hidden, not destroyed: the level's lists still hold the item when it checks
            // whether a bucket is filled.
            shape.GameObject.SetActive(false);
            Shake();
            yield return new WaitForSeconds(0.2f);
            // The same skip as BalloonColorOf; the two must stay in step.
            int color = numberOfAvailableColours == 6 && shape.colorIndex > 3 ? shape.colorIndex + 1 : shape.colorIndex;
            SpawnBalloon(color);
        }

        /// <summary>The bucket's wobble on its base after an item drops in.</summary>
        public void Shake() => StartCoroutine(ShakeRoutine());

        private IEnumerator ShakeRoutine()
        {
            int run = ++shakeRun;
            var b = body ?? Transform;
            for (float t = 0f; t < ShakeTime && run == shakeRun; t += Time.DeltaTime)
            {
                // Falls from 1 to 0 over ShakeTime, so the 9 degree sway and the squash die out;
                // halfway the sway reaches at most 4.5 degrees.
                float k = 1f - t / ShakeTime;
                b.LocalEulerAngles = new Vector3(0f, 0f, 9f * k * MathF.Sin(t * 38f));
                b.LocalScale = new Vector3(1f + 0.06f * k * MathF.Sin(t * 30f), 1f - 0.05f * k * MathF.Sin(t * 30f), 1f + 0.06f * k * MathF.Sin(t * 30f));
                yield return null;
            }
            // A newer shake is already posing the body, so the old one leaves without resetting
            // it.
            if (run != shakeRun) yield break;
            // The pose is written as absolute values, so the body's rest pose has to be zero
            // rotation and unit scale.
            b.LocalEulerAngles = Vector3.Zero;
            b.LocalScale = Vector3.One;
        }

        public void FlyUp()
        {
            if (IsFlying) return;
            IsFlying = true;
            Log.Info("Bucket FlyUp()");
            StartCoroutine(FlyUpRoutine());
        }

        private IEnumerator FlyUpRoutine()
        {
            // Matches the 0.3 s arc plus 0.2 s pause of a drop started in the same call, so the
            // last balloon appears about as the bucket lifts off.
            yield return new WaitForSeconds(0.5f);
            // Detached with their world pose kept, so the shadows stay on the ground while the
            // bucket rises.
            softShadowRenderer?.Transform.SetParent(null, true);
            hardShadowRenderer?.Transform.SetParent(null, true);
            var hardStart = hardShadowRenderer?.Material.Color ?? Color.Clear;
            var softStart = softShadowRenderer?.Material.Color ?? Color.Clear;
            var softScale = softShadowRenderer?.Transform.LocalScale ?? Vector3.One;
            float speed = 0f, elapsed = 0f;
            while (Transform.Position.Y < 12f)
            {
                elapsed += Time.DeltaTime;
                // Speed grows by 1 per second up to 4: from y = 0 the bucket is near 8 after 4 s
                // and reaches 12 about a second later.
                speed = MathF.Min(4f, speed + Time.DeltaTime);
                Transform.Position += Vec3.Up * speed * Time.DeltaTime;
                if (hardShadowRenderer is not null && hardShadowRenderer.Exists())
                    hardShadowRenderer.Material.Color = Color.Lerp(hardStart, hardStart with { A = 0f }, Mathx.Clamp01(4f * elapsed));
                if (softShadowRenderer is not null && softShadowRenderer.Exists())
                {
                    // Gone after about 1.7 s, when the slower shrinking has only brought it to
                    // some 83% of its size; the hard shadow is gone after 0.25 s.
                    softShadowRenderer.Material.Color = Color.Lerp(softStart, softStart with { A = 0f }, Mathx.Clamp01(0.6f * elapsed));
                    softShadowRenderer.Transform.LocalScale = Vector3.Lerp(softScale, Vector3.Zero, MathF.Min(1f, 0.1f * elapsed));
                }
                yield return null;
            }
        }

        /// <summary>A drop sound drawn until it differs from the last any bucket played; one clip plays that clip, none nothing.</summary>
        public void PlayItemDropAudio()
        {
            var clips = shapePutInHoleAudioClips;
            int index = RandomExtension.DrawDifferent(clips.Length, lastPlayedShapeAudioIndex);
            if (index < 0) return;
            lastPlayedShapeAudioIndex = index;
            AudioManager.In(this.App()).PlayClip(clips[index], 1f);
        }

        /// <summary>
        /// After FlyUp the shadows are no longer children of the bucket, so they have to be
        /// destroyed here by hand.
        /// </summary>
        protected override void OnDestroy()
        {
            if (softShadowRenderer is not null && softShadowRenderer.Exists()) Destroy(softShadowRenderer.GameObject);
            if (hardShadowRenderer is not null && hardShadowRenderer.Exists()) Destroy(hardShadowRenderer.GameObject);
        }
    }
}
