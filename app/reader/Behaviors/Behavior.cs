using System.Collections;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// What a trigger does: a component on the element that owns the trigger, with a delay, a duration, repetitions and
    /// a stop rule. Animations never move their element themselves; each writes its own transform layer, which the
    /// element combines with the others every frame.
    /// </summary>
    public abstract class Behavior : Behaviour
    {
        public enum RepeatDirection { Forward = 0, Reverse = 1 }

        public new string Name = "";
        public float Delay;
        public float Duration = 1f;
        public RepeatDirection RepeatDir = RepeatDirection.Forward;
        public int Repetitions = 1;
        public bool Restartable;
        public Coroutine? mainRoutine;
        public ReaderTransform BehaviorTransform = new();
        public Trigger? ParentTrigger;
        public UIElement? ParentReaderUIElement;
        public StopBehavior.StopCommandType StopCommand = StopBehavior.StopCommandType.None;
        protected bool isPlaying;
        protected bool isFinished;
        private int routineGeneration;

        /// <summary>While on, every executed behaviour and every waiting routine goes straight to its end state (screens being fast-forwarded).</summary>
        public static bool ExecuteImmediately
        {
            get => StoryPageBuilder.BehaviorsExecuteImmediately;
            set => StoryPageBuilder.BehaviorsExecuteImmediately = value;
        }

        public bool IsPlaying => isPlaying;
        public bool IsFinished => isFinished;

        /// <summary>The head of this behaviour's error messages: its object's name and its class.</summary>
        public string Description => GameObject.Name + " (" + GetType().FullName + ")";

        protected override void OnDisable()
        {
            isPlaying = false;
            base.OnDisable();
        }

        /// <summary>Reads the common attributes: name, delay, duration, repeat, restartable.</summary>
        public virtual void Initiate(XmlNode node)
        {
            Name = node.Attr("name") ?? "";
            if (Name.Length > 0) this.OwnPage()?.NamedBehaviors.Add(this);
            if (node.Attr("delay") is { Length: > 0 } delay) Delay = Parsing.TimeStringToSeconds(delay);
            if (node.Attr("duration") is { Length: > 0 } duration) Duration = Parsing.TimeStringToSeconds(duration);
            if (node.Attr("repeat") is { } repeat)
            {
                var parts = repeat.Split(',');
                if (parts.Length == 2)
                {
                    if (parts[0].Trim().ToLowerInvariant() == "reverse") RepeatDir = RepeatDirection.Reverse;
                    Repetitions = Parsing.ParseInt(parts[1], 0);
                }
                else Log.Error(Description + ", Invalid 'repeat' attribute!");
            }
            Restartable = Parsing.ParseBool(node.Attr("restartable"));
        }

        public virtual void SetIsFinished(bool finished) => isFinished = finished;

        public virtual void Execute()
        {
            isPlaying = true;
            isFinished = false;
        }

        public virtual void ExecuteReversed()
        {
            isPlaying = true;
            isFinished = false;
        }

        /// <summary>The base execute (mark playing), for subclasses whose reversed execution does nothing else.</summary>
        protected void MarkPlaying()
        {
            isPlaying = true;
            isFinished = false;
        }

        public virtual void Revert() { }

        public virtual void ExecutionFinished()
        {
            isPlaying = false;
            isFinished = true;
            ParentTrigger?.BehaviorComplete(this);
        }

        /// <summary>Ignores the stop when not playing; Time stops after its own duration, Immediate at once; latched ones are kept for the animation.</summary>
        public virtual void StopThisBehavior(StopBehavior.StopCommandType command)
        {
            if (!isPlaying) return;
            switch (command)
            {
                case StopBehavior.StopCommandType.Time:
                    StartCoroutine(StopInTime(Duration));
                    break;
                case StopBehavior.StopCommandType.Immediate:
                    StopMainRoutine();
                    ExecutionFinished();
                    break;
                default:
                    StopCommand = command;
                    break;
            }
        }

        /// <summary>Whether a latched stop ends a cyclic animation after cycle <paramref name="cycle"/> (every, even or odd cycles).</summary>
        protected bool StopRequested(int cycle) => StopCommand switch
        {
            StopBehavior.StopCommandType.Latched => true,
            StopBehavior.StopCommandType.LatchedEven => cycle % 2 == 0,
            StopBehavior.StopCommandType.LatchedOdd => cycle % 2 == 1,
            _ => false,
        };

        public virtual void FillTargets() { }

        public virtual void InitParentUIElementState() { }

        /// <summary>True when an execution must be ignored: playing, not restartable, and the switch off.</summary>
        protected bool IgnoresExecution => isPlaying && !Restartable && !ExecuteImmediately;

        protected void StopMainRoutine()
        {
            if (mainRoutine is not null) StopCoroutine(mainRoutine);
            mainRoutine = null;
        }

        protected void RestartMainRoutine(IEnumerator routine)
        {
            StopMainRoutine();
            var generation = ++routineGeneration;
            var handle = StartCoroutine(routine);
            // A routine that ended within its first step leaves no handle behind; one restarted meanwhile keeps the newer.
            if (generation == routineGeneration) mainRoutine = handle.IsDone ? null : handle;
        }

        /// <summary>Waits seconds of game time; ends at once while the execute-immediately switch is on.</summary>
        public IEnumerator Wait(float seconds)
        {
            float t = 0;
            while (t < seconds && !ExecuteImmediately)
            {
                yield return null;
                t += Time.DeltaTime;
            }
        }

        /// <summary>Waits seconds of game time, even while the switch is on.</summary>
        protected static IEnumerator WaitAlways(float seconds)
        {
            float t = 0;
            while (t < seconds)
            {
                yield return null;
                t += Time.DeltaTime;
            }
        }

        public IEnumerator StopInTime(float seconds)
        {
            yield return Wait(seconds);
            StopMainRoutine();
            ExecutionFinished();
        }

        /// <summary>The transform layers of every behaviour on the object (and below it when asked).</summary>
        public static ReaderTransform[] FindBehaviorTransforms(GameObject obj, bool includeChildren)
        {
            var list = new List<ReaderTransform>();
            foreach (var b in obj.GetComponents<Behavior>()) list.Add(b.BehaviorTransform);
            if (includeChildren)
                foreach (var child in obj.Transform.Children) list.AddRange(FindBehaviorTransforms(child.GameObject, true));
            return list.ToArray();
        }
    }
}
