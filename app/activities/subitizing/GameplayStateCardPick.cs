/*
 * Listens for card presses between OnEnter and OnExit, which add and remove the same handler,
 * since a card with no listener plays its refusal sound instead. CardClick compares the card's
 * value with the round's and either replays the card or moves on to the results state.
 */
namespace Velk.Subitizing
{
    /// <summary>The pick: a wrong card pops open, says its number and closes; the right one opens and wins the round.</summary>
    public sealed class GameplayStateCardPick : GameplayState
    {
        public GameplayStateCardPick(SubitizingGameplay manager) : base(manager) { }

        public override void OnEnter()
        {
            foreach (var c in manager.Cards) c.OnClick += CardClick;
        }

        public override void OnExit()
        {
            foreach (var c in manager.Cards) c.OnClick -= CardClick;
        }

        public void CardClick(SubitizingCard card)
        {
            // A wrong card replaying its pop ignores further presses until it has closed.
            if (card.Busy) return;
            manager.Manager?.Wumblet?.LookAtTarget(card.Transform.Position);
            if (card.Value != manager.Value)
            {
                card.PopCardAnimation();
                return;
            }
            card.OnClick -= CardClick;
            var audio = manager.Manager?.Audio;
            audio?.PlayNumber(card.Value - 1);
            audio?.PlayCardPop();
            card.ShowAnimation();
            manager.SetState(new GameplayStateResults(manager, card));
        }
    }
}
