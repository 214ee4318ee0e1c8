/*
 * Moves the wheels and the door through coroutines and then hands over to the next level.
 * WheelsTemplates fills the fields, and WheelsLevelParameters starts the two routines: one after a
 * placed shape leaves a wheel's empty outlines too low, the other when the level is done. Both
 * first stop the wheel's own WheelSpin routines, because those write the same rotation. The
 * unlocking ends in a fade, at once or through the character's walk to the exit.
 */
using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The wheel assembly of a wheels level: the wheels with their outline circles, the door, the exit and its
    /// obstacle, the edge pieces for two and three wheels and the sounds. It turns a wheel so an empty outline comes
    /// up, and at the end spins every wheel a full turn, opens the door and walks the title character out.
    /// </summary>
    public class Wheels : Behaviour
    {
        public Transform[] wheelTransforms = Array.Empty<Transform>();
        /// <summary>
        /// Runs parallel to wheelTransforms: entry k is the distance from wheel k's centre at which
        /// its outlines are set.
        /// </summary>
        public float[] wheelRadiuses = Array.Empty<float>();
        public Transform? door;
        public Transform? levelExit;
        public GameObject? edgeTwoWheels;
        public GameObject? edgeThreeWheels;
        public NavMeshObstacle? levelExitObstacle;
        public Material? dashedLineMaterial;
        public AudioClip[] wheelTurnAudioClips = Array.Empty<AudioClip>();
        public AudioClip? unlockWheelsSequenceSFX;
        public AudioClip? doorOpenSFX;

        /// <summary>
        /// This is the mean speed, since the easing starts and ends slowly and peaks at twice this
        /// in the middle.
        /// </summary>
        public const float TurnDegreesPerSecond = 100f;
        public const float UnlockSeconds = 3f;
        public const float DoorSeconds = 1f;
        public const float DoorOpenAngle = 120f;

        public void StartAdjustWheelRotation(Transform wheelTransform, Transform lastHoleTransform) =>
            StartCoroutine(AdjustWheelRotation(wheelTransform, lastHoleTransform));

        /// <summary>Turns the wheel so the outline ends between 45° and 135°, on its upper side (100 degrees a second).</summary>
        public IEnumerator AdjustWheelRotation(Transform wheelTransform, Transform lastHoleTransform)
        {
            Log.Info("Adjusting Wheel Rotation");
            // Without this a wheel still spinning from a flick would have its angle written by two
            // routines in the same frame.
            wheelTransform.GetComponent<WheelSpin>()?.StopCoroutines();
            float z = wheelTransform.LocalEulerAngles.Z;
            var l = lastHoleTransform.LocalPosition;
            var v = Vector3.Transform(new Vector3(l.X, l.Y, 0f), Quat.Euler(0f, 0f, z));
            float current = MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg;
            // The outline's angle and the wheel's own angle differ by a fixed offset. For an
            // outline at local (0, 1.5) on a wheel at 200, current is -70 and offset is -90; a
            // target of 100 gives a change of 170 over 1.7 seconds and a final wheel angle of 10,
            // which puts the outline at 100.
            float offset = Mathx.DeltaAngle(current, z);
            float target = Rng.Range(45f, 135f);
            float change = Mathx.DeltaAngle(current, target);
            float duration = MathF.Abs(change) * (1f / TurnDegreesPerSecond);
            float t = Time.DeltaTime;
            if (wheelTurnAudioClips.Length > 0) AudioManager.In(this.App())?.PlayClip(wheelTurnAudioClips[Rng.Range(0, wheelTurnAudioClips.Length)]);
            while (t < duration)
            {
                // The wheel can be destroyed between two frames of the routine, for instance when
                // the level changes.
                if (!wheelTransform.Exists()) yield break;
                SetLocalZ(wheelTransform, Tween.QuadInOut(t, current, change, duration) + offset);
                t += Time.DeltaTime;
                yield return null;
            }
            // The loop stops short of the full duration, so the exact end angle is written here.
            if (wheelTransform.Exists() && duration > 0f) SetLocalZ(wheelTransform, current + change + offset);
        }

        /// <summary>
        /// Keeps the x and y angles and replaces z; WheelSpin uses it too for dragging and
        /// flicking.
        /// </summary>
        internal static void SetLocalZ(Transform t, float z)
        {
            var e = t.LocalEulerAngles;
            t.LocalRotation = Quat.Euler(e.X, e.Y, z);
        }

        public void StartUnlockWheelsSequence() => StartCoroutine(UnlockWheelsSequence());

        /// <summary>Every wheel spins a full turn (neighbours in opposite ways) back to zero, the door opens and the character walks out.</summary>
        public IEnumerator UnlockWheelsSequence()
        {
            var start = new float[wheelTransforms.Length];
            for (int i = 0; i < wheelTransforms.Length; i++)
            {
                var w = wheelTransforms[i];
                start[i] = w.LocalEulerAngles.Z;
                // With its collider off the wheel offers a finger nothing to hit, so a new touch
                // can't start a spin against the sequence.
                if (w.GetComponent<Collider>() is { } c) c.Enabled = false;
                w.GetComponent<WheelSpin>()?.StopCoroutines();
            }
            AudioManager.In(this.App())?.PlayClip(unlockWheelsSequenceSFX);
            var change = new float[start.Length];
            // The shortest way to zero is added to the full turn so the wheel ends upright. From
            // 30, an even wheel changes by -390 and ends at -360, an odd one by 330 and ends at
            // 360.
            for (int i = 0; i < start.Length; i++) change[i] = (i % 2 == 0 ? -360f : 360f) + Mathx.DeltaAngle(start[i], 0f);
            for (float t = Time.DeltaTime; t < UnlockSeconds; t += Time.DeltaTime)
            {
                for (int i = 0; i < wheelTransforms.Length; i++)
                    if (wheelTransforms[i].Exists()) wheelTransforms[i].LocalRotation = Quat.Euler(0f, 0f, Tween.QuadInOut(t, start[i], change[i], UnlockSeconds));
                yield return null;
            }
            foreach (var w in wheelTransforms)
                if (w.Exists()) w.LocalRotation = Quaternion.Identity;
            AudioManager.In(this.App())?.PlayClip(doorOpenSFX);
            for (float t = 0f; t < DoorSeconds; t += Time.DeltaTime)
            {
                if (door is not null) door.LocalRotation = Quat.Euler(0f, Tween.QuadInOut(t, 0f, DoorOpenAngle, DoorSeconds), 0f);
                yield return null;
            }
            if (door is not null) door.LocalRotation = Quat.Euler(0f, DoorOpenAngle, 0f);
            // The obstacle must go before the character gets its destination, because it blocks
            // the gateway on the way to the exit.
            if (levelExitObstacle is not null) levelExitObstacle.Enabled = false;
            var character = WumbletController.In(this.App());
            // With nobody to walk out, or no exit to walk to, the level fades out straight away.
            if (character is null || !character.GameObject.ActiveInHierarchy || levelExit is null)
            {
                NextLevelWithFade();
                yield break;
            }
            character.SetDestination(levelExit.Position, NextLevelWithFade);
            character.interactable = false;
        }

        public void NextLevelWithFade() =>
            GameController.In(this.App())?.Fade(new Color(1f, 1f, 1f, 0f), Color.White, 2f, SceneLoader.LoadNextUnlockedLevel);
    }
}
