using Wumblet.Engine;

namespace Velk.RUR123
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
