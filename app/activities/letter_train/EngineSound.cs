/*
 * Drives two audio sources from a vehicle's state by comparing it, in each LateUpdate, with what
 * the last one saw. A change between zero and non-zero speed starts or stops the loop source and
 * plays a one-shot on the other source; a change of the held state swaps the loop's clip. Volume
 * comes from speed and from the object's horizontal distance to the camera's view.
 */
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.LetterTrain
{
    /// <summary>
    /// A vehicle's engine: the loop runs while the vehicle has speed, its volume and pitch follow the speed, a held
    /// vehicle revs on its own loop, and every sound fades out with the distance outside the screen.
    /// </summary>
    public sealed class EngineSound : Behaviour
    {
        public Vehicle? vehicle;
        public AudioSource? engineLoopSource;
        public AudioSource? engineSfxSource;
        public AudioClip? engineLoopClip;
        public AudioClip? engineStartClip;
        public AudioClip? engineStopClip;
        public AudioClip? vehicleHeldClip;
        public float deceleratingPitchBlend;
        public float acceleratingPitchBlend = 0.5f;
        public float fadeDist = 0.9f;
        public float prevVelocity;
        /// <summary>
        /// Loop position saved when the vehicle stops, so the next start carries on from there.
        /// </summary>
        public float time;
        public bool wasHeld;

        protected override void Start()
        {
            if (engineLoopSource is not null)
            {
                engineLoopSource.Clip = engineLoopClip;
                engineLoopSource.Loop = true;
                engineLoopSource.SpatialBlend = 0f;
            }
            if (engineSfxSource is not null) engineSfxSource.SpatialBlend = 0f;
        }

        protected override void LateUpdate()
        {
            if (vehicle is null || engineLoopSource is null) return;
            float v = vehicle.Velocity;
            if (v != 0f && prevVelocity == 0f)
            {
                engineLoopSource.Play();
                // The clip may have been swapped while stopped, so the saved position is wrapped
                // to the present clip's length; the length test keeps the remainder from dividing
                // by zero.
                if (engineLoopSource.Clip is { } clip && clip.Length > 0f) engineLoopSource.Time = time % clip.Length;
                if (engineStartClip is not null) PlaySound(engineStartClip);
            }
            else if (v == 0f && prevVelocity != 0f)
            {
                time = engineLoopSource.Time;
                engineLoopSource.Stop();
                if (engineStopClip is not null) PlaySound(engineStopClip);
            }
            if (engineLoopSource.IsPlaying)
            {
                float share = vehicle.TopSpeed > 0f ? v / vehicle.TopSpeed : 0f;
                engineLoopSource.Volume = GetDistanceVolumeMultiplier() * share;
                // Steady speed counts as decelerating here. At half the top speed the default
                // blends give pitch 0.75 while speeding up and 1 otherwise.
                float blend = prevVelocity < v ? acceleratingPitchBlend : deceleratingPitchBlend;
                engineLoopSource.Pitch = 1f + (share - 1f) * blend;
            }
            prevVelocity = v;
            bool held = vehicle.IsHeld;
            if (!wasHeld && held && vehicleHeldClip is not null) SwapLoop(vehicleHeldClip);
            else if (wasHeld && !held) SwapLoop(engineLoopClip);
            wasHeld = held;
        }

        private void SwapLoop(AudioClip? clip)
        {
            // Taken before Stop, so a silent loop only changes its clip and a running one goes on
            // with the new clip.
            bool playing = engineLoopSource!.IsPlaying;
            engineLoopSource.Stop();
            engineLoopSource.Clip = clip;
            if (playing) engineLoopSource.Play();
        }

        public void PlaySound(AudioClip? clip) => PlaySound(clip, 1f);

        public void PlaySound(AudioClip? clip, float volume)
        {
            if (clip is null || engineSfxSource is null) return;
            engineSfxSource.PlayOneShot(clip, GetDistanceVolumeMultiplier() * volume);
        }

        /// <summary>1 on screen, falling to 0 over <see cref="fadeDist"/> × the camera size outside it.</summary>
        public float GetDistanceVolumeMultiplier()
        {
            var cam = Camera.Main;
            float o = cam?.OrthographicSize ?? 5f;
            // Half the view's width in world units: with size 5 on a 16:9 screen about 8.89. The
            // fade then spans 0.9 × 5 = 4.5 units, so a vehicle 2.25 units past the edge plays at
            // half volume.
            float hw = Screen.Width / (float)Math.Max(1, Screen.Height) * o;
            float c = cam?.Transform.Position.X ?? 0f;
            float x = Transform.Position.X;
            float m;
            if (x >= c - hw && x <= c + hw) m = 1f;
            else if (x > c + hw) m = 1f - (x - (c + hw)) / (fadeDist * o);
            else m = 1f - ((c - hw) - x) / (fadeDist * o);
            return Math.Clamp(m, 0f, 1f);
        }
    }
}
