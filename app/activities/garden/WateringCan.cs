/*
 * Drives the can in two modes that share currentSnap, changedSnap and the particle system. In a
 * drag, OnPointerDrag picks the nearest snap, eases the can towards it and calls WaterIt or DryIt,
 * until OnPointerUp ends it through Release. In the automatic mode LockSnap starts LockRoutine,
 * which moves the can itself, pours for lockTime and also ends through Release. With neither
 * dragging nor locked set, Update leaves the transform to home. Init must run first, because it
 * finds the particles, collider and audio source.
 */
using System.Collections;
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Activities.Garden;

namespace Velk.Garden
{
    /// <summary>
    /// The watering can: dragged over a pot or a strawberry area it tilts and pours; a tap on a snap sends it there to
    /// pour on its own for <see cref="lockTime"/> s. Enabled by each day's start, disabled at nightfall.
    /// </summary>
    public sealed class WateringCan : Behaviour, IInteractable
    {
        public float lockTime = 2f;
        public AudioClip? audioPickup, audioLoop, audioFinish;
        public GardenManager? gardenManager;
        public ParticleSystem? bubblesParticle;
        public float snapSqrDistance = DragHome.DefaultSnapSqrDistance;
        /// <summary>
        /// Pull of the nearest snap, from the last getClosestSnapPointIndex call. OnPointerDrag
        /// uses it as a blend weight: 0 keeps the can at the finger, 1 puts it on the snap's hold
        /// point.
        /// </summary>
        public float smallestDist;
        public bool dragging, locked;
        private Coroutine? lockRoutine;
        /// <summary>
        /// Index into gardenManager.snaps, or -1 for none, so check it before indexing.
        /// </summary>
        public int currentSnap = -1;
        /// <summary>
        /// True while the current snap still has to be told WaterOn. WaterIt clears it, so a drag
        /// that stays over one snap calls WaterOn once and not on each event.
        /// </summary>
        public bool changedSnap;
        public Collider? canCollider;
        private AudioSource? audioSource;
        private readonly DragHome home = new();

        public bool Pouring => bubblesParticle is not null && bubblesParticle.IsEmitting;
        public bool Usable => canCollider is not null && canCollider.Enabled;
        public bool AutoWatering => lockRoutine is not null;

        public void Init(GardenManager manager)
        {
            gardenManager = manager;
            bubblesParticle ??= GameObject.GetComponentInChildren<ParticleSystem>(true);
            canCollider ??= GetComponent<Collider>();
            audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            home.Remember(Transform, 0f);
        }

        public void Enable()
        {
            if (canCollider is not null) canCollider.Enabled = true;
        }

        public void Disable()
        {
            if (dragging || locked) Release();
            if (canCollider is not null) canCollider.Enabled = false;
        }

        protected override void Update()
        {
            if (!dragging && !locked) home.ReturnHome(Transform, false);
        }

        public int getClosestSnapPointIndex(Vector2 touchPosition)
        {
            var cam = gardenManager?.camera;
            if (cam is null || gardenManager is null) return -1;
            // The filter accepts every snap. The pull is stored as a side effect, so OnPointerDrag
            // has to make this call before it reads smallestDist.
            var (index, pull) = DragHome.NearestSnap(cam, gardenManager.snaps, touchPosition, snapSqrDistance, _ => true);
            smallestDist = pull;
            return index;
        }

        public void OnPointerDown(MyTouch touch)
        {
            // A touch cuts automatic watering short. The routine has to be stopped, or it would go
            // on writing Transform.Position against the finger. The stream runs on until a drag
            // chooses between WaterIt and DryIt, or the pointer-up reaches Release.
            if (lockRoutine is not null || locked)
            {
                if (lockRoutine is not null) StopCoroutine(lockRoutine);
                lockRoutine = null;
                locked = false;
            }
        }

        public void OnPointerDrag(MyTouch touch)
        {
            if (!Usable || gardenManager?.camera is not { } cam) return;
            gardenManager.ResetTimer();
            gardenManager.wumblet?.LookAtTarget(Transform.Position);
            if (!dragging)
            {
                dragging = true;
                AudioPickup();
            }
            int candidate = getClosestSnapPointIndex(touch.position);
            if (candidate != currentSnap)
            {
                // Turn the old snap off before currentSnap is overwritten, because WaterIt and
                // DryIt only reach the snap it names. Setting changedSnap then lets WaterIt start
                // the new one even if the particles never stopped.
                if (currentSnap >= 0) gardenManager.snaps[currentSnap].WaterOff();
                currentSnap = candidate;
                changedSnap = true;
            }
            var p = DragHome.DragPoint(cam, touch.position, 0f, 0f);
            if (currentSnap >= 0)
            {
                var snap = gardenManager.snaps[currentSnap];
                var hold = snap.snapPosition?.Position ?? snap.Transform.Position;
                // Linear blend from the finger point p to the hold point: a pull of 0.25 sets the
                // goal a quarter of the way there. Pouring needs more than 0.1, so at the rim of a
                // snap's range the can leans in but stays dry.
                home.EaseTo(Transform, p + (hold - p) * smallestDist, 0.1f);
                home.TurnTo(Transform, TiltTowards(snap));
                if (smallestDist > 0.1f) WaterIt();
                else DryIt();
            }
            else
            {
                home.EaseTo(Transform, p, 0.067f);
                home.TurnTo(Transform, home.initialRotation);
                DryIt();
            }
        }

        public void OnPointerUp(MyTouch touch)
        {
            // If Disable has already released the can in mid-drag, both tests are false here and
            // the later pointer-up does not release it a second time.
            if (Usable || locked) Release();
        }

        public void OnPointerUpAsButton(MyTouch touch) { }

        private void Release()
        {
            gardenManager?.ResetTimer();
            dragging = false;
            home.Toss();
            DryIt();
            if (gardenManager?.camera is { } cam) gardenManager.wumblet?.LookAtTarget(cam.Transform.Position);
        }

        private Vector3 TiltTowards(Snap snap)
        {
            var to = snap.Transform.Position - Transform.Position;
            // With almost no distance there is no direction to normalise, so the present angles
            // are kept.
            if (to.LengthSquared() < 1e-6f) return Transform.EulerAngles;
            var e = Quat.ToEuler(Quat.LookRotation(Vector3.Normalize(to)));
            return new Vector3(e.X + 15f, e.Y, 0f);
        }

        public void WaterIt()
        {
            if (bubblesParticle is not null && !bubblesParticle.IsEmitting)
            {
                bubblesParticle.Play();
                AudioLoop();
            }
            if (changedSnap)
            {
                changedSnap = false;
                if (currentSnap >= 0 && gardenManager is not null) gardenManager.snaps[currentSnap].WaterOn();
            }
        }

        public void DryIt()
        {
            // Does nothing unless water is flowing, so the repeated calls from a drag play the
            // finish sound only once per pour.
            if (bubblesParticle is null || !bubblesParticle.IsEmitting) return;
            AudioFinish();
            bubblesParticle.Stop();
            if (currentSnap >= 0 && gardenManager is not null) gardenManager.snaps[currentSnap].WaterOff();
            // Re-arms the flag, so that pouring again over the same snap calls WaterOn again.
            changedSnap = true;
        }

        public void LockSnap(Snap snap)
        {
            // A drag in progress wins over a tap on a snap. A second tap during automatic watering
            // restarts the routine with the new snap.
            if (dragging || !Usable) return;
            if (lockRoutine is not null) StopCoroutine(lockRoutine);
            lockRoutine = StartCoroutine(LockRoutine(snap));
        }

        private IEnumerator LockRoutine(Snap snap)
        {
            locked = true;
            gardenManager?.ResetTimer();
            gardenManager?.wumblet?.LookAtTarget(Transform.Position);
            if (gardenManager is not null)
            {
                int index = gardenManager.snaps.IndexOf(snap);
                if (index != currentSnap && currentSnap >= 0) gardenManager.snaps[currentSnap].WaterOff();
                currentSnap = index;
                changedSnap = true;
            }
            var start = Transform.Position;
            var target = snap.snapPosition?.Position ?? snap.Transform.Position;
            bool poured = false;
            for (float t = 0f; t < 0.5f; t += Time.DeltaTime)
            {
                // The sine step is added to target itself, so it builds up over the frames into a
                // slow bob.
                target.Y += 0.004f * MathF.Sin(4f * Time.GameTime);
                Transform.Position = GameUtils.Tween.CubicOut(t, start, target - start, 0.5f);
                Aim(snap);
                // The water starts halfway through the 0.5 s flight. WaterOn is called directly
                // here, which is why changedSnap is cleared: a later WaterIt would otherwise
                // repeat it.
                if (!poured && t > 0.25f)
                {
                    poured = true;
                    if (bubblesParticle is not null && !bubblesParticle.IsEmitting) { bubblesParticle.Play(); AudioLoop(); }
                    changedSnap = false;
                    snap.WaterOn();
                }
                yield return null;
            }
            for (float t = 0f; t < lockTime; t += Time.DeltaTime)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X + 0.001f * MathF.Sin(2f * Time.GameTime), p.Y + 0.004f * MathF.Sin(4f * Time.GameTime), p.Z);
                Aim(snap);
                yield return null;
            }
            // Release comes first and locked is cleared a frame later, so Update calls ReturnHome
            // only after that wait.
            Release();
            yield return null;
            locked = false;
            lockRoutine = null;
        }

        private void Aim(Snap snap)
        {
            var to = snap.Transform.Position - Transform.Position;
            if (to.LengthSquared() < 1e-6f) return;
            Transform.Rotation = Quat.LookRotation(Vector3.Normalize(to)) * Quat.Euler(15f, 0f, 0f);
        }

        private bool Playing(AudioClip? clip) => audioSource is not null && audioSource.IsPlaying && audioSource.Clip == clip;

        public void AudioPickup() => PlayCanSound(audioPickup, false);
        public void AudioLoop() => PlayCanSound(audioLoop, true);
        public void AudioFinish() => PlayCanSound(audioFinish, false);

        private void PlayCanSound(AudioClip? clip, bool loop)
        {
            // A clip that is already playing is left alone. There is one source, so a new clip
            // cuts off the old one; that is how the finish sound ends the loop.
            if (audioSource is null || clip is null || Playing(clip)) return;
            audioSource.Stop();
            audioSource.Clip = clip;
            audioSource.Loop = loop;
            audioSource.Play();
        }
    }
}
