/*
 * Fires an event trigger as one step of a queue or sequence, with the wrapped Action turning the
 * Success of the following update into Finished.
 */
using Tallowick.ActionManagement;
using Tallowick.Events;

namespace Velk.Core.Actions
{
    /// <summary>Raises an event when started; finishes on the next update.</summary>
    public class ActionTriggerEvent : CustomAction
    {
        private readonly IEventTrigger eventTrigger;

        public ActionTriggerEvent(IEventTrigger eventTrigger) : base(true)
        {
            this.eventTrigger = eventTrigger;
        }

        /// <summary>
        /// A null trigger is skipped, and the action still succeeds.
        /// </summary>
        protected override void CustomStart() => eventTrigger?.Trigger();

        protected override ActionState CustomUpdate() => ActionState.Success;
    }
}
