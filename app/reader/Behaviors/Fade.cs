/*
 * Moves its element's opacity between two values over Duration seconds, forwards or backwards.
 * Initiate reads the values, FillTargets collects the fades on the same object, and
 * InitParentUIElementState applies a numeric start value to the element. Run stops the other
 * collected fades, so that two of them do not write the opacity in turn, and then starts Routine.
 * FillTargets must therefore have run before the first execution. Routine writes one value per
 * frame and settles the visibility.
 */
using System.Collections;
using System.Globalization;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Fades the opacity of its element linearly to a target; the element hides at 0 and shows (with its hidden ancestors) above it.</summary>
    public class Fade : Behavior
    {
        public float InitAlpha = 1f;
        public float TargetAlpha = 1f;
        /// <summary>
        /// While true, a run in either direction starts from the opacity the element has at that
        /// moment, and InitAlpha serves only as the target of a reversed run.
        /// </summary>
        public bool IsFadingFromCurrentAlpha = true;
        public Fade[] otherFadesOnThisElement = Array.Empty<Fade>();
        public DirectionType direction;
        /// <summary>
        /// Set only when the attribute held a finite number, so "existing", a missing value or an
        /// unreadable one leaves the element's opacity untouched at set-up.
        /// </summary>
        private bool initialAlphaIsNumber;

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            var initial = node.Attr("initialalpha");
            if (initial is null) Log.Warning(Description + ", Invalid or missing 'initialAlpha' attribute! Defaulting to 'initialAlpha.existing'");
            else if (initial.ToLowerInvariant() != "existing")
            {
                // The invariant culture reads "0.5" alike under any regional setting, and the
                // finite check keeps NaN and infinity out of the interpolation.
                if (float.TryParse(initial.Trim(), NumberStyles.Any, CultureInfo.InvariantCulture, out var a) && float.IsFinite(a))
                {
                    InitAlpha = a;
                    IsFadingFromCurrentAlpha = false;
                    initialAlphaIsNumber = true;
                }
                else Log.Error(Description + ", Invalid 'initialAlpha' attribute value! Defaulting to 'initialAlpha.existing'");
            }
            var target = node.Attr("targetalpha");
            // A missing or unreadable target is logged and TargetAlpha keeps its default of 1.
            if (target is null) Log.Error(Description + ", Invalid or missing 'targetAlpha' attribute!");
            else if (float.TryParse(target.Trim(), NumberStyles.Any, CultureInfo.InvariantCulture, out var t) && float.IsFinite(t)) TargetAlpha = t;
            else Log.Error(Description + ", Invalid 'targetAlpha' attribute value!");
        }

        public override void FillTargets() => otherFadesOnThisElement = GameObject.GetComponents<Fade>();

        public override void InitParentUIElementState()
        {
            if (!initialAlphaIsNumber || ParentReaderUIElement is not { } e) return;
            e.Opacity = InitAlpha;
            // A start above 0 does not show a hidden element; that is left to the routine.
            if (InitAlpha <= 0) e.Visibility = false;
        }

        public override void Execute() => Run(DirectionType.Forward);

        public override void ExecuteReversed()
        {
            Log.Warning("Fading " + GameObject.Name + " Alpha: " + (ParentReaderUIElement?.Alpha ?? 0f).ToString(CultureInfo.InvariantCulture));
            Run(DirectionType.Reverse);
        }

        private void Run(DirectionType dir)
        {
            if (IgnoresExecution) return;
            MarkPlaying();
            // The collected array includes this fade too, which must not stop itself.
            foreach (var other in otherFadesOnThisElement)
                if (other != this) other.StopThisBehavior(StopBehavior.StopCommandType.Immediate);
            direction = dir;
            if (dir == DirectionType.Reverse) Log.Info("Fading");
            RestartMainRoutine(Routine());
        }

        private IEnumerator Routine()
        {
            var element = ParentReaderUIElement;
            if (element is null) { ExecutionFinished(); yield break; }
            var reversed = direction == DirectionType.Reverse;
            // With InitAlpha 0.2 and TargetAlpha 0.8, a forward run goes from 0.2 to 0.8 and a
            // reversed one from 0.8 to 0.2.
            var start = IsFadingFromCurrentAlpha ? element.Opacity : reversed ? TargetAlpha : InitAlpha;
            var target = reversed ? InitAlpha : TargetAlpha;
            // Written before the delay, so the element waits at its start value.
            element.Opacity = start;
            if (Delay > 0) yield return Wait(Delay);
            // Only a fade towards something visible shows the element, and only after the delay.
            if (target > 0) element.ActivateHierarchy();
            float t = 0;
            while (true)
            {
                // Tested before the division below, so a Duration of 0 jumps straight to the
                // target. It also writes the exact target, which the frame steps may not hit.
                if (t >= Duration || ExecuteImmediately)
                {
                    element.Opacity = target;
                    if (target <= 0) element.Visibility = false;
                    break;
                }
                // From 1 to 0 over 2 seconds, t = 0.5 gives 1 - 1 * 0.25 = 0.75.
                element.Opacity = start + (target - start) * (t / Duration);
                t += Time.DeltaTime;
                yield return null;
            }
            ExecutionFinished();
        }
    }
}
