/*
 * Keeps one of several named page elements visible and hides the others. Initiate reads the names
 * and FillTargets turns them into slots, so it has to run before an execution can show anything.
 * Both ways of executing go through Run, which lets Duration choose: at zero or below, one slot
 * per execution; above zero, a routine that walks the whole list. Both paths use the same pointer,
 * and the timed one starts it again from 0.
 */
using System.Collections;
using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// Shows one element of a list at a time: each firing steps to the next slot ("blank" slots show nothing), or, with a
    /// duration, the whole list is shown in turn within it, as many times as repeated.
    /// </summary>
    public class CycleElements : Behavior
    {
        /// <summary>
        /// One entry per name, in order; null marks a blank slot or a name that gave no element,
        /// and Show then only hides the others.
        /// </summary>
        public readonly List<UIElement?> Targets = new();
        public string[] targetNames = Array.Empty<string>();
        /// <summary>
        /// Counts steps and may exceed the list; the routines reduce it modulo the count, so with 3
        /// targets pointer 3 shows slot 0.
        /// </summary>
        public int pointer;
        public DirectionType direction;

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            // Empty parts are kept, so "a,,b" makes three slots with a blank in the middle.
            targetNames = (node.Attr("targets") ?? "").Split(',').Select(s => s.Trim()).ToArray();
            Duration = node.AttrTime("duration", 0f);
        }

        public override void FillTargets()
        {
            Targets.Clear();
            var page = this.OwnPage();
            foreach (var name in targetNames)
                Targets.Add(name.Length == 0 || name.ToLowerInvariant() == "blank" ? null : page?.GetUIElement(name));
        }

        public override void Execute() => Run(DirectionType.Forward);

        public override void ExecuteReversed() => Run(DirectionType.Reverse);

        private void Run(DirectionType dir)
        {
            if (IgnoresExecution) return;
            MarkPlaying();
            direction = dir;
            StopMainRoutine();
            if (Duration > 0) RestartMainRoutine(CycleRoutine());
            else
            {
                // The step's number is handed over before the increment, so a delayed step still
                // shows its own slot.
                RestartMainRoutine(StepRoutine(pointer));
                pointer++;
            }
        }

        private void Show(int index)
        {
            // Hiding comes first, so an element named in two slots still ends up visible.
            for (var i = 0; i < Targets.Count; i++)
                if (i != index && Targets[i] is { } other) other.Visibility = false;
            if (index >= 0 && index < Targets.Count && Targets[index] is { } shown) shown.Visibility = true;
        }

        private IEnumerator StepRoutine(int at)
        {
            if (Delay > 0) yield return Wait(Delay);
            if (Targets.Count > 0) Show(at % Targets.Count);
            ExecutionFinished();
        }

        private IEnumerator CycleRoutine()
        {
            // A cycle with an end drops its waits while the page is fast-forwarded and lands on
            // its last slot at once.
            var skip = ExecuteImmediately && Repetitions != 0;
            if (Delay > 0 && !skip) yield return Wait(Delay);
            pointer = 0;
            var n = Targets.Count;
            for (var r = 0; Repetitions == 0 || r < Repetitions; r++)
            {
                // Yielding a frame keeps an endless cycle over no targets from blocking the
                // program, and avoids the division by n.
                if (n == 0) { yield return null; continue; }
                // Each pass shares Duration equally: 6 targets in 3 seconds get 0.5 seconds each.
                for (var step = 0; step < n; step++)
                {
                    var index = pointer % n;
                    // Mirrors the slot: with n = 4, pointers 0, 1, 2, 3 give 3, 2, 1, 0.
                    if (direction == DirectionType.Reverse) index = n - 1 - index;
                    Show(index);
                    pointer++;
                    // An endless cycle keeps its pace even while the page is fast-forwarded.
                    if (Repetitions == 0) yield return WaitAlways(Duration / n);
                    else if (!ExecuteImmediately) yield return Wait(Duration / n);
                }
            }
            ExecutionFinished();
        }
    }
}
