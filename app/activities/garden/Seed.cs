/*
 * Moves a seed from its resting place into a pot, by drag or by tap. While neither dragging nor
 * locked is set, Update lets the DragHome helper pull the seed to its home each frame. A drag
 * eases it towards the finger and a nearby free snap; on release, OnPointerUp chooses between
 * AutoPlant for a tap, PlantRoutine for a drop on a free snap, and a toss home. Both routines call
 * Snap.Seed, set Planted and then destroy the object.
 */
using System.Collections;
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.App.Activities.Garden;

namespace Velk.Garden
{
    /// <summary>
    /// A seed on the garden floor: dragged onto a free pot it is planted there; tapped, it flies into a free pot on its
    /// own; let go elsewhere (or tapped when no pot is free) it is tossed back to its place.
    /// </summary>
    public sealed class Seed : Behaviour, IInteractable
    {
        public float heightOnSnap = 0.6f;
        public bool dragging, locked;
        public GardenManager? gardenManager;
        public GardenManager.PlantType? plantType;
        public float snapSqrDistance = DragHome.DefaultSnapSqrDistance;
        /// <summary>
        /// Holds the pull that NearestSnap returned, used as a blend weight and not as a distance.
        /// </summary>
        public float smallestDist;
        /// <summary>
        /// Index into gardenManager.snaps from the latest drag step; -1 means no snap is near.
        /// </summary>
        public int currentSnap = -1;
        public Vector2 oldTouchPos;
        private Coroutine? wiggleRoutine;
        private readonly DragHome home = new();
        public Renderer? seedRenderer;

        public bool Planted { get; private set; }
        public Vector3 HomePosition => home.initialPosition;

        public void Init(GardenManager manager, GardenManager.PlantType type)
        {
            gardenManager = manager;
            Transform.Rotation = Transform.Rotation * Quat.Euler(0f, 0f, Rng.Range(-1, 2) * 90f);
            // The yaw lies between -2700 and 4500 degrees and wraps round, so the seed may face
            // any way.
            Transform.Rotation = Transform.Rotation * Quat.Euler(0f, 90f * Rng.Range(-30f, 50f), 0f);
            // Comes after the random turns, so the pose handed over as home already includes them.
            home.Remember(Transform, 0.05f);
            plantType = type;
            if (seedRenderer is not null && type.seedMaterial is not null) seedRenderer.SharedMaterial = type.seedMaterial;
        }

        protected override void Update()
        {
            if (!dragging && !locked) home.ReturnHome(Transform, true);
        }

        public void Wiggle()
        {
            if (wiggleRoutine is not null) StopCoroutine(wiggleRoutine);
            wiggleRoutine = StartCoroutine(WiggleRoutine());
        }

        private IEnumerator WiggleRoutine()
        {
            var start = Transform.Rotation;
            var initial = Transform.EulerAngles;
            for (float t = 0f; t < 2f; t += Time.DeltaTime)
            {
                Transform.EulerAngles = new Vector3(initial.X + 6.5f * MathF.Sin(8f * t), initial.Y + 4f * MathF.Sin(4f * t), Transform.EulerAngles.Z);
                yield return null;
            }
            // The sines are not at zero after 2 s: the offsets are then about -1.9 and 4 degrees,
            // so the start rotation is put back exactly.
            Transform.Rotation = start;
            wiggleRoutine = null;
        }

        public int getClosestSnapPointIndex(Vector2 touchPosition)
        {
            var cam = gardenManager?.camera;
            if (cam is null || gardenManager is null) return -1;
            var (index, pull) = DragHome.NearestSnap(cam, gardenManager.snaps, touchPosition, snapSqrDistance, s => s.seedable);
            smallestDist = pull;
            return index;
        }

        public void OnPointerDown(MyTouch touch)
        {
            // Stays at the press point for the whole touch; drag and release both measure from it
            // to tell a tap from a drag.
            oldTouchPos = touch.position;
            if (wiggleRoutine is not null) { StopCoroutine(wiggleRoutine); wiggleRoutine = null; }
        }

        public void OnPointerDrag(MyTouch touch)
        {
            if (locked || gardenManager?.camera is not { } cam) return;
            if (Vector2.Distance(touch.position, oldTouchPos) < 0.01f) return;
            dragging = true;
            gardenManager.ResetTimer();
            var p = DragHome.DragPoint(cam, touch.position, 2.2f, 0.1f);
            currentSnap = getClosestSnapPointIndex(touch.position);
            if (currentSnap >= 0)
            {
                var hold = gardenManager.snaps[currentSnap].Transform.Position + Vec3.Up * heightOnSnap;
                // Blends from the finger point to the hold point above the snap: a pull of 0
                // leaves the seed at the finger, 0.5 puts it halfway.
                home.EaseTo(Transform, p + (hold - p) * smallestDist, 0.1f);
            }
            else home.EaseTo(Transform, p, 0.067f);
            home.TurnTo(Transform, new Vector3(0f, touch.position.X / 5f, 0f));
        }

        public void OnPointerUp(MyTouch touch)
        {
            if (locked || gardenManager is null) return;
            gardenManager.ResetTimer();
            if (Vector2.Distance(touch.position, oldTouchPos) < 0.01f)
            {
                var snap = gardenManager.GetSeedableSnap();
                if (snap is null)
                {
                    // No free pot is left: the seed goes back to its place.
                    dragging = false;
                    home.Toss();
                    return;
                }
                // Reserves the pot at once, because AutoPlant calls Snap.Seed only 1.7 s later and
                // another seed could otherwise choose the same pot.
                snap.seedable = false;
                StartCoroutine(AutoPlant(snap));
                return;
            }
            // Checks seedable again, since the pot may have been taken after the last drag step.
            if (dragging && currentSnap >= 0 && gardenManager.snaps[currentSnap].seedable)
            {
                var snap = gardenManager.snaps[currentSnap];
                dragging = false;
                locked = true;
                snap.Seed(this);
                StartCoroutine(PlantRoutine(snap));
                return;
            }
            dragging = false;
            home.Toss();
        }

        public void OnPointerUpAsButton(MyTouch touch) { }

        private IEnumerator AutoPlant(Snap snap)
        {
            gardenManager?.ResetTimer();
            home.velocity = Vector3.Zero;
            dragging = false;
            var target = snap.Transform.Position + Vec3.Up * 0.6f;
            // The flight is done by moving the home: with dragging and locked both false, Update
            // carries the seed to this new place above the pot. Lowering initialY by 2 later makes
            // it sink.
            home.initialPosition = target;
            home.initialY = target.Y;
            home.homeY = target.Y + 18f;
            Transform.EulerAngles = Vector3.Zero;
            home.initialRotation = new Vector3(0f, 400f % 360f, 0f);
            yield return new WaitForSeconds(1.2f);
            home.initialY -= 2f;
            yield return new WaitForSeconds(0.5f);
            // Stops Update from pulling the seed any further before it is handed to the snap.
            locked = true;
            snap.Seed(this);
            yield return new WaitForSeconds(0.2f);
            Planted = true;
            gardenManager?.ResetTimer();
            Destroy(GameObject);
        }

        private IEnumerator PlantRoutine(Snap snap)
        {
            gardenManager?.ResetTimer();
            var start = Transform.Position;
            var top = snap.Transform.Position + Vec3.Up * 0.5f;
            for (float t = 0f; t < 0.15f; t += Time.DeltaTime)
            {
                Transform.Position = Vector3.Lerp(start, top, t / 0.15f);
                yield return null;
            }
            // Ends 0.3 below the snap point, as 0.5 - 0.8 = -0.3.
            var down = top - Vec3.Up * 0.8f;
            for (float t = 0f; t < 0.35f; t += Time.DeltaTime)
            {
                // Each frame covers a share of the remaining way, so in 0.35 s the seed sinks
                // through only about half of the 0.8 before it is destroyed.
                Transform.Position += (down - Transform.Position) * MathF.Min(1f, 2f * Time.DeltaTime);
                yield return null;
            }
            Planted = true;
            gardenManager?.ResetTimer();
            Destroy(GameObject);
        }
    }
}
