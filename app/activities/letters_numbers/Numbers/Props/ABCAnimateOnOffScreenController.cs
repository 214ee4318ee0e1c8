/*
 * Adds a callback to the prop's AnimateOnOffScreen that makes the place where a move ended the
 * prop's new home; that component runs it only outside the 123 scenes.
 */
using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>In the letter scenes, a prop's next move starts where its last one ended.</summary>
    public sealed class ABCAnimateOnOffScreenController : Behaviour
    {
        public AnimateOnOffScreen? animateOnOffScreenComponent;

        protected override void Awake()
        {
            // A component assigned beforehand is kept.
            animateOnOffScreenComponent ??= GetComponent<AnimateOnOffScreen>();
            animateOnOffScreenComponent?.animationOnOffScreenCallBack.Add(() =>
            {
                Log.Info("******************* Animate On Off Screen Controller invoked in ABC Scene on " + GameObject.Name + "**********************");
                animateOnOffScreenComponent.SetStartPosition(Transform.Position);
            });
        }
    }
}
