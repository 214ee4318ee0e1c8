/*
 * Runs a timed coroutine on the manager: the other buttons fade, the win sound and 30 particles
 * follow after a second, the character reacts, and ShowResults is called about 4 seconds after
 * entry.
 */
using System.Collections;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>A short celebration of the right pick, then the activity feeds the character.</summary>
    public sealed class GameplayStateResults : GameplayState
    {
        public readonly SubitizingCard card;

        public GameplayStateResults(SubitizingGameplay manager, SubitizingCard card) : base(manager) { this.card = card; }

        public override void OnEnter() => manager.StartCoroutine(Run());

        private IEnumerator Run()
        {
            // The picked card is skipped because its ShowAnimation already fades its button to the
            // same resting mix of 1.
            foreach (var c in manager.Cards)
                if (c != card) c.DisableButtons();
            yield return new WaitForSeconds(1.0f);
            manager.Manager?.Audio?.PlayWin();
            card.particles?.Emit(30);
            yield return new WaitForSeconds(1.0f);
            var w = manager.Manager?.Wumblet;
            w?.OnPointerDown();
            yield return new WaitForSeconds(1.5f);
            if (w is not null && manager.Manager?.Camera is { } cam) w.LookAtTarget(cam.Transform.Position);
            yield return new WaitForSeconds(0.5f);
            manager.Manager?.ShowResults();
        }
    }
}
