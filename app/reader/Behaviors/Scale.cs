/*
 * Eases the element's scale between two sizes given in the book. InitParentUIElementState puts the
 * element at its initial size, and the inherited Execute and ExecuteReversed set the direction and
 * start Routine. Each cycle is one Phase, and the ends change places between cycles when RepeatDir
 * is Reverse. The final size stays on BehaviorTransform after the run.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Scales its element from one size to another, eased; repeated in reverse it grows and shrinks in turn.</summary>
    public class Scale : DirectedMotionBehavior
    {
        public Vector3 InitialScale = Vector3.One;
        public Vector3 TargetScale = Vector3.One;
        public float Bounce;

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            InitialScale = ReadScale(node, "initialscale", "InitialScale");
            TargetScale = ReadScale(node, "targetscale", "TargetScale");
            if (node.Attr("bounce") is { } bounce)
            {
                if (TryNumber(bounce, out var b)) Bounce = b;
                else Log.Error(Description + ", Invalid 'bounce' attribute!");
            }
        }

        private Vector3 ReadScale(XmlNode node, string attribute, string shown)
        {
            if (node.Attr(attribute) is not { } text)
            {
                Log.Error(Description + ", Missing '" + shown + "' attribute!");
                return Vector3.One;
            }
            var parts = text.Split(',');
            // Exactly two finite numbers are accepted; anything else is logged and read as size 1,
            // and z is fixed at 1.
            if (parts.Length != 2 || !TryNumber(parts[0], out var x) || !TryNumber(parts[1], out var y))
            {
                Log.Error(Description + ", Invalid '" + shown + "' attribute!");
                return Vector3.One;
            }
            return new Vector3(x, y, 1);
        }

        public override void InitParentUIElementState() => BehaviorTransform.scale = InitialScale;

        protected override IEnumerator Routine()
        {
            yield return StartDelay();
            var s = InitialScale;
            var e = TargetScale;
            if (direction == DirectionType.Reverse) (s, e) = (e, s);
            if (!(ExecuteImmediately && Repetitions != 0))
            {
                var d = Duration;
                // Reset before the loop and not within it, so time left over from one cycle counts
                // towards the next.
                phaseTime = 0;
                for (var i = 0; MoreCycles(i) && !Skipping; i++)
                {
                    // Copies for this cycle, so the lambda's ends do not depend on the later swap
                    // of s and e.
                    var (from, to) = (s, e);
                    yield return Phase(d, t => Clamp01(Tween.QuadInOut(t, 0, 1, d)), v => BehaviorTransform.scale = from + (to - from) * v);
                    // Swaps only if another cycle follows, so e remains the end of the cycle just
                    // run: two repetitions from 1 to 2 go 1 to 2, then 2 to 1, and finish at 1.
                    if (MoreCycles(i + 1) && RepeatDir == RepeatDirection.Reverse) (s, e) = (e, s);
                }
            }
            // Phase applies values only for times below its length, so the exact end is written
            // here; a skipped run also arrives at its size this way.
            BehaviorTransform.scale = e;
            ExecutionFinished();
        }
    }
}
