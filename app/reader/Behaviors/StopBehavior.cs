/*
 * Passes one stop command to behaviours of its own page that are looked up by name. Initiate reads
 * the names and the command, FillTargets resolves the names and has to run before Execute, and
 * SendStops calls StopThisBehavior on each result. What a command does is decided there, in the
 * target.
 */
using System.Collections;
using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Stops named behaviours: at once, after their own duration, or (rocks and pulses) at the start of a later cycle.</summary>
    public class StopBehavior : Behavior
    {
        public enum StopCommandType { None = 0, Immediate = 1, Latched = 2, LatchedEven = 3, LatchedOdd = 4, Time = 5 }

        public readonly List<Behavior> Targets = new();
        public StopCommandType CommandType = StopCommandType.Immediate;
        public string[] targetStrings = Array.Empty<string>();
        public float defaultDuration;

        public override void Initiate(XmlNode node)
        {
            Duration = defaultDuration;
            base.Initiate(node);
            // "a, b,,c" gives a, b and c; a missing attribute gives an empty array.
            targetStrings = (node.Attr("targets") ?? "").Split(',').Select(s => s.Trim()).Where(s => s.Length > 0).ToArray();
            // Letter case is ignored, and a missing or unknown command becomes Immediate.
            CommandType = (node.Attr("stopcommand") ?? "").ToLowerInvariant() switch
            {
                "latched" => StopCommandType.Latched,
                "latchedeven" => StopCommandType.LatchedEven,
                "latchedodd" => StopCommandType.LatchedOdd,
                "time" => StopCommandType.Time,
                _ => StopCommandType.Immediate,
            };
        }

        public override void FillTargets()
        {
            // Cleared first so that a repeated call rebuilds the list instead of adding every
            // target again. Names that match nothing are left out without a log entry.
            Targets.Clear();
            foreach (var name in targetStrings)
                if (this.OwnPage()?.FindNamedBehavior(name) is { } b) Targets.Add(b);
        }

        public override void Execute()
        {
            if (IgnoresExecution) return;
            MarkPlaying();
            if (Targets.Count == 0) return;
            if (Duration == 0 && Delay == 0)
            {
                SendStops();
                ExecutionFinished();
                return;
            }
            RestartMainRoutine(Routine());
        }

        public override void ExecuteReversed() => Execute();

        private void SendStops()
        {
            // The loop runs over a copy, so a stop that leads to a change of Targets cannot break
            // the enumeration.
            foreach (var t in Targets.ToArray()) t.StopThisBehavior(CommandType);
        }

        private IEnumerator Routine()
        {
            if (Delay > 0) yield return Wait(Delay);
            SendStops();
            ExecutionFinished();
        }
    }
}
