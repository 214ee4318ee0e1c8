/*
 * Lets a player drag a group of joined jigsaw pieces and merges it with groups it fits.
 * OnPointerDown freezes all groups and raises this one, OnDrag moves it, and OnPointerUp looks for
 * joins, wakes other groups and plays the result. Join takes over another group's pieces and then
 * searches again, so one release can cause a chain of joins. The groups share the controller's
 * CompoundPuzzlePieces list, and their ZOrder values form one stack. Piece positions inside a
 * group follow from row and column relative to the first piece.
 */
using System.Collections;
using System.Numerics;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Jigsaw
{
    /// <summary>
    /// A group of play pieces that moves as one on a 2D body whose mass doubles with every piece. A press lifts it (held
    /// shadow, every body still, stacked on top), a drag moves it with the finger, a release drops it: it joins every
    /// compound one of its pieces now fits, wakes the lighter ones it lies on so its repelling pieces push them aside,
    /// and plays the placement sound, or the miss sound when nothing joined.
    /// </summary>
    public sealed class CompoundPuzzlePiece : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Starts above any real order, so the first SetAsLast finds no group higher than the old
        /// value and shifts nobody.
        /// </summary>
        private int zOrder = int.MaxValue;
        public Rigidbody2D? RgdBody2D;
        public List<PuzzlePiece> puzzlePieces = new();
        public Vector2 dragOffset;
        public bool connectionMade;
        public bool inputActive = true;
        public int rotateAnimID;

        private PuzzleController? Controller => PuzzleController.InstanceFor(this);

        /// <summary>
        /// Clamps the order to 0 up to PuzzleCount - 1 and spreads it over z from 0 to -1, higher
        /// orders being more negative. With five pieces, order 2 gives z = -2 / 4 = -0.5. With
        /// fewer than two pieces the division would be by zero or less, so z is fixed at -1.
        /// </summary>
        public int ZOrder
        {
            get => zOrder;
            set
            {
                int count = Controller?.PuzzleCount ?? 1;
                zOrder = Math.Clamp(value, 0, Math.Max(0, count - 1));
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, p.Y, count >= 2 ? -zOrder / (float)(count - 1) : -1f);
            }
        }

        public void SetInputActive(bool active) => inputActive = active;

        public void SetAsLast()
        {
            var controller = Controller;
            if (controller is null) return;
            int old = zOrder;
            // PuzzleCount is one too high on purpose of the clamp, which turns it into the top
            // order. Groups that were above the old place then move down one to close the gap:
            // with four pieces at orders 0 to 3, raising order 1 makes it 3, while 2 becomes 1 and
            // 3 becomes 2.
            ZOrder = controller.PuzzleCount;
            foreach (var c in controller.CompoundPuzzlePieces)
                if (c != this && c.zOrder > old) c.ZOrder = c.zOrder - 1;
        }

        public void SetRepellingActive(bool active)
        {
            foreach (var p in puzzlePieces) p.SetRepellingActive(active);
        }

        public float Mass => RgdBody2D.Exists() ? RgdBody2D!.Mass : 1f;

        public void RecalculateMass()
        {
            if (!RgdBody2D.Exists()) return;
            RgdBody2D!.UseAutoMass = false;
            // One piece weighs 1, two weigh 2, three weigh 4 and five weigh 16. Auto mass is
            // turned off first so that this value counts, as the wake rules compare these masses.
            RgdBody2D.Mass = MathF.Pow(2f, puzzlePieces.Count - 1);
        }

        private Vector2 PointerWorld(PointerEventData e)
        {
            var cam = Camera.Main;
            if (cam is null) return e.Position;
            // The distance passed as z runs from the camera to the plane z = 0, where x and y are
            // wanted. Without a main camera the screen position is returned unchanged.
            var w = cam.ScreenToWorldPoint(new Vector3(e.Position, -cam.Transform.Position.Z));
            return new Vector2(w.X, w.Y);
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (!inputActive) return;
            var controller = Controller;
            foreach (var p in puzzlePieces) p.SetShadowOnPointerDownValues();
            if (controller is not null)
                foreach (var c in controller.CompoundPuzzlePieces)
                {
                    if (c.RgdBody2D.Exists())
                    {
                        // Kinematic bodies are not pushed by contacts but still follow their
                        // velocity, so the velocity has to be cleared too or a sliding group would
                        // drift on.
                        c.RgdBody2D!.BodyType = RigidbodyType2D.Kinematic;
                        c.RgdBody2D.Velocity = Vector2.Zero;
                    }
                    c.SetRepellingActive(false);
                }
            SetAsLast();
            var pos = Transform.Position;
            // Keeps the grabbed spot under the finger; without the offset the group's origin would
            // jump to the pointer at the first drag.
            dragOffset = new Vector2(pos.X, pos.Y) - PointerWorld(eventData);
            connectionMade = false;
            RotateAnimation(0f, 0.2f);
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (!inputActive) return;
            var w = PointerWorld(eventData) + dragOffset;
            // Only x and y follow the pointer; z keeps the stacking place that SetAsLast gave.
            Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (!inputActive) return;
            var controller = Controller;
            foreach (var p in puzzlePieces) p.SetShadowDefaultValues();
            // Joins come before waking, because they change this group's mass and the list of
            // groups that WakeLighterCompounds goes through. Repelling is switched on last, so it
            // also reaches the pieces just taken over.
            SnapTestCompounds();
            WakeLighterCompounds();
            SetRepellingActive(true);
            if (connectionMade)
            {
                controller?.PlayRandomPlacement();
                // The puzzle is finished when this group holds all pieces; this is tested only
                // after a join, since a release without one cannot change the count.
                if (controller is not null && puzzlePieces.Count == controller.PuzzleCount)
                {
                    TurnOffAllShadows();
                    controller.PuzzleComplete();
                }
            }
            else controller?.PlayGeneralSFX(JigsawAudioHandler.PlacementWrongKey);
        }

        /// <summary>Joins the first compound (in the puzzle's order) that one of this compound's pieces fits.</summary>
        public void SnapTestCompounds()
        {
            var controller = Controller;
            if (controller is null) return;
            // A copy is walked because Join removes the other group from the controller's list.
            // The return straight after Join matters too: the piece lists being enumerated have
            // changed by then, and Join has already run the next search itself.
            foreach (var other in controller.CompoundPuzzlePieces.ToArray())
            {
                if (other == this || !other.Exists()) continue;
                foreach (var mine in puzzlePieces)
                    foreach (var theirs in other.puzzlePieces)
                        if (mine.SnapTest(theirs))
                        {
                            connectionMade = true;
                            Join(other);
                            return;
                        }
            }
        }

        private void Join(CompoundPuzzlePiece other)
        {
            var controller = Controller!;
            float r = JigsawRunState.Of(this).PuzzlePieceAspectRatio;
            // The other group's tilt is removed before its pieces are reparented, so the local
            // positions read below contain no leftover angle. Giving it this group's order
            // likewise brings its pieces to the same depth.
            other.ResetRotation();
            other.ZOrder = zOrder;
            var first = puzzlePieces[0];
            Vector2 correction = Vector2.Zero;
            foreach (var piece in other.puzzlePieces.ToArray())
            {
                piece.Transform.SetParent(Transform, true);
                var before = piece.Transform.LocalPosition;
                puzzlePieces.Add(piece);
                // A column is r wide and a row is 1 high, with rows counting downwards. If the
                // first piece is at row 1, column 2, a piece at row 2, column 3 goes to (r, -1).
                // Its depth is kept.
                var after = new Vector3(r * (piece.ColumnIndex - first.ColumnIndex), first.RowIndex - piece.RowIndex, before.Z);
                piece.Transform.LocalPosition = after;
                // Records how far the piece moved to reach its slot. The last piece's value is the
                // one used after the loop.
                correction = new Vector2(after.X - before.X, after.Y - before.Y);
            }
            other.puzzlePieces.Clear();
            controller.CompoundPuzzlePieces.Remove(other);
            // The pieces already hang under this group and the old list is empty, so destroying
            // the emptied object does not take them along.
            Destroy(other.GameObject);
            var p = Transform.Position;
            // Moves the whole group by the opposite amount, so the taken-over pieces stay where
            // they lay and this group slides to them. A piece moved from (1.1, 0) to (1, 0) gives
            // a correction of -0.1, and the group shifts by +0.1.
            Transform.Position = new Vector3(p.X - correction.X, p.Y - correction.Y, p.Z);
            RecalculateMass();
            controller.JoinCount++;
            Log.Info($"CompoundPuzzlePiece - joined: {puzzlePieces.Count} pieces, {controller.CompoundPuzzlePieces.Count} groups left");
            // Searches again with the enlarged group. Each join removes one group from the list,
            // so the chain ends when nothing fits or no group is left.
            SnapTestCompounds();
            if (IsActiveAndEnabled) StartCoroutine(NeighbourShadowTest());
        }

        private IEnumerator NeighbourShadowTest()
        {
            // Waiting for the end of the frame lets a whole chain of joins finish first, so the
            // neighbours are judged on the final piece list.
            yield return WaitForEndOfFrame.Instance;
            foreach (var a in puzzlePieces)
            {
                foreach (var b in puzzlePieces)
                {
                    if (a == b) continue;
                    if (b.RowIndex == a.RowIndex && b.ColumnIndex == a.ColumnIndex - 1)
                    {
                        a.SetShaderLYComponentToValue(1f); a.SetShaderRXComponentToValue(1f); a.SetShaderLXComponentToValue(1f);
                        b.SetShaderLXComponentToValue(1f); b.SetShaderRYComponentToValue(1f); b.SetShaderRXComponentToValue(1f);
                    }
                    else if (b.RowIndex == a.RowIndex && b.ColumnIndex == a.ColumnIndex + 1)
                    {
                        b.SetShaderLYComponentToValue(1f); b.SetShaderRXComponentToValue(1f); b.SetShaderLXComponentToValue(1f);
                        a.SetShaderLXComponentToValue(1f); a.SetShaderRYComponentToValue(1f); a.SetShaderRXComponentToValue(1f);
                    }
                    else if (b.ColumnIndex == a.ColumnIndex && b.RowIndex == a.RowIndex - 1)
                    {
                        // Rows count downwards, so b with the smaller row index lies above a: the
                        // shared edge is a's top and b's bottom. SetShadowDefaultValues follows
                        // below for both pieces.
                        a.SetShaderTYComponentToValue(1f); b.SetShaderBYComponentToValue(1f);
                    }
                    else if (b.ColumnIndex == a.ColumnIndex && b.RowIndex == a.RowIndex + 1)
                    {
                        b.SetShaderTYComponentToValue(1f); a.SetShaderBYComponentToValue(1f);
                    }
                    else continue;
                    a.SetShadowDefaultValues();
                    b.SetShadowDefaultValues();
                    break;
                }
            }
        }

        /// <summary>
        /// Gives all six side components the value 1 that NeighbourShadowTest uses at shared edges,
        /// then calls SetShadowDefaultValues on each piece. OnPointerUp calls it when the puzzle is
        /// complete.
        /// </summary>
        public void TurnOffAllShadows()
        {
            foreach (var p in puzzlePieces)
            {
                p.SetShaderLXComponentToValue(1f); p.SetShaderLYComponentToValue(1f); p.SetShaderRXComponentToValue(1f);
                p.SetShaderRYComponentToValue(1f); p.SetShaderTYComponentToValue(1f); p.SetShaderBYComponentToValue(1f);
                p.SetShadowDefaultValues();
            }
        }

        private void WakeLighterCompounds()
        {
            var controller = Controller;
            if (controller is null) return;
            foreach (var c in controller.CompoundPuzzlePieces)
            {
                // Equal mass is woken as well: a released pair of mass 2 wakes single pieces and
                // other pairs but not a group of three, whose mass is 4. A group resting on a
                // heavier one stays still, and so does the released group itself, which keeps it
                // where it was dropped.
                if (c == this || c.Mass > Mass || c.IsOnTopOfHeavierCompound()) continue;
                if (c.RgdBody2D.Exists())
                {
                    c.RgdBody2D!.BodyType = RigidbodyType2D.Dynamic;
                    c.RgdBody2D.WakeUp();
                }
            }
        }

        /// <summary>
        /// True when a strictly heavier group lies lower in the stack and at least one piece of
        /// this group is on top of one of its pieces. Mass and order are compared first, which
        /// spares the piece-by-piece test for groups that cannot count.
        /// </summary>
        public bool IsOnTopOfHeavierCompound()
        {
            var controller = Controller;
            if (controller is null) return false;
            foreach (var c in controller.CompoundPuzzlePieces)
            {
                if (c == this || !(c.Mass > Mass) || !(c.zOrder < zOrder)) continue;
                foreach (var mine in puzzlePieces)
                    foreach (var theirs in c.puzzlePieces)
                        if (mine.IsOnTopOfOtherPiece(theirs))
                        {
                            Log.Info("true");
                            return true;
                        }
                Log.Info("false");
            }
            return false;
        }

        public void RotateAnimation(float targetAngle, float duration)
        {
            // The new number makes any rotation still running stop at its next check, so two
            // coroutines do not turn the group at once. On an inactive object that is the only
            // effect.
            int id = ++rotateAnimID;
            if (IsActiveAndEnabled) StartCoroutine(Rotate(id, targetAngle, duration));
        }

        private IEnumerator Rotate(int id, float targetAngle, float duration)
        {
            var start = Transform.Rotation;
            var target = Quat.Euler(0f, 0f, targetAngle);
            for (float t = 0f; t < duration && id == rotateAnimID; t += Time.DeltaTime)
            {
                Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(start, target, Mathx.Clamp01(JigsawPuzzleController.QuadOut(t, 0f, 1f, duration))));
                yield return null;
            }
            // The loop ends before t reaches the duration exactly, so the target is set here,
            // unless a newer rotation or a reset has taken over.
            if (id == rotateAnimID) Transform.Rotation = target;
        }

        public void ResetRotation()
        {
            // Ends a running animation as well, which would otherwise overwrite the upright
            // rotation in the next frame.
            rotateAnimID++;
            Transform.Rotation = Quaternion.Identity;
        }
    }
}
