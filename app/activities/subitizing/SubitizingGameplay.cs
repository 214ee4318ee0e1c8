/*
 * Prepares a round and hands it to the states. SetupRound picks the food and quantity from the run
 * and deals them to the cards and the sign; StartRound then enters the presentation, which leads
 * to the pick and the results. SetupRound has to come first, since the states read Value, Item and
 * the cards it dealt. Manager must be set before the parameterless SetupRound, because the run is
 * built from its data and then kept in currentRun.
 */
using Wumblet.App.Shell;
using System.Numerics;
using Tallowick.StateMachine;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.App.Activities.Subitizing;

namespace Velk.Subitizing
{
    /// <summary>
    /// The inside of a round: which food and quantity it asks for, the three cards, and the presentation, pick and
    /// results states. The run of five rounds is made once per play (the first-run list on a very first play).
    /// </summary>
    public sealed class SubitizingGameplay : StateMachine
    {
        public Func<Transform, SubitizingCard>? cardTemplate;
        public Transform? cardNode;
        public TextMesh? signText;
        public TrapDoor? trapDoor;
        public float cardDistance = 7.0f;
        public Color[] randomSignColors = { Color.Hex("#E8445A"), Color.Hex("#2F9BE0"), Color.Hex("#2DB36A"), Color.Hex("#F08A24"), Color.Hex("#8E5BD6") };
        private readonly List<SubitizingCard> cards = new();
        private List<SubitizingDescriptor.ItemAmount>? currentRun;

        public IReadOnlyList<SubitizingCard> Cards => cards;
        public SubitizingManager? Manager { get; set; }
        public int Value { get; private set; }
        public SubitizingDescriptor.ItemType Item { get; private set; }
        public IReadOnlyList<SubitizingDescriptor.ItemAmount>? CurrentRun => currentRun;

        protected override void Start() => EnsureCards();

        /// <summary>Creates the three cards under the card node (once).</summary>
        public void EnsureCards()
        {
            // With no template yet, nothing is made and a later call can try again.
            if (cards.Count > 0 || cardTemplate is null) return;
            var parent = cardNode ?? Transform;
            for (int k = 0; k < 3; k++)
            {
                var card = cardTemplate(parent);
                // With a distance of 7 the cards stand at x = -7, 0 and 7.
                card.Transform.LocalPosition = Vec3.Right * cardDistance * (k - 1) + Vec3.Up * 0.41f;
                card.HideAllTheWay();
                card.manager = this;
                cards.Add(card);
            }
        }

        public void SetState(GameplayState state) => ChangeState(state);

        public void StartRound() => SetState(new GameplayStatePresentation(this));

        public void HideSign()
        {
            if (signText is not null) signText.Text = "";
        }

        public void SetupRound()
        {
            currentRun ??= ShuffleRun();
            // Levels past the end repeat the last round: level 7 in a run of five uses entry 4.
            int level = Math.Clamp(Manager?.CurrentLevel ?? 0, 0, currentRun.Count - 1);
            var round = currentRun[level];
            SetupRound(round.type, round.amount);
        }

        public void SetupRound(SubitizingDescriptor.ItemType item, int value)
        {
            Item = item;
            Value = value;
            SetupCards();
        }

        private List<SubitizingDescriptor.ItemAmount> ShuffleRun()
        {
            var m = Manager;
            if (m is null) return new List<SubitizingDescriptor.ItemAmount>();
            if (m.TimesPlayed == 0) return m.Descriptor.firstRun.ToList();
            var foods = m.ShuffledFood();
            var quantities = new[] { 1, 2, 3, 4, 5 }.Select(q => (q, key: Rng.Value)).OrderBy(p => p.key).Select(p => p.q).ToArray();
            // Each quantity from 1 to 5 comes up once, while foods wrap round if there are fewer
            // than five: with three, the fourth round uses the first again.
            return Enumerable.Range(0, 5).Select(k => new SubitizingDescriptor.ItemAmount(foods[k % foods.Count], quantities[k])).ToList();
        }

        private void SetupCards()
        {
            EnsureCards();
            if (signText is not null)
            {
                if (randomSignColors.Length > 0) signText.Color = randomSignColors[Rng.Range(0, randomSignColors.Length)];
                signText.Text = Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            var quantities = new List<int> { 1, 2, 3, 4, 5 }.Select(q => (q, key: Rng.Value)).OrderBy(p => p.key).Select(p => p.q).ToList();
            quantities.Remove(Value);
            // Puts the right number first and the rest behind it without a duplicate, so three
            // cards get it and two different wrong ones. For value 3, a shuffle of 5, 3, 1, 2, 4
            // becomes 3, 5, 1, 2, 4, and 3, 5 and 1 are dealt.
            quantities.Insert(0, Value);
            // Shuffling the cards keeps the right one from always standing in the same place.
            var order = cards.Select(c => (c, key: Rng.Value)).OrderBy(p => p.key).Select(p => p.c).ToList();
            var description = Manager?.Descriptor.GetItemDescription(Item);
            for (int i = 0; i < order.Count; i++)
            {
                order[i].Value = quantities[i];
                order[i].Item = description;
            }
        }

        protected override void OnDestroy() => ActivityServices.OverlayNavigation?.Hide();
    }
}
