using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// A named moment of a page element's life (touched, pressed, a signal, a page or screen phase, idle time…) and the
    /// behaviours it runs: all of them in order, or one picked at random, after an optional number of firings. When
    /// every behaviour has finished, the on-complete trigger of the chain fires.
    /// </summary>
    public class Trigger : Behaviour
    {
        public bool isActive = true;
        public new string Name = "";
        public int MultiTrigger = 1;
        public bool ResetMultiTrigger;
        public bool Randomized;
        public DirectionType Direction = DirectionType.Both;
        public string Signal = "";
        public StoryScreen? StoryScreen;
        public StoryScreen? FromStoryScreen;
        public StoryScreen? ToStoryScreen;
        public float inactivityTimeout;
        public string StoryScreenName = "";
        public string FromStoryScreenName = "";
        public string ToStoryScreenName = "";
        public readonly List<Behavior> Behaviours = new();
        public Trigger? OnCompleteTrigger;
        public int triggeredCount;

        /// <summary>The kind read from the page ("ontouch", "constant"…); empty for on-complete and query triggers.</summary>
        public string Kind = "";

        /// <summary>Where a randomized trigger draws its pick; the shared generator unless a test sets one.</summary>
        public Random Random = Random.Shared;

        public bool IsActive
        {
            get => isActive;
            set { isActive = value; ActiveStateUpdate(); }
        }

        public virtual void ActiveStateUpdate() { }

        /// <summary>Counts the firing and, once the count is reached, runs one behaviour at random or all of them in order.</summary>
        public virtual void Fire()
        {
            if (!isActive) return;
            triggeredCount++;
            if (triggeredCount < MultiTrigger) return;
            if (Randomized)
            {
                if (Behaviours.Count > 0) Behaviours[Random.Next(Behaviours.Count)].Execute();
            }
            else
            {
                SetAllBehaviorsToNotFinishedState();
                foreach (var b in Behaviours.ToArray()) b.Execute();
            }
            if (ResetMultiTrigger) triggeredCount = 0;
        }

        /// <summary>Fires when the signal is exactly this trigger's.</summary>
        public void Fire(string signal)
        {
            if (string.Equals(signal, Signal, StringComparison.Ordinal)) Fire();
        }

        /// <summary>Fires for its own screen (by object or name) or for every screen when its screen name is "any".</summary>
        public void Fire(StoryScreen screen)
        {
            if (Matches(screen)) Fire();
        }

        public bool Matches(StoryScreen screen) =>
            (StoryScreen is not null && ReferenceEquals(StoryScreen, screen))
            || string.Equals(StoryScreenName, screen.Name, StringComparison.Ordinal)
            || string.Equals(StoryScreenName.ToLowerInvariant(), "any", StringComparison.Ordinal);

        /// <summary>Fires forward on the way from its "from" screen to its "to" screen, reversed on the way back.</summary>
        public void Fire(StoryScreen from, StoryScreen to)
        {
            if (Joins(from, to)) Fire();
            else if (Joins(to, from)) FireReversed();
        }

        private bool Joins(StoryScreen from, StoryScreen to) =>
            (FromStoryScreen is not null && ToStoryScreen is not null && ReferenceEquals(FromStoryScreen, from) && ReferenceEquals(ToStoryScreen, to))
            || (FromStoryScreenName.Length > 0 && ToStoryScreenName.Length > 0
                && string.Equals(FromStoryScreenName, from.Name, StringComparison.Ordinal) && string.Equals(ToStoryScreenName, to.Name, StringComparison.Ordinal));

        /// <summary>Runs the behaviours backwards, last first, and takes one firing off the count.</summary>
        public void FireReversed()
        {
            if (!isActive) return;
            triggeredCount = Math.Max(0, triggeredCount - 1);
            SetAllBehaviorsToNotFinishedState();
            var all = Behaviours.ToArray();
            for (var i = all.Length - 1; i >= 0; i--) all[i].ExecuteReversed();
        }

        /// <summary>Undoes what the behaviours set (setters, deactivations).</summary>
        public void Revert()
        {
            foreach (var b in Behaviours.ToArray()) b.Revert();
        }

        public void SetAllBehaviorsToNotFinishedState()
        {
            foreach (var b in Behaviours) b.SetIsFinished(false);
        }

        /// <summary>A behaviour has finished: once all have, the on-complete trigger fires.</summary>
        public void BehaviorComplete(Behavior behaviour)
        {
            if (OnCompleteTrigger is null) return;
            foreach (var b in Behaviours) if (!b.IsFinished) return;
            OnCompleteTrigger.Fire();
        }
    }
}
