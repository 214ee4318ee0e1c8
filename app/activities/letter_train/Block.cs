/*
 * Runs a letter block through its life: pressed, dragged, then fixed on a wagon slot or sent back
 * to its landing place. OnPointerDown sets isDragged, Update moves the block for as long as that
 * flag is set, and OnPointerUp ends in SnapTo or DropBack. The flag also decides who may write the
 * position: the coroutines for flying back and bouncing stop writing once the block is held. Open
 * slots and loaded blocks come from the controller's train, and a counter shared by the blocks
 * ends repeated hints.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.LetterTrain
{
    /// <summary>
    /// A wooden letter block: one letter in either case on its face, one of nine colours. The child drags it; near an
    /// open wagon slot it glides onto the column above the slot, released there with the same letter (case included)
    /// it is fixed on the slot, released anywhere else it is refused and flies back along an arc to where it landed.
    /// </summary>
    public sealed class Block : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
    {
        public const float Height = 1.38f;
        public const float draggingDistance = 5f;
        public static readonly Vector3 draggingOffset = new(0f, 0.7f, 0f);
        public const float maxScreenSnapDistance = 0.2f;
        /// <summary>Height of the column above a slot that a dragged block slides along.</summary>
        public const float ColumnHeight = 0.6f;

        private static readonly AppSlot<int> RepeatedHintCounter = new(0);

        /// <summary>Generation counter of the repeated drag hint, shared by all blocks of the app.</summary>
        public static int dragMeIncentiveRepeatedlyCoroutineID
        {
            get => RepeatedHintCounter.Value;
            set => RepeatedHintCounter.Value = value;
        }

        /// <summary>
        /// Gates picking up and the single drag hint; SnapTo clears it, so a block fixed on a slot
        /// cannot be lifted again.
        /// </summary>
        public bool InputActive;
        /// <summary>
        /// DropBackCoroutine ends exactly here, so it must hold the block's resting place before a
        /// drag can be refused.
        /// </summary>
        public Vector3 DropPos;
        public Texture2D? upperCaseMaskTexture;
        public Texture2D? lowerCaseMaskTexture;
        public Renderer? faceRenderer;
        public Renderer? frameRenderer;
        public float letterMaskGridRows = 5f;
        public float letterMaskGridColumns = 6f;
        public float colorTextureGridRows = 3f;
        public float colorTextureGridColumns = 3f;
        public Animator? animator;
        public AudioSource? aSource;
        public AudioClip? pickUpClip;
        public AudioClip? negativeFeedbackClip;
        public AudioClip[] dropBlockClips = Array.Empty<AudioClip>();

        private char letter;
        public bool isDragged;
        /// <summary>
        /// The event of the accepted press; Update and OnPointerUp read the pointer position from
        /// it.
        /// </summary>
        public PointerEventData? dragEventData;
        public bool isDroppingBack;
        public float bounceHeight = 0.2f;
        /// <summary>
        /// Speed carried from frame to frame by SmoothDamp in SmoothSnapTo; resetting it each frame
        /// would make the glide start afresh every time.
        /// </summary>
        public Vector3 smoothVelocity;
        /// <summary>The colour cell shown (for tests and the look).</summary>
        public int ColorIndex { get; private set; } = -1;

        public char Letter
        {
            get => letter;
            set
            {
                letter = value;
                DisplayLetter(value);
            }
        }

        private static GameController? Controller => GameController.Instance;
        private static Train? TrainOf => Controller?.TrainController;

        private void DisplayLetter(char c)
        {
            // Without a face material the letter is still stored by the setter, so matching
            // against slots works without a visible face.
            if (faceRenderer?.Material is not { } m) return;
            m.SetTexture("_Mask", char.IsLower(c) ? lowerCaseMaskTexture : upperCaseMaskTexture);
            m.SetTextureScale("_Mask", new Vector2(1f / letterMaskGridColumns, 1f / letterMaskGridRows));
            // The low five bits give the place in the alphabet for both cases: 'A' (65) and 'a'
            // (97) become 0, 'z' (122) becomes 25. 'h' becomes 7, which with 6 columns and 5 rows
            // is column 1, row 1, offset (1/6, 1/5). Case only selects the texture above.
            int i = c % 32 - 1;
            m.SetTextureOffset("_Mask", LetterCellOffset(i, letterMaskGridColumns, letterMaskGridRows));
        }

        /// <summary>The offset of cell <paramref name="i"/> of an atlas filled row by row from its first row.</summary>
        public static Vector2 LetterCellOffset(int i, float columns, float rows) =>
            new(i % columns / columns, (float)(i / (int)MathF.Round(columns)) / rows);

        /// <summary>
        /// Face and frame get the same cell, so they match in colour. In the 3 by 3 grid index 4 is
        /// column 1, row 1, offset (1/3, 1/3).
        /// </summary>
        public void SetColor(int colorIndex)
        {
            ColorIndex = colorIndex;
            var scale = new Vector2(1f / colorTextureGridColumns, 1f / colorTextureGridRows);
            var offset = LetterCellOffset(colorIndex, colorTextureGridColumns, colorTextureGridRows);
            if (faceRenderer?.Material is { } f)
            {
                f.MainTextureScale = scale;
                f.MainTextureOffset = offset;
            }
            if (frameRenderer?.Material is { } fr)
            {
                fr.MainTextureScale = scale;
                fr.MainTextureOffset = offset;
            }
        }

        public void PlayPickUpAClip(float volume)
        {
            if (pickUpClip is not null) aSource?.PlayOneShot(pickUpClip, volume);
        }

        public void PlayDropSound()
        {
            if (dropBlockClips.Length > 0) aSource?.PlayOneShot(dropBlockClips[0], 0.75f);
        }

        // ---- touches ----

        public void OnPointerDown(PointerEventData eventData)
        {
            Log.Info("OnPointerDown");
            // A second press on a held block is ignored, so the first press's event stays the one
            // that is followed.
            if (!InputActive || isDragged) return;
            if (pickUpClip is not null) aSource?.PlayOneShot(pickUpClip, 1f);
            dragEventData = eventData;
            isDragged = true;
            // Outdates the id held by a running hint loop, which then ends at its next wake-up.
            dragMeIncentiveRepeatedlyCoroutineID++;
            Controller?.CancelInactivityHintCoroutine();
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            Log.Info("OnBeginDrag");
            var train = TrainOf;
            // Hints are only touched off by a block that belongs to the loaded train while a slot
            // is still open.
            if (train is null || !train.LoadedBlocks.Contains(this) || train.ActiveSnapPoints.Count == 0) return;
            Controller!.DragActiveBlocksIncentive();
            dragMeIncentiveRepeatedlyCoroutineID++;
            Controller.RestartInactivityHintCoroutine();
            Log.Info("RestartInactivityHintCoroutine()");
        }

        /// <summary>
        /// Empty because Update does the moving, so the glide towards a slot goes on in frames
        /// where the pointer rests.
        /// </summary>
        public void OnDrag(PointerEventData eventData) { }

        public void OnPointerUp(PointerEventData eventData)
        {
            // A release counts only after an accepted press; one on a fixed or inactive block does
            // nothing.
            if (!isDragged) return;
            var train = TrainOf;
            var slot = train is null ? null : GetNearestSnapPoint(PointerPosition, train.ActiveSnapPoints, maxScreenSnapDistance);
            // Only the nearest slot is compared, so a wrong letter there refuses the block even if
            // another open slot would take it.
            if (slot is not null && slot.SnappingLetter == letter) SnapTo(slot);
            else
            {
                if (negativeFeedbackClip is not null) aSource?.PlayOneShot(negativeFeedbackClip, 1f);
                DropBack();
            }
        }

        private Vector2 PointerPosition => dragEventData?.Position ?? Vector2.Zero;

        protected override void Update()
        {
            if (!isDragged) return;
            var train = TrainOf;
            var slot = train is null ? null : GetNearestSnapPoint(PointerPosition, train.ActiveSnapPoints, maxScreenSnapDistance);
            // Away from slots the block follows the finger directly, raised by 0.7; near one,
            // SmoothSnapTo takes over. The slot is chosen from the pointer, not from the block, so
            // the glide itself cannot change the choice.
            if (slot is not null) SmoothSnapTo(slot, PointerPosition);
            else Transform.Position = FingerWorldPoint(PointerPosition) + draggingOffset;
        }

        /// <summary>The world point of a screen position at the dragging distance from the camera.</summary>
        public static Vector3 FingerWorldPoint(Vector2 screen)
        {
            var cam = Camera.Main;
            // Without a main camera the screen coordinates are used as world coordinates.
            return cam is null ? new Vector3(screen, 0f) : cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, draggingDistance));
        }

        /// <summary>
        /// Works in two phases: first glide to the top of the column above the slot, then, once
        /// within 0.1 units horizontally, slide up and down the column with the finger.
        /// </summary>
        private void SmoothSnapTo(SnapPoint snapPoint, Vector2 pointer)
        {
            var slot = snapPoint.Transform.Position;
            var pos = Transform.Position;
            float dx = slot.X - pos.X, dz = slot.Z - pos.Z;
            Vector3 target;
            float smoothTime;
            // Compares squared distances, so 0.01 stands for 0.1 units; height is left out.
            if (dx * dx + dz * dz > 0.01f)
            {
                target = slot + Vec3.Up * ColumnHeight;
                smoothTime = 0.1f;
            }
            else
            {
                target = MapDragPositionToTrunk(FingerWorldPoint(pointer), slot);
                // The time grows with the vertical gap: 0.3 units of the 0.6 column give 0.05 s,
                // the full column 0.1 s.
                smoothTime = MathF.Abs(pos.Y - target.Y) / ColumnHeight * 0.1f;
            }
            // The lower bound matters when the block already sits at the target height, where the
            // computed time is zero.
            Transform.Position = Vec3.SmoothDamp(pos, target, ref smoothVelocity, MathF.Max(smoothTime, 0.0001f), Time.DeltaTime);
        }

        public void SnapTo(SnapPoint snapPoint)
        {
            Controller?.PlayDropAudioClip();
            InputActive = false;
            isDragged = false;
            // The parent is set before the local position is zeroed, which puts the block exactly
            // on the slot and lets it travel with the slot. The controller is told last, when the
            // block is already in place and no longer draggable.
            Transform.SetParent(snapPoint.Transform, true);
            Transform.LocalPosition = Vector3.Zero;
            Controller?.SnappedTo(this, snapPoint);
        }

        public void DropBack()
        {
            if (!isDragged) return;
            // Cleared before the coroutine starts, since its loops run only while the block is not
            // held.
            isDragged = false;
            StartCoroutine(DropBackCoroutine());
            Controller?.RestartInactivityHintCoroutine();
        }

        /// <summary>
        /// Flies back in up to two steps: out of the column if the block is low over a slot, then
        /// along an arc to DropPos. A new grab ends the loops and skips the final placement,
        /// leaving the position to Update.
        /// </summary>
        private IEnumerator DropBackCoroutine()
        {
            var train = TrainOf;
            var slot = train is null ? null : GetNearestSnapPoint(train.ActiveSnapPoints);
            isDroppingBack = true;
            if (slot is not null)
            {
                var s = slot.Transform.Position;
                var start = Transform.Position;
                float dx = s.X - start.X, dz = s.Z - start.Z;
                // Only a block below the column's top and within 0.1 units of its axis needs
                // lifting out first.
                if (start.Y < s.Y + ColumnHeight && dx * dx + dz * dz < 0.01f)
                {
                    // The time covers just the rest of the column: released 0.3 above the slot, it
                    // is (1 - 0.5) * 0.1 = 0.05 s. A start below the slot is clamped and takes the
                    // full 0.1 s.
                    float duration = (1f - Math.Clamp(start.Y - s.Y, 0f, ColumnHeight) / ColumnHeight) * 0.1f;
                    var top = s + Vec3.Up * ColumnHeight;
                    for (float t = 0f; !isDragged && t < duration; t += Time.DeltaTime)
                    {
                        Transform.Position = start + Mathx.Clamp01(Tween.QuadIn(t, 0f, 1f, duration)) * (top - start);
                        yield return null;
                    }
                }
            }
            if (!isDragged)
            {
                // A pivot 18 units under the midpoint makes Slerp swing the block over a shallow
                // upward arc instead of a straight line.
                var pivot = (DropPos + Transform.Position) * 0.5f - Vec3.Up * 18f;
                var from = Transform.Position - pivot;
                var to = DropPos - pivot;
                // Time follows distance at 0.02 s per unit: two points 4 units apart at equal
                // height give an arc of about 4.01 and a flight of about 0.08 s.
                float duration = ArcLength(from, to) * 0.02f;
                for (float t = 0f; !isDragged && t < duration; t += Time.DeltaTime)
                {
                    Transform.Position = pivot + Vec3.Slerp(from, to, Tween.QuadOut(t, 0f, 1f, duration));
                    yield return null;
                }
            }
            // The loop stops short of its last value, so the exact landing place is set here.
            if (!isDragged) Transform.Position = DropPos;
            isDroppingBack = false;
        }

        /// <summary>The landing bounce on the ground: up by <see cref="bounceHeight"/> and down again, 0.1 s each.</summary>
        public void BounceAnimation(Vector3 targetPos) => StartCoroutine(Bounce(targetPos));

        /// <summary>
        /// A grab does not stop the loops; it only suspends their writes while the timers run on,
        /// so the held block is not pulled away from the finger.
        /// </summary>
        private IEnumerator Bounce(Vector3 target)
        {
            Transform.Position = target;
            for (float t = 0f; t < 0.1f; t += Time.DeltaTime)
            {
                if (!isDragged) Transform.Position = target + Vec3.Up * Tween.CubicOut(t, 0f, bounceHeight, 0.1f);
                yield return null;
            }
            for (float t = 0f; t < 0.1f; t += Time.DeltaTime)
            {
                if (!isDragged) Transform.Position = target + Vec3.Up * Tween.CubicIn(t, bounceHeight, -bounceHeight, 0.1f);
                yield return null;
            }
            if (!isDragged) Transform.Position = target;
        }

        // ---- hints ----

        public void DragMeIncentive()
        {
            Log.Info("DragMeIncentive");
            // Skipped while the block is held, flying back or fixed, so the hint does not play
            // over those movements.
            if (InputActive && !isDragged && !isDroppingBack) animator?.SetTrigger("DragMeIncentive");
        }

        public void DragMeIncentiveRepeatedly() => StartCoroutine(DragMeIncentiveRepeatedlyCoroutine());

        private IEnumerator DragMeIncentiveRepeatedlyCoroutine()
        {
            // Takes a new number from the shared counter, so starting this loop on one block
            // outdates the loop of any other. If the counter was 4 this loop runs as 5; a pick-up
            // makes it 6 and the loop ends after its current 2 s wait.
            int id = ++dragMeIncentiveRepeatedlyCoroutineID;
            while (id == dragMeIncentiveRepeatedlyCoroutineID)
            {
                animator?.SetTrigger("DragMeIncentive");
                yield return new WaitForSeconds(2f);
            }
        }

        // ---- geometry ----

        /// <summary>
        /// The slot whose screen position is nearest in x to the pointer, when the pointer lies in the vertical capsule
        /// from that slot down to <paramref name="maxSnapDistance"/> × the screen height below it; none otherwise.
        /// </summary>
        public static SnapPoint? GetNearestSnapPoint(Vector2 pointerPosition, IReadOnlyList<SnapPoint> snapPoints, float maxSnapDistance)
        {
            var cam = Camera.Main;
            if (cam is null) return null;
            // Serves as both sideways reach and capsule radius: on a screen 1000 pixels high with
            // 0.2 it is 200 pixels.
            float r = Screen.Height * maxSnapDistance;
            SnapPoint? best = null;
            Vector2 bestScreen = default;
            // Starting at the reach rules out slots that far away or farther sideways; the strict
            // comparison below keeps the first of equals.
            float bestDistance = r;
            foreach (var sp in snapPoints)
            {
                if (!sp.Exists()) continue;
                var s3 = cam.WorldToScreenPoint(sp.Transform.Position);
                var s = new Vector2(s3.X, s3.Y);
                float d = MathF.Abs(pointerPosition.X - s.X);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = sp;
                    bestScreen = s;
                }
            }
            if (best is null) return null;
            var p = pointerPosition;
            // Screen y grows upwards here. With a slot at y = 600 and a reach of 200, this accepts
            // 400 to 600; the two circles round off the ends, up to just under 800 and down to
            // just over 200 directly in line with the slot.
            bool below = bestScreen.Y - r < p.Y && p.Y < bestScreen.Y;
            bool nearTop = Vector2.Distance(p, bestScreen) < r;
            bool nearBottom = Vector2.Distance(p, bestScreen - new Vector2(0f, r)) < r;
            return below || nearTop || nearBottom ? best : null;
        }

        /// <summary>The slot nearest to this block in world space (the first of equals); none for an empty list.</summary>
        public SnapPoint? GetNearestSnapPoint(IReadOnlyList<SnapPoint> snapPoints)
        {
            SnapPoint? best = null;
            float bestD = float.PositiveInfinity;
            var pos = Transform.Position;
            foreach (var sp in snapPoints)
            {
                // Slots whose object is gone are passed over before their transform is read.
                if (!sp.Exists()) continue;
                float d = (sp.Transform.Position - pos).LengthSquared();
                if (d < bestD)
                {
                    bestD = d;
                    best = sp;
                }
            }
            return best;
        }

        /// <summary>
        /// Slides a drag point along the camera's view onto the vertical column above <paramref name="trunkPosition"/>,
        /// never below the slot itself.
        /// </summary>
        public static Vector3 MapDragPositionToTrunk(Vector3 dragPosition, Vector3 trunkPosition)
        {
            // Solved in the side view, with z as the first coordinate and y as the second. A drag
            // point at z 2, y 3 seen along (1, -0.5) meets the column at z 4 at height 3 + 2 *
            // -0.5 = 2; a slot at y 1 leaves that as it is, one at y 2.5 raises it to 2.5.
            var f = Camera.Main?.Transform.Forward ?? Vec3.Forward;
            var crossing = GetCrossingPoint(new Vector2(dragPosition.Z, dragPosition.Y), new Vector2(f.Z, f.Y),
                new Vector2(trunkPosition.Z, trunkPosition.Y), new Vector2(0f, 1f));
            return new Vector3(trunkPosition.X, MathF.Max(crossing.Y, trunkPosition.Y), crossing.X);
        }

        /// <summary>Where the line through a along aDir meets the line through b along bDir (a when they are parallel).</summary>
        public static Vector2 GetCrossingPoint(Vector2 a, Vector2 aDir, Vector2 b, Vector2 bDir)
        {
            // Adding and comparing also catches a direction too small to change the coordinate,
            // not just zero, before it is used as a divisor.
            if (a.X + aDir.X == a.X)
            {
                if (bDir.X == 0f) return a;
                return new Vector2(a.X, b.Y + (a.X - b.X) * bDir.Y / bDir.X);
            }
            if (b.X + bDir.X == b.X) return new Vector2(b.X, a.Y + (b.X - a.X) * aDir.Y / aDir.X);
            // General case with two slopes. MapDragPositionToTrunk passes a vertical second line
            // and is answered by the branches above.
            float m1 = aDir.Y / aDir.X, c1 = a.Y - m1 * a.X;
            float m2 = bDir.Y / bDir.X, c2 = b.Y - m2 * b.X;
            if (m1 == m2) return a;
            float x = (c2 - c1) / (m1 - m2);
            return new Vector2(x, m1 * x + c1);
        }

        /// <summary>The arc length of two vectors: their mean length times the angle between them in radians.</summary>
        public static float ArcLength(Vector3 a, Vector3 b) =>
            (a.Length() + b.Length()) / 2f * Vec3.Angle(a, b) * MathF.PI / 180f;
    }
}
