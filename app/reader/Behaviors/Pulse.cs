/*
 * Pulses the scale from 1 to 1 plus ScaleModifier and back, half of Duration each way. Execute,
 * also used for the reversed case, starts Routine, which builds each cycle from two calls of the
 * inherited Phase and writes the result to BehaviorTransform. Whether the cycles run out, a stop
 * is requested or the page is fast-forwarded, Routine ends by putting the scale back to 1.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Grows its element by a scale modifier and back, each cycle (10 % wider, 20 % shorter by default).</summary>
    public class Pulse : MotionBehavior
    {
        /// <summary>
        /// The defaults peak at 1.1 in x and 0.8 in y.
        /// </summary>
        public Vector3 ScaleModifier = new(0.1f, -0.2f, 0);
        public float defaultDuration = 2.5f;
        public DirectionType direction;

        public override void Initiate(XmlNode node)
        {
            // Has to precede base.Initiate, which replaces a duration not above zero with
            // SmallestStep.
            Duration = defaultDuration;
            base.Initiate(node);
            if (node.Attr("scalemodifier") is { } text)
            {
                var parts = text.Split(',');
                // With fewer than two parts the default modifier stays; a part that does not parse
                // counts 0 and leaves its axis still.
                if (parts.Length < 2) Log.Error(Description + ", Invalid 'scaleModifier' attribute!");
                else ScaleModifier = new Vector3(TryNumber(parts[0], out var x) ? x : 0, TryNumber(parts[1], out var y) ? y : 0, 0);
            }
        }

        public override void Execute()
        {
            if (IgnoresExecution) return;
            base.Execute();
            direction = DirectionType.Forward;
            RestartMainRoutine(Routine());
        }

        public override void ExecuteReversed() => Execute();

        public override void ExecutionFinished() => base.ExecutionFinished();

        private IEnumerator Routine()
        {
            yield return StartDelay();
            if (!(ExecuteImmediately && Repetitions != 0))
            {
                var half = Duration / 2;
                // Reset once, so excess time also carries across cycles: a 1.25 second half left
                // at 1.26 starts the next at 0.01.
                phaseTime = 0;
                for (var i = 0; MoreCycles(i) && !Skipping; i++)
                {
                    // Asked between cycles, so a pulse under way first returns to rest.
                    if (StopRequested(i)) break;
                    yield return Phase(half, t => Clamp01(Tween.QuadInOut(t, 0, 1, half)), v => BehaviorTransform.scale = Vector3.One + ScaleModifier * v);
                    yield return Phase(half, t => Clamp01(Tween.QuadInOut(t, 1, -1, half)), v => BehaviorTransform.scale = Vector3.One + ScaleModifier * v);
                }
            }
            // Cleared so that an old stop request does not end the next run.
            StopCommand = StopBehavior.StopCommandType.None;
            BehaviorTransform.scale = Vector3.One;
            ExecutionFinished();
        }
    }
}
