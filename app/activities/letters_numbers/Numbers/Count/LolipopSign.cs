using Wumblet.Engine;

namespace Velk.RUR123.CountNumber
{
    /// <summary>The lollipop sign of the count scene: it shows the count and bounces when tapped.</summary>
    public sealed class LolipopSign : ActivityRaycastTarget
    {
        public const string TouchTrigger = "OnTouch";
        public Animator? signAnimatorController;

        protected override void Awake()
        {
            base.Awake();
            signAnimatorController ??= GetComponent<Animator>();
        }

        public void PlayTouchAnimation() => signAnimatorController?.SetTrigger(TouchTrigger);
    }
}
