/*
 * Builds a row in which each place and its pillar share a shade index, shown by sliding one
 * texture strip along the pillar. BuildLevel picks a column, a strip and a pattern, creates places
 * and pillars in parallel lists, then stands the non-zero entries and lines up the rest in front.
 * ShapePlacedSuccessfully serves both those initial placements and the child's own, and passes the
 * place's shadow on to the pillar. PillarRows decides when the row is complete, asked after a
 * child's placement and again when the character has walked in.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A row of pillars of one colour ordered by shade, light to dark or dark to light, with some places empty; the
    /// complete row falls like dominoes. The first play shows the first pattern, replays one of the others.
    /// </summary>
    public class PillarsShadedLevelParameters : LevelParameters
    {
        public const float PlaceSpacing = 1.73f;
        public const float RowDepth = 2.1f;
        /// <summary>
        /// The strip textures must hold this many equal columns side by side, since the texture
        /// scale and offset are computed from it.
        /// </summary>
        public const int Shades = 7;
        /// <summary>
        /// Distance from a shaded pillar's middle to its foot. PillarTemplates derives the column
        /// height and the target height from it, so changing it here keeps the three in step.
        /// </summary>
        public const float ShadowDrop = 1.377f;

        /// <summary>One candidate row: non-zero entries stand from the start, zero entries are loose.</summary>
        public sealed class Pattern
        {
            public int[] pattern = Array.Empty<int>();
        }

        public List<Pattern> patterns = new();
        public GradientDirection gradientDirection = GradientDirection.LightToDark;
        public string holePrefab = "";
        public string[] pillarPrefabs = Array.Empty<string>();
        public Texture2D[] shadedTexturesPool = Array.Empty<Texture2D>();

        /// <summary>The pattern of this play: entry 0 on a first play, another entry on a replay (entry 0 when it is the only one).</summary>
        public int[] ChoosePattern()
        {
            if (patterns.Count == 0) return Array.Empty<int>();
            // The upper bound is exclusive: with 4 patterns a replay draws 1, 2 or 3. A lone
            // pattern has to skip the draw, as the range from 1 to 1 would be empty.
            int index = isFirstPlayOfLevel || patterns.Count == 1 ? 0 : Rng.Range(1, patterns.Count);
            return patterns[index].pattern ?? Array.Empty<int>();
        }

        /// <summary>The shade of place i of n: spread over the seven shades in the row's direction.</summary>
        public int ShadeOf(int i, int n)
        {
            // Mirrors the position for the other direction. With n = 5 light to dark gives shades
            // 0, 1, 2, 4, 5 and dark to light 5, 4, 2, 1, 0. Rows longer than seven repeat a
            // shade, and those pillars then carry the same matchingColorIndex. n must be above
            // zero, which BuildLevel checks first.
            int p = gradientDirection == GradientDirection.LightToDark ? i : n - i - 1;
            return (int)MathF.Floor((float)p / n * Shades);
        }

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Pillars Shaded Level");
            holes = new List<Hole>();
            shapes = new List<Shape>();
            if (pillarPrefabs.Length == 0 || shadedTexturesPool.Length == 0)
            {
                MoveOnBecause("no pillar or no shade strip");
                return;
            }
            // Column and strip are drawn once, outside the loop, so the pillars of a row differ in
            // shade alone.
            string pillarTemplate = pillarPrefabs[Rng.Range(0, pillarPrefabs.Length)];
            var strip = shadedTexturesPool[Rng.Range(0, shadedTexturesPool.Length)];
            var row = ChoosePattern();
            int n = row.Length;
            if (n == 0)
            {
                MoveOnBecause("no pattern");
                return;
            }
            // Distance between the first and last place; subtracting half of it centres the row.
            // Five places give 6.92, so x runs from -3.46 to 3.46.
            float w = PlaceSpacing * (n - 1);
            for (int i = 0; i < n; i++)
            {
                int shade = ShadeOf(i, n);
                var place = SpawnTemplate<Hole>(holePrefab);
                var pillar = SpawnTemplate<Shape>(pillarTemplate);
                if (place is null || pillar is null)
                {
                    MoveOnBecause("a place or a pillar template is missing");
                    return;
                }
                place.Transform.Position = new Vector3(PlaceSpacing * i - w / 2f, place.Transform.Position.Y, RowDepth);
                // A placed pillar takes over its target's rotation, so this small turn carries
                // through to the standing row.
                place.Transform.Rotation = Quat.Euler(0f, Rng.Range(-10f, 10f), 0f);
                place.matchingColorIndex = shade;
                holes.Add(place);
                pillar.matchingColorIndex = shade;
                if (pillar.shapeRenderer is { } r)
                {
                    r.Material.MainTexture = strip;
                    // Shows one seventh of the strip, starting at the shade's column: shade 4
                    // covers 4/7 to 5/7 of its width.
                    r.Material.MainTextureScale = new Vector2(1f / Shades, 1f);
                    r.Material.MainTextureOffset = new Vector2(shade / (float)Shades, 0f);
                }
                shapes.Add(pillar);
            }
            var trigger = new GameObject("Trigger");
            CloneObjectsController.In(App).AddClone(trigger);
            // One spacing beyond the last place: for five places x = 8.65 - 3.46 = 5.19. As a
            // trigger, the sphere reports overlaps without stopping a falling pillar.
            trigger.Transform.Position = new Vector3(PlaceSpacing * n - w / 2f, 0f, RowDepth);
            var sphere = trigger.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            sphere.IsTrigger = true;
            SetupDragging();
            var loose = new List<Shape>();
            for (int i = 0; i < n; i++)
            {
                if (row[i] != 0)
                {
                    shapes[i].Transform.Position = holes[i].Transform.Position;
                    shapes[i].Transform.Rotation = holes[i].Transform.Rotation;
                    // Passing false keeps the level from ending while it is still being built.
                    ShapePlacedSuccessfully(shapes[i], holes[i], false);
                }
                else loose.Add(shapes[i]);
            }
            int m = loose.Count;
            for (int j = 0; j < m; j++)
            {
                var t = loose[j].Transform;
                // Centred like the row but 2.5 apart: three loose pillars stand at -2.5, 0 and
                // 2.5. The height is kept because the pivot is not at the foot.
                t.Position = new Vector3(2.5f * (j - (m - 1) / 2f), t.Position.Y, -5.6f);
                var e = t.EulerAngles;
                // Replaces only the yaw, with a value between 20 and 70 degrees, and leaves the
                // other two angles alone.
                t.EulerAngles = new Vector3(e.X, 45f + Rng.Range(-25f, 25f), e.Z);
            }
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("PillarsShadedLevelParameters --> ShapePlacedSuccessfully");
            var target = hole.SnapTarget;
            shape.Transform.Position = target.Position;
            shape.Transform.Rotation = target.Rotation;
            // Hides the pillar's own shadow. This must come before shadowRenderer is reassigned
            // below, or it would hide the place's shadow instead.
            shape.shadowRenderer?.GameObject.SetActive(false);
            if (hole is GroundCircle { shadowRenderer: { } placeShadow })
            {
                placeShadow.GameObject.SetActive(true);
                var holder = new GameObject("ShadowHolder");
                CloneObjectsController.In(App).AddClone(holder);
                holder.Transform.SetParent(shape.Transform, false);
                // Puts the holder at the pillar's foot, since the origin is at mid-height;
                // parenting without keeping the world pose makes the offset relative to the
                // pillar.
                holder.Transform.LocalPosition = new Vector3(0f, -ShadowDrop, 0f);
                // Keeps the world pose, so the shadow stays where it lay on the ground and from
                // then on moves with the pillar.
                placeShadow.Transform.SetParent(holder.Transform, true);
                shape.shadowRenderer = placeShadow;
            }
            PillarRows.Withdraw(this, hole);
            if (testForLevelEnd) PillarRows.EndWhenComplete(this);
        }

        public override void OnWumbletWalkedIn() => PillarRows.EndWhenComplete(this);

        /// <summary>
        /// PillarRows calls this just before the domino ending: a perfect level adds one to the
        /// running count, any other sets it back to zero.
        /// </summary>
        public override void OnInteractionCompleted() => PillarRows.CountCompletion(this);
    }
}
