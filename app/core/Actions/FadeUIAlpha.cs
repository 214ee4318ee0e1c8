using Tallowick.ActionManagement;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Core.Actions
{
    /// <summary>Fades a UI graphic's alpha to a value over a duration of real time (unaffected by the time scale).</summary>
    public class FadeUIAlpha : CustomAction
    {
        private readonly IActionGraphic uiElement;
        private readonly float targetValue;
        private readonly float duration;
        private float startTime;
        private float initialValue;

        public FadeUIAlpha(IActionGraphic uiElement, float targetValue, float duration, bool canCancel) : base(canCancel)
        {
            this.uiElement = uiElement;
            this.targetValue = targetValue;
            this.duration = duration;
        }

        protected override void CustomStart()
        {
            startTime = Time.RealtimeSinceStartup;
            initialValue = uiElement.Color.A;
        }

        protected override ActionState CustomUpdate()
        {
            // A zero or negative duration jumps to the target at once.
            float t = duration > 0f ? (Time.RealtimeSinceStartup - startTime) / duration : 1f;
            uiElement.Color = uiElement.Color with { A = Mathx.Lerp(initialValue, targetValue, t) };
            return t < 1f ? ActionState.InProgress : ActionState.Success;
        }
    }
}
