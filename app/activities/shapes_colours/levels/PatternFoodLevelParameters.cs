using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A pattern of foods: every element is a food of the pool. The food at the last position must be big enough to
    /// hide the title character, which eats its way out of it at the end.
    /// </summary>
    public class PatternFoodLevelParameters : PatternLevelParameters
    {
        /// <summary>Draws of the element foods before the level gives up on a big-enough last food.</summary>
        public const int MaxFoodDraws = 64;

        [MaxCount(64)]

        public string[] foodPrefabsPool = Array.Empty<string>();

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Level: PatternFoodLevelParameters");
            int k = noOfDifferentPatternElements, n = indexPatternFull.Count;
            holes = new List<Hole>();
            shapes = new List<Shape>();
            if (k == 0)
            {
                MoveOnBecause("the pattern is empty");
                return;
            }
            if (foodPrefabsPool.Length < k)
            {
                Log.Error("Can't build pattern, not enough foods in foodPrefabsPool!!!");
                MoveOnBecause("the food pool is smaller than the pattern");
                return;
            }
            var elementFoods = DrawElementFoods(k, indexPatternFull[n - 1]);
            var loose = new List<Shape>();
            for (int b = 0; b < n; b++)
            {
                var hole = SpawnTemplate<Hole>(holePrefab);
                int f = elementFoods[indexPatternFull[b]];
                var food = SpawnTemplate<Shape>(foodPrefabsPool[f]);
                if (hole is null || food is null)
                {
                    MoveOnBecause("a spot or a food template is missing");
                    return;
                }
                hole.Transform.Position = SpotPosition(b, n);
                hole.matchingColorIndex = f;
                holes.Add(hole);
                food.matchingColorIndex = f;
                shapes.Add(food);
                if (indexPatternPartial[b] == -1) loose.Add(food);
                else ShapePlacedSuccessfully(food, hole, false);
            }
            float o = cameraSettings.orthographicSize;
            AdjustOrthographicCameraSizeToHoles(3.75f, o - 1f, o + 5f);
            var missing = loose.Select(s => s.matchingColorIndex).Distinct().ToList();
            var candidates = DistractorCandidates(elementFoods, missing, foodPrefabsPool.Length);
            if (candidates.Count == 0) Log.Error("Cannot generate distractors!!!");
            foreach (int f in RandomExtension.PickRandomItems(candidates, noOfDistractors))
            {
                var extra = SpawnTemplate<Shape>(foodPrefabsPool[f]);
                if (extra is null) continue;
                extra.matchingColorIndex = f;
                shapes.Add(extra);
                loose.Add(extra);
            }
            SetupDragging();
            RandomExtension.Shuffle(loose);
            AutoLayoutShapesMethodOne(loose, 1.5f, 7f, -13f);
        }

        /// <summary>
        /// The element foods: distinct pool indices, drawn again until the food of the last position's element is big
        /// enough to hide the character. A pool with no such food can never satisfy the draw: that is logged once and
        /// the first draw is used; a pool whose big foods the draws keep missing stops after
        /// <see cref="MaxFoodDraws"/> tries with the big food put in by hand.
        /// </summary>
        public List<int> DrawElementFoods(int k, int lastElement)
        {
            var big = Enumerable.Range(0, foodPrefabsPool.Length).Where(IsBigEnough).ToList();
            var draw = RandomExtension.GetRandomNumbers(k, foodPrefabsPool.Length);
            if (big.Count == 0)
            {
                Log.Error("PatternFoodLevelParameters::BuildLevel - no food of the pool is big enough to hide the wumblet; the pattern is built without one");
                return draw;
            }
            for (int tries = 1; !big.Contains(draw[lastElement]) && tries < MaxFoodDraws; tries++)
                draw = RandomExtension.GetRandomNumbers(k, foodPrefabsPool.Length);
            if (!big.Contains(draw[lastElement]))
            {
                int swap = draw.IndexOf(big[0]);
                if (swap >= 0) draw[swap] = draw[lastElement];
                draw[lastElement] = big[0];
            }
            return draw;
        }

        /// <summary>Whether the pool's food template carries a food big enough to hide the character.</summary>
        private bool IsBigEnough(int index)
        {
            var probe = SpawnProbe(foodPrefabsPool[index]);
            bool big = probe?.GetComponent<Food>()?.isBigEnoughToHideWumblet == true;
            if (probe is not null) Destroy(probe);
            return big;
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("PatternFoodLevelParameters --> ShapePlacedSuccessfully");
        }

        /// <summary>The character eats its way out of the food of the last spot.</summary>
        public override void LevelEnd()
        {
            if (holes.Count == 0 || holes[^1].content.Count == 0) return;
            GameController.In(App)?.FoodPatternsLevelEnd(holes[^1].content[0]);
        }
    }
}
