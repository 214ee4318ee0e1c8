/*
 * Initiate reads the offset and timing that Routine later uses to ease this behaviour's own
 * transform layer out and back, before ExecutionFinished tells the parent trigger.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Moves its element by an offset and back, each cycle (y up; 20 down by default); reversed it starts at the offset.</summary>
    public class Bob : DirectedMotionBehavior
    {
        public Vector3 Offset = new(0, -20, 0);
        public float defaultDuration = 2f;

        public override void Initiate(XmlNode node)
        {
            // Set before the base call, so a duration attribute still overrides it.
            Duration = defaultDuration;
            base.Initiate(node);
            if (node.Attr("offset") is { } text)
            {
                var ok = ReadPair(text, out var pair);
                if (!ok) Log.Error(Description + ", Invalid 'offset' attribute!");
                // Text without a comma that fails to parse keeps the default offset; with one,
                // pair is used even after the error.
                if (ok || text.Split(',').Length >= 2) Offset = new Vector3(pair, 0);
            }
        }

        protected override IEnumerator Routine()
        {
            yield return StartDelay();
            // Read after the delay, so the motion starts from wherever the layer stands by then.
            var s = BehaviorTransform.position;
            var e = s + Offset / UIRect.PixelsPerUnit;
            if (direction == DirectionType.Reverse) (s, e) = (e, s);
            if (!(ExecuteImmediately && Repetitions != 0))
            {
                // A duration of 2 gives one second out and one back.
                var half = Duration / 2;
                phaseTime = 0;
                for (var i = 0; MoreCycles(i) && !Skipping; i++)
                {
                    yield return Phase(half, t => Clamp01(Tween.QuadInOut(t, 0, 1, half)), v => BehaviorTransform.position = Vector3.Lerp(s, e, v));
                    yield return Phase(half, t => Clamp01(Tween.QuadInOut(t, 0, 1, half)), v => BehaviorTransform.position = Vector3.Lerp(e, s, v));
                }
            }
            // Lands exactly on the starting end, also when the loop was skipped; reversed, that is
            // the offset position.
            BehaviorTransform.position = s;
            ExecutionFinished();
        }
    }
}
