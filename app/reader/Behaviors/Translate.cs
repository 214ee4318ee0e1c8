/*
 * Moves the element in a straight line between its resting position and that position plus an
 * offset. Initiate records the resting position, InitParentUIElementState puts a From element at
 * the shifted end, and Routine then eases between the two. Reversed play swaps the ends.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Moves its element in from an offset ("from", where it waits at the page start) or out to it ("to"), accelerating.</summary>
    public class Translate : DirectedMotionBehavior
    {
        public enum TranslateDirection { From = 0, To = 1 }

        public Vector3 Offset = Vector3.Zero;
        public float Bounce;
        public TranslateDirection Dir = TranslateDirection.From;
        public Vector3 initLocalPosition;

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            // Has to be read before InitParentUIElementState moves the element, or the shifted
            // place would be taken for the resting one.
            initLocalPosition = BehaviorTransform.position;
            if (node.Attr("offset") is { } text)
            {
                var ok = ReadPair(text, out var pair);
                if (!ok) Log.Error(Description + ", Invalid 'offset' attribute!");
                // The second number is negated: "100,50" becomes (100, -50, 0). After a failed
                // read, text with two or more parts still sets Offset from whatever ReadPair left
                // in pair.
                if (ok || text.Split(',').Length >= 2) Offset = new Vector3(pair.X, -pair.Y, 0);
            }
            if (node.Attr("bounce") is { } bounce)
            {
                if (TryNumber(bounce, out var b)) Bounce = b;
                else Log.Error(Description + ", Invalid 'bounce' attribute!");
            }
            if (node.Attr("direction") is { } dir)
            {
                switch (dir.ToLowerInvariant())
                {
                    case "from": Dir = TranslateDirection.From; break;
                    case "to": Dir = TranslateDirection.To; break;
                    default: Log.Error(Description + ", Invalid 'direction' attribute!"); break;
                }
            }
        }

        /// <summary>
        /// Offset is in pixels and positions are in units, hence the division.
        /// </summary>
        private Vector3 Moved => initLocalPosition + Offset / UIRect.PixelsPerUnit;

        public override void InitParentUIElementState()
        {
            if (Dir == TranslateDirection.From) BehaviorTransform.position = Moved;
        }

        protected override IEnumerator Routine()
        {
            yield return StartDelay();
            var (s, e) = Dir == TranslateDirection.From ? (Moved, initLocalPosition) : (initLocalPosition, Moved);
            if (direction == DirectionType.Reverse) (s, e) = (e, s);
            if (!(ExecuteImmediately && Repetitions != 0))
            {
                var d = Duration;
                phaseTime = 0;
                for (var i = 0; MoreCycles(i) && !Skipping; i++)
                {
                    // The lambda captures these per-cycle copies, so the swap of s and e below
                    // cannot alter a phase already created.
                    var (from, to) = (s, e);
                    yield return Phase(d, t => Clamp01(Tween.QuadIn(t, 0, 1, d)), v => BehaviorTransform.position = Vector3.Lerp(from, to, v));
                    // Swapped only when another cycle follows, so that e remains the end of the
                    // last one. With two cycles the element goes from s to e and back, and the
                    // final assignment causes no jump.
                    if (MoreCycles(i + 1) && RepeatDir == RepeatDirection.Reverse) (s, e) = (e, s);
                }
            }
            BehaviorTransform.position = e;
            ExecutionFinished();
        }
    }
}
