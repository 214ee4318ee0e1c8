/*
 * Swings the element's Z rotation around the angle it has when the motion begins. A cycle takes
 * Duration and has three phases: a quarter out to one side, a half across to the other, a quarter
 * back. Execute, which also serves the reversed case, starts Routine, and Routine restores the
 * starting rotation however its loop ends.
 */
using System.Collections;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Swings its element to one side, over to the other and back to rest, each cycle; the last cycle settles more gently.</summary>
    public class Rock : MotionBehavior
    {
        public float Angle = 30f;
        public float defaultDuration = 0.5f;

        public override void Initiate(XmlNode node)
        {
            Duration = defaultDuration;
            base.Initiate(node);
            var angle = node.Attr("angle");
            if (angle is null) Log.Warning(Description + ", Invalid or missing 'angle' attribute!");
            else if (TryNumber(angle, out var a)) Angle = a;
            else
            {
                Log.Error(Description + ", Invalid 'angle' attribute value!");
                // An unreadable angle gives a rock that runs its time without moving, while a
                // missing one keeps 30.
                Angle = 0f;
            }
        }

        public override void Execute()
        {
            if (IgnoresExecution) return;
            base.Execute();
            Log.Info("Rocking");
            RestartMainRoutine(Routine());
        }

        public override void ExecuteReversed() => Execute();

        private IEnumerator Routine()
        {
            yield return StartDelay();
            var s = BehaviorTransform.rotation;
            // Works from the captured s and not from the current rotation, so the swings do not
            // add up; v = 1 is Angle degrees below rest.
            void Write(float v) => BehaviorTransform.rotation = s with { Z = s.Z - Angle * v };
            if (!(ExecuteImmediately && Repetitions != 0))
            {
                for (var i = 0; MoreCycles(i) && !Skipping; i++)
                {
                    if (StopRequested(i)) { Log.Info("Stopping"); break; }
                    // With Repetitions 0 this compares with -1, so an endless rock has no last
                    // cycle.
                    var last = i == Repetitions - 1;
                    // The far side is 1 + c: -1 normally and -0.75 in the last cycle, so 30
                    // degrees shrinks to 22.5.
                    var c = last ? -1.75f : -2f;
                    var b = 1f + c;
                    float d = Duration;
                    phaseTime = 0;
                    yield return Phase(d / 4, t => Clamp01(Tween.QuadOut(t, 0, 1, d / 4)), Write);
                    yield return Phase(d / 2, t => Tween.QuadInOut(t, 1, c, d / 2), Write);
                    // QuadIn passes through rest at speed, straight into the next cycle's fast
                    // start; the last cycle's QuadInOut slows to a halt there.
                    yield return Phase(d / 4, t => last ? Tween.QuadInOut(t, b, -b, d / 4) : Tween.QuadIn(t, b, -b, d / 4), Write);
                }
            }
            Log.Info(StopCommand.ToString());
            StopCommand = StopBehavior.StopCommandType.None;
            BehaviorTransform.rotation = s;
            ExecutionFinished();
        }
    }
}
