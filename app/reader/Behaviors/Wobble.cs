/*
 * Scales the element through three phases of equal length per cycle and ends each cycle at scale
 * one. Execute restarts the routine from the beginning, and reversed play is the same motion. The
 * key scales are absolute, not multiples of the scale the element had before.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Squashes its element wide, then tall, then back to its shape, each cycle.</summary>
    public class Wobble : MotionBehavior
    {
        public float Magnitude = 1f;
        public float defaultDuration = 0.5f;

        public override void Initiate(XmlNode node)
        {
            Duration = defaultDuration;
            base.Initiate(node);
            if (node.Attr("magnitude") is { } m && TryNumber(m, out var v)) Magnitude = v;
        }

        public override void Execute()
        {
            if (IgnoresExecution) return;
            base.Execute();
            RestartMainRoutine(Routine());
        }

        public override void ExecuteReversed() => Execute();

        public override void ExecutionFinished() => base.ExecutionFinished();

        private IEnumerator Routine()
        {
            yield return StartDelay();
            if (!(ExecuteImmediately && Repetitions != 0))
            {
                // With magnitude 1 the X and Y scales go (1, 1), (1.2, 0.8), (0.9, 1.1), (1, 1);
                // magnitude 0 leaves the element still.
                var m = Magnitude;
                // The depth stays 1: a flat depth would leave the element's placement without an inverse.
                var keys = new[] { Vector3.One, new Vector3(1 + 0.2f * m, 1 - 0.2f * m, 1), new Vector3(1 - 0.1f * m, 1 + 0.1f * m, 1), Vector3.One };
                // A third of the cycle for each phase: a Duration of 0.5 gives about 0.167.
                var length = 0.3333f * Duration;
                phaseTime = 0;
                for (var i = 0; MoreCycles(i) && !Skipping; i++)
                {
                    // Four keys make three phases, so j + 1 stops at the last key, 3.
                    for (var j = 0; j < 3; j++)
                    {
                        var from = keys[j];
                        var to = keys[j + 1];
                        yield return Phase(length, t => Clamp01(Tween.QuadInOut(t, 0, 1, length)), v => BehaviorTransform.scale = from + (to - from) * v);
                    }
                }
            }
            ExecutionFinished();
        }
    }
}
