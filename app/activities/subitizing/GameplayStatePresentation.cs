/*
 * Starts one coroutine on the manager when the state is entered; its waits add up to about 6.3
 * seconds before the pick state takes over.
 */
using System.Collections;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>The round's presentation: the voice names the quantity, the cards open for a moment and close again.</summary>
    public sealed class GameplayStatePresentation : GameplayState
    {
        public GameplayStatePresentation(SubitizingGameplay manager) : base(manager) { }

        public override void OnEnter() => manager.StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(0.1f);
            var audio = manager.Manager?.Audio;
            audio?.PlayPresentation(manager.Value, manager.Manager?.Descriptor.GetItemDescription(manager.Item));
            yield return new WaitForSeconds(2.0f);
            audio?.PlayCardPop();
            foreach (var c in manager.Cards) c.ShowAnimation();
            yield return new WaitForSeconds(3.2f);
            audio?.PlayCardCloseAll();
            foreach (var c in manager.Cards) c.HideAnimation();
            audio?.PlayGo();
            yield return new WaitForSeconds(1.0f);
            // Nothing in this state stops the coroutine on exit, so without this test a late run
            // would replace whatever state came next with the pick.
            if (manager.CurrentState == this) manager.SetState(new GameplayStateCardPick(manager));
        }
    }
}
