/*
 * Sets up a level where items go into the bucket of their colour. BuildLevel picks the bucket
 * colours, shares the items out among them, adds distractors in the colours left over, then
 * shades, shuffles and lays everything out. Buckets and items match on matchingColorIndex, with
 * matchingShapeIndex at -1 on both sides; the base class uses that pair to tell when a bucket is
 * filled.
 */
using Wumblet.App.Content;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>Buckets by colour: items of the buckets' colours (optionally in different shades) and distractor colours.</summary>
    public class BucketColorLevelParameters : BucketLevelParameters
    {
        public const int Shades = 7;

        public bool shaded;
        [ValueRange(0, 32)]
        public int noOfDistractorColors;

        /// <summary>The shade columns (of seven) that the items of one colour show, by how many there are.</summary>
        public static int[] ShadesFor(int m) => m switch
        {
            <= 0 => Array.Empty<int>(),
            1 => new[] { 3 },
            2 => new[] { 2, 4 },
            3 => new[] { 1, 3, 5 },
            4 => new[] { 1, 3, 4, 5 },
            5 => new[] { 1, 2, 3, 4, 5 },
            6 => new[] { 1, 2, 3, 4, 5, 6 },
            _ => new[] { 0, 1, 2 }.Concat(Enumerable.Repeat(3, m - 6)).Concat(new[] { 4, 5, 6 }).ToArray(),
        };

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Bucket Colors Level");
            var picked = RandomExtension.GetRandomNumbers(noOfBuckets, labelTextures.Length);
            var buckets = SpawnBuckets(picked, true);
            var types = RandomExtension.GetRandomNumbers(noOfShapeItems, shapesPrefabsPool.Length);
            for (int i = 0; i < types.Count && picked.Count > 0; i++)
            {
                var item = SpawnTemplate<Shape>(shapesPrefabsPool[types[i]]);
                if (item is null) continue;
                // Splits the items into even runs, one for each bucket: five items and two buckets
                // give 0, 0, 0, 1, 1.
                int color = picked[(int)MathF.Floor((float)i / types.Count * picked.Count)];
                item.matchingColorIndex = color;
                item.matchingShapeIndex = -1;
                Paint(item, color);
                item.colorIndex = color;
                shapes.Add(item);
            }
            if (noOfDistractorColors > 0 && types.Count > 0)
            {
                // Distractors take only colours without a bucket, so they never count as belonging
                // to one; with no colour left over this list is empty.
                var free = Enumerable.Range(0, labelTextures.Length).Where(c => !picked.Contains(c)).ToList();
                var draws = RandomExtension.GetRandomNumbers(noOfDistractorColors, free.Count);
                for (int i = 0; i < draws.Count; i++)
                {
                    // Spreads the distractors over the item types in use: two draws over four
                    // types take types 0 and 2.
                    int type = types[(int)MathF.Floor((float)i / draws.Count * types.Count)];
                    var item = SpawnTemplate<Shape>(shapesPrefabsPool[type]);
                    if (item is null) continue;
                    int color = free[draws[i]];
                    item.matchingColorIndex = color;
                    item.matchingShapeIndex = -1;
                    Paint(item, color);
                    shapes.Add(item);
                }
            }
            // Runs once the distractors are in, so that group sizes are final, and before the
            // shuffle, which then mixes the shades as well as the colours.
            if (shaded) ApplyShades();
            RandomExtension.Shuffle(shapes);
            LayoutBuckets(buckets);
            LayoutShapes(shapes);
            SetupDragging();
            // Comes last because it counts the finished buckets and items.
            MovedOnIfUnfinishable(buckets);
        }

        /// <summary>Each colour's items, in list order, take the shade columns of their group size.</summary>
        public void ApplyShades()
        {
            for (int c = 0; c < shapesColorTextures.Length; c++)
            {
                var group = shapes.Where(s => s.matchingColorIndex == c).ToList();
                // Holds exactly one column for each item: nine items get 0, 1, 2, 3, 3, 3, 4, 5,
                // 6.
                var shade = ShadesFor(group.Count);
                for (int j = 0; j < group.Count; j++)
                    if (group[j].shapeRenderer is { } r)
                    {
                        // Shows one seventh of the texture's width; the offset picks the column,
                        // so a pair of items starts at 2/7 and 4/7.
                        r.Material.MainTextureScale = new Vector2(1f / Shades, 1f);
                        r.Material.MainTextureOffset = new Vector2(shade[j] / (float)Shades, 0f);
                    }
            }
        }

        private void Paint(Shape item, int color)
        {
            // A colour without a texture leaves the item's material as it was.
            if (item.shapeRenderer is { } r && color >= 0 && color < shapesColorTextures.Length) r.Material.MainTexture = shapesColorTextures[color];
        }
    }
}
