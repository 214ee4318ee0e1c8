using System.Collections;
using Wumblet.Engine;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The judge of a pairs page (one per page, on the page's object): which cards are face up, which pairs are found,
    /// and when a wrong pair turns back. Touches while a wrong pair is still showing are ignored.
    /// What a page's cards give the game: a card whose front or back names no element of the page (or both the same),
    /// and the cards of a pair that has not exactly two of them, are refused with a logged error and take no part (a
    /// touch on them does nothing); at most <see cref="MaxCards"/> cards play. So every board read can be played to
    /// its end: each kept pair has its two cards, and "PairsComplete" comes once all are found.
    /// </summary>
    public sealed class PairsBoard : Behaviour
    {
        /// <summary>The most cards one board plays (the shipped boards have 6, 12 and 24).</summary>
        public const int MaxCards = 64;

        public const string CardTurned = "CardTurned", PairFound = "PairFound", PairWrong = "PairWrong", PairsComplete = "PairsComplete";
        /// <summary>Seconds a wrong pair stays face up.</summary>
        public float WrongPairTime = 1.0f;

        private readonly List<PairsCard> registered = new();
        private readonly List<PairsCard> cards = new();
        private readonly HashSet<PairsCard> refused = new();
        private readonly List<PairsCard> up = new();
        private readonly HashSet<PairsCard> found = new();
        private bool waiting;
        private bool settled;

        public int PairCount { get { Settle(); return cards.Count / 2; } }
        public int FoundPairs => found.Count / 2;
        public int Turns { get; private set; }
        public int WrongPairs { get; private set; }
        public bool IsComplete { get { Settle(); return cards.Count > 0 && found.Count == cards.Count; } }
        /// <summary>The cards that play: every card the page named less the refused ones.</summary>
        public IReadOnlyList<PairsCard> Cards { get { Settle(); return cards; } }
        /// <summary>The cards the page named that were refused (logged once each).</summary>
        public IReadOnlyCollection<PairsCard> Refused { get { Settle(); return refused; } }

        public static PairsBoard? For(Component c)
        {
            var page = c.OwnPage();
            if (page is null) return null;
            return page.GameObject.GetComponent<PairsBoard>() ?? page.GameObject.AddComponent<PairsBoard>();
        }

        public void Register(PairsCard card)
        {
            if (registered.Contains(card)) return;
            registered.Add(card);
            settled = false;
        }

        // Judges the cards the page named once they are all there (at the first look at the board after the page
        // registered a card): the kept ones are those of pairs of exactly two cards with their own front and back.
        private void Settle()
        {
            if (settled) return;
            settled = true;
            var page = this.OwnPage();
            var kept = new List<PairsCard>();
            foreach (var card in registered)
            {
                if (!card.Exists()) continue;
                string? problem = string.Equals(card.Front, card.Back, StringComparison.Ordinal) ? "its front and back are the same element"
                    : page?.GetUIElement(card.Front) is null ? "its front '" + Log.Escape(card.Front) + "' is not an element of the page"
                    : page.GetUIElement(card.Back) is null ? "its back '" + Log.Escape(card.Back) + "' is not an element of the page"
                    : null;
                if (problem is null) kept.Add(card);
                else Refuse(card, problem);
            }
            foreach (var pair in kept.GroupBy(c => c.Pair, StringComparer.Ordinal).Where(g => g.Count() != 2).ToList())
                foreach (var card in pair)
                {
                    kept.Remove(card);
                    Refuse(card, "the pair '" + Log.Escape(pair.Key) + "' has " + pair.Count() + " cards, a pair needs 2");
                }
            // Past the bound whole pairs are left out, so every kept pair still has its two cards.
            foreach (var pair in kept.GroupBy(c => c.Pair, StringComparer.Ordinal).Skip(MaxCards / 2).ToList())
                foreach (var card in pair)
                {
                    kept.Remove(card);
                    Refuse(card, "the board already holds " + MaxCards + " cards, the limit");
                }
            cards.Clear();
            cards.AddRange(kept);
            up.RemoveAll(c => !cards.Contains(c));
            found.RemoveWhere(c => !cards.Contains(c));
        }

        private void Refuse(PairsCard card, string why)
        {
            if (refused.Add(card)) Log.Error("PairsBoard - the card '" + Log.Escape(card.Pair) + "' (" + Log.Escape(card.Back) + ") is left out: " + why);
        }

        public bool IsUp(PairsCard card) => up.Contains(card) || found.Contains(card);

        public void Turn(PairsCard card)
        {
            Settle();
            if (!cards.Contains(card) || waiting || IsUp(card) || IsComplete) return;
            up.Add(card);
            Turns++;
            card.Show(true);
            Signal(CardTurned);
            if (up.Count < 2) return;
            var (a, b) = (up[0], up[1]);
            if (string.Equals(a.Pair, b.Pair, StringComparison.Ordinal))
            {
                found.Add(a);
                found.Add(b);
                up.Clear();
                Signal(PairFound);
                if (IsComplete) Signal(PairsComplete);
            }
            else
            {
                WrongPairs++;
                Signal(PairWrong);
                waiting = true;
                StartCoroutine(TurnBack(a, b));
            }
        }

        private IEnumerator TurnBack(PairsCard a, PairsCard b)
        {
            yield return new WaitForSeconds(WrongPairTime);
            a.Show(false);
            b.Show(false);
            up.Clear();
            waiting = false;
        }

        private void Signal(string signal)
        {
            Log.Info("PairsBoard - " + signal);
            this.OwnPage()?.BroadcastSignal(signal);
        }
    }
}
