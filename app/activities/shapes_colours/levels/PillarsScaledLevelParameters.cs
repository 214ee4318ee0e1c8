/*
 * Lays out a centred row of places, makes one pillar for each, stands those whose pattern entry is
 * non-zero and scatters the rest in front. BuildLevel fills holes and shapes in parallel, so index
 * i means the same position in pattern, holes and shapes. Both the initial placement and the
 * child's moves go through ShapePlacedSuccessfully, and only the latter test for the end. The end
 * check and the completion count are delegated to PillarRows.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Activities.ShapesColours;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A row of pillars ordered by size with some places empty; the child stands the loose pillars in their places, and
    /// the complete row falls like dominoes when the title character pushes the first.
    /// </summary>
    public class PillarsScaledLevelParameters : LevelParameters
    {
        public const float PlaceSpacing = 1.77f;
        public const float RowDepth = 4.09f;

        public int[] pattern = Array.Empty<int>();
        public ScaleDirection scaleDirection = ScaleDirection.Descending;
        public string holePrefab = "";
        public string[] pillarPrefabsPool = Array.Empty<string>();
        public Texture2D[] colorTexturesPool = Array.Empty<Texture2D>();
        public bool variableColors;

        public override void BuildLevel()
        {
            base.BuildLevel();
            holes = new List<Hole>();
            shapes = new List<Shape>();
            int n = pattern.Length;
            if (n == 0 || pillarPrefabsPool.Length == 0)
            {
                MoveOnBecause("no places or no pillars");
                return;
            }
            // With variableColors the draws are distinct until the pool runs out; otherwise one
            // draw is repeated for the whole row. An empty pool gives variableColors an empty
            // list, which the count check below tolerates.
            var colors = variableColors
                ? RandomExtension.GetRandomNumbers(n, colorTexturesPool.Length)
                : Enumerable.Repeat(Rng.Range(0, colorTexturesPool.Length), n).ToList();
            for (int i = 0; i < n; i++)
            {
                // Spreads the pool over the row: 7 places and 5 pillars give sizes 0, 0, 1, 2, 2,
                // 3, 4. The float cast matters, since integer division would make each one 0. As i
                // / n stays below 1, the index stays inside the pool.
                int size = (int)MathF.Floor((float)i / n * pillarPrefabsPool.Length);
                var hole = SpawnTemplate<Hole>(holePrefab);
                var pillar = SpawnTemplate<Shape>(pillarPrefabsPool[size]);
                if (hole is null || pillar is null)
                {
                    MoveOnBecause("a place or a pillar template is missing");
                    return;
                }
                // Five places land at x = -3.54, -1.77, 0, 1.77 and 3.54.
                hole.Transform.Position = new Vector3(PlaceSpacing * (i - (n - 1) / 2f), 0f, RowDepth);
                hole.matchingSizeIndex = size;
                holes.Add(hole);
                pillar.matchingSizeIndex = size;
                if (i < colors.Count && pillar.shapeRenderer is { } r) r.Material.MainTexture = colorTexturesPool[colors[i]];
                shapes.Add(pillar);
            }
            // Comes after both lists are full and before the first placement, because placing a
            // pillar already removes its hole from the shapes' availableHoles.
            SetupDragging();
            var loose = new List<Shape>();
            for (int i = 0; i < n; i++)
                if (pattern[i] != 0) ShapePlacedSuccessfully(shapes[i], holes[i], false);
                else loose.Add(shapes[i]);
            RandomExtension.Shuffle(loose);
            AutoLayoutShapesMethodOne(loose, loose.Count < 5 ? 1.5f : 3f, 3f, -6f);
            foreach (var s in loose)
            {
                // Added on top of the positions the layout has just set, so it has to follow the
                // layout call.
                s.Transform.Position += new Vector3(0f, 0f, Rng.Range(-0.5f, 0.5f));
                s.Transform.Rotate(new Vector3(0f, Rng.Range(-12f, 12f), 0f), false);
            }
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            shape.Transform.Position = hole.SnapTarget.Position;
            shape.EnableShadow(true);
            if (shape.GetComponent<Collider>() is { } col) col.Enabled = true;
            shape.shadowRenderer?.GameObject.SetActive(true);
            PillarRows.Withdraw(this, hole);
            if (testForLevelEnd) PillarRows.EndWhenComplete(this);
        }

        /// <summary>
        /// Repeats the end check because the child may fill the last place before the character is
        /// there; endTaken keeps the two routes from ending the level twice.
        /// </summary>
        public override void OnWumbletWalkedIn() => PillarRows.EndWhenComplete(this);

        public override void OnInteractionCompleted() => PillarRows.CountCompletion(this);
    }
}
