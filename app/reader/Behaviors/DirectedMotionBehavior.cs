using System.Collections;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>A motion that plays from its start to its end, or from its end back to its start when reversed.</summary>
    public abstract class DirectedMotionBehavior : MotionBehavior
    {
        /// <summary>The way the current run goes.</summary>
        public DirectionType direction;

        public override void Execute() => Run(DirectionType.Forward);

        public override void ExecuteReversed() => Run(DirectionType.Reverse);

        private void Run(DirectionType dir)
        {
            if (IgnoresExecution) return;
            base.Execute();
            direction = dir;
            RestartMainRoutine(Routine());
        }

        /// <summary>The run itself, started afresh by each execution.</summary>
        protected abstract IEnumerator Routine();
    }
}
