/*
 * Builds a level of shape buckets, the items that go in them and optional distractors. BuildLevel
 * picks the shape indices first, since buckets, matching items and distractors all depend on that
 * pick. Items and distractors gather in the inherited shapes list, which is then coloured,
 * shuffled and laid out. SetupDragging comes after that because it walks the filled shapes and
 * holes lists.
 */
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>Buckets by shape: items of the buckets' shapes in many colours, and distractor shapes that fit no bucket.</summary>
    public class BucketShapeLevelParameters : BucketLevelParameters
    {
        [ValueRange(0, 32)]
        public int noOfDistractorShapes;

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Bucket Shapes Level");
            var picked = RandomExtension.GetRandomNumbers(noOfBuckets, labelTextures.Length);
            var buckets = SpawnBuckets(picked, false);
            for (int i = 0; i < noOfShapeItems && picked.Count > 0; i++)
            {
                // Splits the items into nearly equal runs, one per picked shape: 10 items over 3
                // shapes give indices 0-3, 4-6 and 7-9. As i stays below noOfShapeItems, the
                // result stays below picked.Count.
                int type = picked[(int)MathF.Floor((float)i / noOfShapeItems * picked.Count)];
                // The pick is drawn from the label range, so it can exceed the prefab pool; such
                // an item is skipped and the level gets fewer items.
                if (type >= shapesPrefabsPool.Length) continue;
                var item = SpawnTemplate<Shape>(shapesPrefabsPool[type]);
                if (item is null) continue;
                item.matchingShapeIndex = type;
                shapes.Add(item);
            }
            if (noOfDistractorShapes > 0)
            {
                var free = Enumerable.Range(0, shapesPrefabsPool.Length).Where(t => !picked.Contains(t)).ToList();
                if (free.Count == 0) Log.Error("All shapes used. Can't create shape distractors!!!");
                else
                    foreach (int draw in RandomExtension.GetRandomNumbers(noOfDistractorShapes, free.Count))
                    {
                        // The draw is a position in free, not a shape type, so it is mapped
                        // through free here and for matchingShapeIndex.
                        var item = SpawnTemplate<Shape>(shapesPrefabsPool[free[draw]]);
                        if (item is null) continue;
                        item.GameObject.Name += "(Distractor)";
                        item.matchingShapeIndex = free[draw];
                        shapes.Add(item);
                    }
            }
            var colors = RandomExtension.GetRandomNumbers(shapes.Count, shapesColorTextures.Length);
            for (int i = 0; i < shapes.Count && i < colors.Count; i++)
            {
                if (shapes[i].shapeRenderer is { } r) r.Material.MainTexture = shapesColorTextures[colors[i]];
                shapes[i].colorIndex = colors[i];
            }
            // The list still holds runs of one shape with the distractors last; shuffling before
            // the layout mixes them, and each item keeps its own indices.
            RandomExtension.Shuffle(shapes);
            LayoutBuckets(buckets);
            LayoutShapes(shapes);
            SetupDragging();
            MovedOnIfUnfinishable(buckets);
        }

        /// <summary>Every bucket is offered to every item, so a wrong bucket is refused on release and clears the perfect mark.</summary>
        public override void SetupDragging()
        {
            base.SetupDragging();
            foreach (var s in shapes)
                foreach (var h in holes)
                    if (!s.availableHoles.Contains(h)) s.availableHoles.Add(h);
        }
    }
}
