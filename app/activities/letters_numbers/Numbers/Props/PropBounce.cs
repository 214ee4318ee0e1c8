using Wumblet.Engine;
using Velk.RUR123;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>A prop that hops when it is touched (its animator's "OnTouch").</summary>
    public sealed class PropBounce : ActivityRaycastTarget
    {
        public const string Trigger = "OnTouch";

        public override void OnPressed()
        {
            base.OnPressed();
            GetComponent<Animator>()?.SetTrigger(Trigger);
        }
    }
}
