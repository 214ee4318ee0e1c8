using System.Collections;
using Wumblet.Engine;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The judge of a pairs page (one per page, on the page's object): which cards are face up, which pairs are found,
    /// and when a wrong pair turns back. Touches while a wrong pair is still showing are ignored.
    /// </summary>
    public sealed class PairsBoard : Behaviour
    {
        public const string CardTurned = "CardTurned", PairFound = "PairFound", PairWrong = "PairWrong", PairsComplete = "PairsComplete";
        /// <summary>Seconds a wrong pair stays face up.</summary>
        public float WrongPairTime = 1.0f;

        private readonly List<PairsCard> cards = new();
        private readonly List<PairsCard> up = new();
        private readonly HashSet<PairsCard> found = new();
        private bool waiting;

        public int PairCount => cards.Select(c => c.Pair).Distinct(StringComparer.Ordinal).Count();
        public int FoundPairs => found.Count / 2;
        public int Turns { get; private set; }
        public int WrongPairs { get; private set; }
        public bool IsComplete => cards.Count > 0 && found.Count == cards.Count;
        public IReadOnlyList<PairsCard> Cards => cards;

        public static PairsBoard? For(Component c)
        {
            var page = c.OwnPage();
            if (page is null) return null;
            return page.GameObject.GetComponent<PairsBoard>() ?? page.GameObject.AddComponent<PairsBoard>();
        }

        public void Register(PairsCard card) { if (!cards.Contains(card)) cards.Add(card); }

        public bool IsUp(PairsCard card) => up.Contains(card) || found.Contains(card);

        public void Turn(PairsCard card)
        {
            if (waiting || IsUp(card) || IsComplete) return;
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
