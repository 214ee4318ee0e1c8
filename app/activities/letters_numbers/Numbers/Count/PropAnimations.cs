using Wumblet.Engine;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Animator controllers of the small props, built in code.</summary>
    public static class PropAnimations
    {
        /// <summary>An idle state and one state played once whenever <paramref name="trigger"/> is set, back to idle at its end.</summary>
        public static AnimatorController OneShot(string name, string trigger, string state, float length, Action<GameObject, float> sample)
        {
            var c = new AnimatorController(name).Trigger(trigger);
            var idle = c.AddState("Idle");
            var play = c.AddState(state, AnimationClip.FromCode(state, length, (go, time, weight) => sample(go, time)));
            idle.AddTransition(play).If(trigger).Fade(0f);
            play.AddTransition(play).If(trigger).Fade(0f);
            play.AddTransition(idle).ExitAt(1f).Fade(0f);
            return c;
        }
    }
}
