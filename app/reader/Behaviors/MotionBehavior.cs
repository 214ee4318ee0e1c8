using System.Collections;
using System.Globalization;
using System.Numerics;
using Wumblet.Engine;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The shape every transform animation shares: an optional delay, then cycles made of eased phases, one value
    /// written into the behaviour's own layer per frame, the excess time of a phase carried into the next.
    /// </summary>
    public abstract class MotionBehavior : Behavior
    {
        /// <summary>Time into the current phase, carried over from the phase before.</summary>
        protected float phaseTime;

        /// <summary>True while the page is fast-forwarded and the animation has an end: phases are skipped without waiting.</summary>
        protected bool Skipping => ExecuteImmediately && Repetitions > 0;

        /// <summary>The shortest cycle a motion runs: one frame at the reader's usual rate.</summary>
        public const float SmallestStep = 1f / 60f;

        /// <summary>Reads the common attributes; a duration that is not above zero (0, negative, unreadable) is refused with the element named and read as the smallest step, so a looping motion always yields.</summary>
        public override void Initiate(System.Xml.XmlNode node)
        {
            base.Initiate(node);
            if (float.IsFinite(Duration) && Duration > 0) return;
            Log.Error(Description + ", Invalid 'duration' attribute value " + Log.Escape(node.Attr("duration")) + "! A motion needs a duration above zero; it runs with the smallest step.");
            Duration = SmallestStep;
        }

        /// <summary>The delay, unless the switch is on and the animation has an end.</summary>
        protected IEnumerator StartDelay()
        {
            if (Delay > 0 && !(ExecuteImmediately && Repetitions != 0)) yield return Repetitions == 0 ? WaitAlways(Delay) : Wait(Delay);
        }

        /// <summary>One phase: each frame the easing of the phase time is applied, then the frame's time is added.</summary>
        protected IEnumerator Phase(float length, Func<float, float> ease, Action<float> apply)
        {
            while (phaseTime < length)
            {
                if (Skipping) yield break;
                apply(ease(phaseTime));
                phaseTime += Time.DeltaTime;
                yield return null;
            }
            phaseTime -= length;
        }

        /// <summary>Cycles to run: without end when the repetitions are 0.</summary>
        protected bool MoreCycles(int done) => Repetitions == 0 || done < Repetitions;

        protected static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

        /// <summary>"x,y" as two numbers; a part that does not parse counts 0 (the y part is not read when x fails).</summary>
        protected bool ReadPair(string text, out Vector2 value)
        {
            value = Vector2.Zero;
            var parts = text.Split(',');
            if (parts.Length < 2) return false;
            if (!TryNumber(parts[0], out var x)) return false;
            value.X = x;
            if (!TryNumber(parts[1], out var y)) return false;
            value.Y = y;
            return true;
        }

        protected static bool TryNumber(string text, out float value) =>
            float.TryParse(text.Trim(), NumberStyles.Any, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }
}
