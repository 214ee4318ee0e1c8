using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// A finger pressed on the empty scene sweeps an invisible wrecking sphere through the building plane under it;
    /// the sphere carries the finger's speed, so the physics pushes every block it meets.
    /// </summary>
    public sealed class FingerDestroyer : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public Rigidbody? wreckingSphereRB;
        public PointerEventData? wreckingEventData;
        private int sweepId;

        protected override void Awake()
        {
            if (wreckingSphereRB is not null) wreckingSphereRB.GameObject.SetActive(false);
        }

        public void OnPointerDown(PointerEventData pointerEvent)
        {
            if (wreckingEventData is not null) return;
            wreckingEventData = pointerEvent;
            StartCoroutine(Sweep());
        }

        public void OnPointerUp(PointerEventData pointerEvent)
        {
            if (pointerEvent != wreckingEventData && Input.TouchCount > 0) return;
            sweepId++;
        }

        /// <summary>The point of the building plane under a screen point.</summary>
        private Vector3 PlanePoint(Vector2 screen) =>
            BuildingManager.In(this.App()) is { } manager ? BuildingBlock.GetPosInPlane(manager.BuildingPlane, screen) : Vector3.Zero;

        private IEnumerator Sweep()
        {
            int id = ++sweepId;
            var sphere = wreckingSphereRB;
            var finger = wreckingEventData;
            if (sphere is null || finger is null) { wreckingEventData = null; yield break; }
            var previous = PlanePoint(finger.Position);
            sphere.Transform.Position = previous;
            sphere.Position = previous;
            sphere.GameObject.SetActive(true);
            sphere.Velocity = Vector3.Zero;
            float timer = 0f;
            while (id == sweepId)
            {
                // Moved through the physics step rather than placed, so it pushes what it meets on the way.
                var p = PlanePoint(finger.Position);
                sphere.MovePosition(p);
                timer += Time.DeltaTime;
                if (timer > 0.05f)
                {
                    sphere.Velocity = (p - previous) * 20f;
                    previous = p;
                    timer -= 0.05f;
                }
                yield return null;
            }
            sphere.GameObject.SetActive(false);
            wreckingEventData = null;
        }
    }
}
