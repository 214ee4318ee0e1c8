using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// A touch on the background of the laundry line: near the line it takes hold of the segment there and pulls it
    /// (a stretched line let go swings back with a boing); anywhere else it drags the finger's splasher through the
    /// water, which splashes wherever it crosses the surface.
    /// </summary>
    public sealed class FingerDragNothingSelect : Behaviour
    {
        public Splasher fingerDragSplasher = null!;
        public LaundryString.Segment? draggedStringSegment;
        public TargetJoint2D? targetJoint2D;

        private LaundryString Line => GameController.In(this.App())!.laundryString;

        public void OnPointerDown(Vector2 screen, Vector2 world)
        {
            var game = GameController.In(this.App())!;
            draggedStringSegment = Line.GetTappedSegment(screen, game.mainCamera);
            if (draggedStringSegment is { } seg)
            {
                Log.Info("Tapped segment: " + seg.index);
                var body = seg.rigidbody2D;
                targetJoint2D = body.GameObject.AddComponent<TargetJoint2D>();
                var local = body.Transform.InverseTransformPoint(new Vector3(world, Line.Transform.Position.Z));
                targetJoint2D.Anchor = new Vector2(local.X, local.Y);
                targetJoint2D.Target = world;
                return;
            }
            fingerDragSplasher.GameObject.SetActive(true);
            fingerDragSplasher.Transform.Position = new Vector3(world, 0);
            fingerDragSplasher.Restart();
        }

        public void OnDrag(Vector2 world)
        {
            if (draggedStringSegment is null) fingerDragSplasher.Transform.Position = new Vector3(world, 0);
            else if (targetJoint2D is not null) targetJoint2D.Target = world;
        }

        public void OnPointerUp()
        {
            fingerDragSplasher.GameObject.SetActive(false);
            if (targetJoint2D is not null)
            {
                float t = Vector2.Distance(targetJoint2D.Transform.TransformPoint(new Vector3(targetJoint2D.Anchor, 0)).ToVector2(), targetJoint2D.Target);
                if (t > 0.4f)
                {
                    Log.Info("tentionOfTargetJoint: " + (t * t).ToString(CultureInfo.InvariantCulture));
                    Line.PlayBoingSfx(Math.Clamp(t * t, 0f, 1f));
                }
                GameObject.Destroy(targetJoint2D);
                targetJoint2D = null;
            }
            draggedStringSegment = null;
        }
    }
}
