/*
 * Moves a draggable leaf by way of a DragHome helper. Init has to come first, since it hands over
 * the transform to remember and the manager whose camera a drag needs. A drag sets dragging, which
 * keeps Update from calling ReturnHome; letting go clears it, and the next Update takes the leaf
 * over again.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.App.Activities.Garden;

namespace Velk.Garden
{
    /// <summary>A leaf on the tree trunk to play with: it follows the finger and is tossed back when let go.</summary>
    public sealed class TrunkLeaf : Behaviour, IInteractable
    {
        public bool dragging, locked;
        public GardenManager? gardenManager;
        public float snapSqrDistance = DragHome.DefaultSnapSqrDistance;
        public Vector2 oldTouchPos;
        private readonly DragHome home = new();

        public void Init(GardenManager manager)
        {
            gardenManager = manager;
            home.Remember(Transform, 0.05f);
        }

        protected override void Update()
        {
            if (!dragging && !locked) home.ReturnHome(Transform, false);
        }

        public void OnPointerDown(MyTouch touch) => oldTouchPos = touch.position;

        public void OnPointerDrag(MyTouch touch)
        {
            // The pattern also fails on a null gardenManager, so a drag before Init does nothing.
            if (locked || gardenManager?.camera is not { } cam) return;
            dragging = true;
            home.EaseTo(Transform, DragHome.DragPoint(cam, touch.position, 2.2f, 0f), 0.067f);
        }

        public void OnPointerUp(MyTouch touch)
        {
            if (locked) return;
            dragging = false;
            home.Toss();
        }

        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
