using Wumblet.App.Content;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Base of the pattern levels: a row of spots holding a repeating sequence (given as text, "ababab") with some
    /// places empty ("ababa?"); the child completes it from a pile that holds distractors too. The kinds choose what an
    /// element is (a colour, a food); the placement and the end test live here. The title character stays out of the
    /// level until its ending brings it in.
    /// </summary>
    public class PatternLevelParameters : LevelParameters
    {
        public static readonly Vector3 AwayPosition = new(0f, 0f, -200f);
        public const float Spacing = 2.5f;

        public string patternFull = "ababab";
        public string patternPartial = "ababa?";
        [ValueRange(0, 32)]
        public int noOfDistractors;
        public bool patternOnlyDistractors = true;
        public string holePrefab = "";

        private readonly List<int> _indexPatternFull = new();
        private readonly List<int> _indexPatternPartial = new();

        public int noOfDifferentPatternElements { get; private set; }
        public List<int> indexPatternFull => _indexPatternFull;
        public List<int> indexPatternPartial => _indexPatternPartial;

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Level: PatternLevelParameters");
            ParsePattern();
            SendCharacterAway(disableAgent: true);
        }

        /// <summary>
        /// The elements are the distinct characters of the full sequence (case folded) in order of first appearance; a
        /// position of the partial sequence whose character is no element is empty (-1).
        /// </summary>
        public void ParsePattern()
        {
            string full = (patternFull ?? "").ToLowerInvariant();
            string partial = (patternPartial ?? "").ToLowerInvariant();
            var elements = new List<char>();
            foreach (char c in full)
                if (!elements.Contains(c)) elements.Add(c);
            _indexPatternFull.Clear();
            _indexPatternPartial.Clear();
            for (int i = 0; i < full.Length; i++)
            {
                _indexPatternFull.Add(elements.IndexOf(full[i]));
                // A partial sequence shorter than the full one leaves its missing positions empty.
                _indexPatternPartial.Add(i < partial.Length ? elements.IndexOf(partial[i]) : -1);
            }
            noOfDifferentPatternElements = elements.Count;
        }

        protected void SendCharacterAway(bool disableAgent)
        {
            if (WumbletController.In(App) is not { } w) return;
            if (disableAgent)
            {
                w.interactable = false;
                if (w.Agent is { } agent) agent.Enabled = false;
            }
            w.Transform.Position = AwayPosition;
        }

        /// <summary>The position of spot b of n along the row, centred on x = 0.</summary>
        public static Vector3 SpotPosition(int b, int n) => new(Spacing * (b - (n - 1) / 2f), 0f, 0f);

        /// <summary>
        /// The distractor candidates among the element values: with <see cref="patternOnlyDistractors"/> the sequence's
        /// own elements that are not missing, cycled until there are max(distractors, elements - missing) of them (all
        /// elements when every one is missing); otherwise every value of the pool that is not missing, ascending.
        /// </summary>
        public List<int> DistractorCandidates(List<int> elementValues, List<int> missing, int poolCount)
        {
            var candidates = new List<int>();
            if (patternOnlyDistractors)
            {
                var excluded = missing.Count == elementValues.Count ? new List<int>() : missing;
                int d = Math.Max(noOfDistractors, elementValues.Count - excluded.Count);
                if (elementValues.All(excluded.Contains)) return candidates;
                while (candidates.Count < d)
                    foreach (int v in elementValues)
                    {
                        if (candidates.Count >= d) break;
                        if (!excluded.Contains(v)) candidates.Add(v);
                    }
            }
            else
                for (int v = 0; v < poolCount; v++)
                    if (!missing.Contains(v)) candidates.Add(v);
            return candidates;
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("PatternLevelParameters --> ShapePlacedSuccessfully");
            var target = hole.SnapTarget;
            shape.Transform.Position = target.Position;
            shape.Transform.SetParent(target, true);
            if (shape.adjustDraggingAngle) shape.Transform.Rotation = target.Rotation;
            shape.EnableShadow(true);
            if (hole is GroundCircle circle) circle.circleRenderer?.GameObject.SetActive(false);
            foreach (var s in shapes) s.availableHoles.Remove(hole);
            if (!testForLevelEnd || holes.Any(h => h.content.Count == 0)) return;
            Log.Info("Level Done!");
            OnInteractionCompleted();
            SendCharacterAway(disableAgent: false);
            LevelEnd();
        }

        public override void OnInteractionCompleted()
        {
            if (completedLevelPerfectly) SceneLoader.numPerfectLevelCompletions++;
            else SceneLoader.numPerfectLevelCompletions = 0;
        }
    }
}
