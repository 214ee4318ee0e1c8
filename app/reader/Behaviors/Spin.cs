/*
 * Rotates the element about Z from the angle it has once the start delay is over. Each cycle runs
 * between the same two angles, and reversed play swaps them, so it starts at the turned angle and
 * comes back.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Turns its element a number of full turns (clockwise unless told otherwise), eased in and out unless easing is off.</summary>
    public class Spin : DirectedMotionBehavior
    {
        public enum SpinDirectionType { Clockwise = 0, AntiClockwise = 1 }

        public float SpinCount = 1f;
        public SpinDirectionType SpinDirection = SpinDirectionType.Clockwise;
        public bool spinEase = true;
        public float defaultDuration = 0.5f;

        public override void Initiate(XmlNode node)
        {
            Duration = defaultDuration;
            base.Initiate(node);
            if (node.Attr("spincount") is { } c && TryNumber(c, out var count)) SpinCount = count;
            if (string.Equals(node.Attr("spindirection"), "anticlockwise", StringComparison.OrdinalIgnoreCase)) SpinDirection = SpinDirectionType.AntiClockwise;
            if (string.Equals(node.Attr("spinease"), "false", StringComparison.OrdinalIgnoreCase)) spinEase = false;
        }

        protected override IEnumerator Routine()
        {
            yield return StartDelay();
            var s = BehaviorTransform.rotation;
            // Clockwise is negative Z: a SpinCount of 2 gives 360 * 2 * -1 = -720, so a start at
            // 10 ends at -710.
            var turn = 360f * SpinCount * (SpinDirection == SpinDirectionType.Clockwise ? -1 : 1);
            var e = s with { Z = s.Z + turn };
            if (direction == DirectionType.Reverse) (s, e) = (e, s);
            if (!(ExecuteImmediately && Repetitions != 0))
            {
                var d = Duration;
                for (var i = 0; MoreCycles(i) && !Skipping; i++)
                {
                    phaseTime = 0;
                    // Both forms turn elapsed time into a fraction from 0 to 1. The clamp matters
                    // because Vector3.Lerp does not limit its amount and would turn past the end.
                    yield return Phase(d, t => Clamp01(spinEase ? Tween.QuadInOut(t, 0, 1, d) : t / d), v => BehaviorTransform.rotation = Vector3.Lerp(s, e, v));
                    BehaviorTransform.rotation = e;
                }
            }
            // Needed when the loop ran no cycle, as with ExecuteImmediately and nonzero
            // Repetitions.
            BehaviorTransform.rotation = e;
            ExecutionFinished();
        }
    }
}
