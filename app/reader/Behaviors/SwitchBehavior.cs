/*
 * Holds the shared run logic for behaviours that put one named target into a state, while
 * subclasses supply the lookup and the changes. Initiate reads the name, FillTargets resolves it,
 * and Execute calls Apply directly or, with a delay or duration, from Routine.
 */
using System.Collections;
using System.Xml;
using Wumblet.Engine;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The show/hide and on/off family: applies a state to a named target, for good or, with a duration, for that long.
    /// </summary>
    public abstract class SwitchBehavior<TTarget> : Behavior where TTarget : class
    {
        public TTarget? Target;
        public string targetName = "";
        public float defaultDuration;

        /// <summary>Logged between the owner's and the target's names on execution; none logs nothing.</summary>
        protected abstract string? ExecutionLog { get; }
        protected abstract TTarget? FindTarget(string name);
        protected abstract string NameOf(TTarget target);
        protected abstract void Apply(TTarget target);
        /// <summary>
        /// Called only after a positive Duration has passed, so without one the applied state
        /// stays.
        /// </summary>
        protected abstract void AfterDuration(TTarget target);

        public override void Initiate(XmlNode node)
        {
            Duration = defaultDuration;
            base.Initiate(node);
            targetName = node.Attr("target") ?? "";
            if (targetName.Length == 0) Log.Error(Description + ", Invalid or missing 'target' attribute!");
        }

        /// <summary>
        /// An empty name gives null here, so this call never hands FindTarget an empty string.
        /// </summary>
        public override void FillTargets() => Target = targetName.Length == 0 ? null : FindTarget(targetName);

        public override void Execute()
        {
            if (IgnoresExecution) return;
            MarkPlaying();
            if (Target is not { } target) return;
            if (ExecutionLog is { } text) Log.Info((ParentReaderUIElement?.Name ?? "") + text + NameOf(target));
            if (Duration == 0 && Delay == 0)
            {
                Apply(target);
                ExecutionFinished();
                return;
            }
            // The target travels as an argument, so Apply and AfterDuration act on the same object
            // even if FillTargets replaces Target during a wait.
            RestartMainRoutine(Routine(target));
        }

        public override void ExecuteReversed() => Execute();

        private IEnumerator Routine(TTarget target)
        {
            // With Delay 1 and Duration 2, Apply runs after 1 and AfterDuration after 3 in total.
            if (Delay > 0) yield return Wait(Delay);
            Apply(target);
            if (Duration > 0)
            {
                yield return Wait(Duration);
                AfterDuration(target);
            }
            ExecutionFinished();
        }
    }
}
