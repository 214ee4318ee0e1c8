/*
 * Builds a colour pattern in which an index into one texture pool is the colour identity shared by
 * holes and discs. BuildLevel spawns a hole and a disc for each pattern position, places the discs
 * that the partial pattern shows and leaves the rest loose among distractors. Dragging is set up
 * after those placements, because it offers only holes that still have room. LevelEnd passes a
 * disc held by a randomly chosen hole to the game controller.
 */
using Wumblet.App.Content;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>A pattern of colours: every element is a colour of one texture pool, shown on the same disc.</summary>
    public class PatternColorLevelParameters : PatternLevelParameters
    {
        public string shapePrefab = "";
        [MaxCount(32)]
        public List<TexturePool> colorTexturesPools = new();

        public override void BuildLevel()
        {
            base.BuildLevel();
            int k = noOfDifferentPatternElements, n = indexPatternFull.Count;
            holes = new List<Hole>();
            shapes = new List<Shape>();
            if (colorTexturesPools.Count == 0 || k == 0)
            {
                MoveOnBecause("no colour pool or no pattern");
                return;
            }
            var pool = colorTexturesPools[Rng.Range(0, colorTexturesPools.Count)];
            var textures = pool.textures ?? Array.Empty<Texture2D>();
            if (textures.Length < k)
            {
                Log.Error("Can't build pattern, not enough textures in colorTexturesPool!!!");
                MoveOnBecause("the colour pool is smaller than the pattern");
                return;
            }
            // Maps pattern elements to texture indices: with a draw of 4, 2 the pattern 0, 1, 0
            // becomes colours 4, 2, 4.
            var elementColors = RandomExtension.GetRandomNumbers(k, textures.Length);
            var loose = new List<Shape>();
            for (int b = 0; b < n; b++)
            {
                var hole = SpawnTemplate<Hole>(holePrefab);
                var shape = SpawnTemplate<Shape>(shapePrefab);
                if (hole is null || shape is null)
                {
                    MoveOnBecause("a spot or a disc template is missing");
                    return;
                }
                hole.Transform.Position = SpotPosition(b, n);
                int c = elementColors[indexPatternFull[b]];
                hole.matchingColorIndex = c;
                holes.Add(hole);
                Paint(shape, textures, c);
                shapes.Add(shape);
                // A partial entry of -1 is a gap whose disc stays loose, so the gap can be filled.
                // Otherwise the disc is placed now; false skips the put-in-hole sound.
                if (indexPatternPartial[b] == -1) loose.Add(shape);
                else ShapePlacedSuccessfully(shape, hole, false);
            }
            float o = cameraSettings.orthographicSize;
            // Needs the holes in position first. An authored size of 10 limits the fitted size to
            // 9 through 15.
            AdjustOrthographicCameraSizeToHoles(1.875f, o - 1f, o + 5f);
            var missing = loose.Select(s => s.matchingColorIndex).Distinct().ToList();
            var candidates = DistractorCandidates(elementColors, missing, textures.Length);
            if (candidates.Count == 0) Log.Error("Cannot generate distractors!!!");
            foreach (int c in RandomExtension.PickRandomItems(candidates, noOfDistractors))
            {
                var extra = SpawnTemplate<Shape>(shapePrefab);
                if (extra is null) continue;
                Paint(extra, textures, c);
                shapes.Add(extra);
                loose.Add(extra);
            }
            // Must follow the placements and the distractors: full holes are skipped, and only
            // discs already in shapes get their dragging distance and holes.
            SetupDragging();
            // The layout follows list order, so without the shuffle the distractors would sit
            // together at the end.
            RandomExtension.Shuffle(loose);
            AutoLayoutShapesMethodOne(loose, 1f, 7f, -13f);
            foreach (var s in loose) s.Transform.Position += new Vector3(0f, 0f, Rng.Range(-1.5f, 1.5f));
        }

        private static void Paint(Shape shape, Texture2D[] textures, int c)
        {
            shape.matchingColorIndex = c;
            shape.colorIndex = c;
            // A disc without a renderer keeps its indices but shows no colour.
            if (shape.shapeRenderer is { } r) r.Material.MainTexture = textures[c];
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("PatternColorLevelParameters --> ShapePlacedSuccessfully");
        }

        /// <summary>The character knocks the disc of a random spot away.</summary>
        public override void LevelEnd()
        {
            if (holes.Count == 0) return;
            var hole = holes[Rng.Range(0, holes.Count)];
            if (hole.content.Count > 0) GameController.In(App)?.ColorPatternsLevelEnd(hole.content[0]);
        }
    }
}
