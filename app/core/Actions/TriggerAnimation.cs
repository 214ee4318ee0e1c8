using Tallowick.ActionManagement;
using Wumblet.App.Core;

namespace Velk.Core.Actions
{
    /// <summary>Sets a trigger of an animation state machine when started; finishes on the next update.</summary>
    public class TriggerAnimation : CustomAction
    {
        private readonly IActionAnimator animator;
        private readonly string trigger;

        public TriggerAnimation(IActionAnimator animator, string trigger, bool canCancel) : base(canCancel)
        {
            this.animator = animator;
            this.trigger = trigger;
        }

        protected override void CustomStart() => animator?.SetTrigger(trigger);

        protected override ActionState CustomUpdate() => ActionState.Success;
    }
}
