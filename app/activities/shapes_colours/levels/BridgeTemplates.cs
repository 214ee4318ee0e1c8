/*
 * Builds the parts of a bridge level in code and registers a builder for each with
 * LevelKindTemplates under a name starting with Prefix. Register has to run before those names can
 * be spawned. A slot and the block that fits it take their size from the same Width(set, size), so
 * the clearance between them holds as long as both keep using it. Meshes go through
 * ShapesTemplates.Cached, under keys that carry the side or the set and size, because the outlines
 * differ between them.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The bridge templates, built in code: two grassy banks (each with its origin at the edge facing the gap), and two
    /// sets of three sizes of slot (a frame over a strip of the stream) and the block that fits it, planks and bricks.
    /// </summary>
    public static class BridgeTemplates
    {
        public const string Prefix = ShapesTemplates.Root + "Bridge/";
        public const string LeftPlatform = Prefix + "LeftPlatform";
        public const string RightPlatform = Prefix + "RightPlatform";
        /// <summary>
        /// Width and BuildBlock treat any set other than 0 as the second one, so a higher count
        /// alone would only repeat its widths and bricks.
        /// </summary>
        public const int Sets = 2;
        public const int Sizes = 3;
        public const float Depth = 1.8f;
        public const float BlockHeight = 0.22f;

        /// <summary>
        /// Set 0 gives widths 1.0, 1.5 and 2.0; set 1 gives 0.9, 1.35 and 1.8.
        /// </summary>
        public static float Width(int set, int size) => set == 0 ? 1.0f + 0.5f * size : 0.9f + 0.45f * size;

        public static string Slot(int set, int size) => Prefix + "Slot_" + set + "_" + size;

        public static string Block(int set, int size) => Prefix + "Block_" + set + "_" + size;

        private static readonly Color Water = Color.Hex("#7FCBEF");
        /// <summary>
        /// Planks and Bricks are indexed by size, so each needs at least Sizes entries.
        /// </summary>
        private static readonly Color[] Planks = { Color.Hex("#D9A066"), Color.Hex("#C98B4F"), Color.Hex("#B97A43") };
        private static readonly Color[] Bricks = { Palette.SunnyYellow, Palette.SkyBlue, Palette.BerryPink };

        public static void Register()
        {
            LevelKindTemplates.Add(LeftPlatform, () => BuildPlatform(-1));
            LevelKindTemplates.Add(RightPlatform, () => BuildPlatform(1));
            for (int s = 0; s < Sets; s++)
                for (int z = 0; z < Sizes; z++)
                {
                    // The lambdas capture these copies, not the loop variables, which by the end
                    // of the loops stand at 2 and 3 for every builder sharing them.
                    int set = s, size = z;
                    LevelKindTemplates.Add(Slot(set, size), () => BuildSlot(set, size));
                    LevelKindTemplates.Add(Block(set, size), () => BuildBlock(set, size));
                }
        }

        private static GameObject BuildPlatform(int side)
        {
            var root = new GameObject(side < 0 ? "LeftPlatform" : "RightPlatform");
            // The outline reaches 1.7 either side of its centre, so shifting it by 1.7 puts one
            // edge at x = 0: the left bank spans -3.4 to 0, the right 0 to 3.4.
            var earth = LevelKindTemplates.RoundedRect(1.7f, 1.55f, 0.5f).Select(p => p + new Vector2(side * 1.7f, 0f)).ToArray();
            // Half width 1.62 with the same shift leaves a 0.08 border of earth showing at the
            // gap.
            var grass = LevelKindTemplates.RoundedRect(1.62f, 1.45f, 0.45f).Select(p => p + new Vector2(side * 1.7f, 0f)).ToArray();
            ShapesTemplates.Part("Bank", root.Transform, ShapesTemplates.Cached("bridgeBank" + side, () => ShapeModels.Token(earth, 0.1f, 0.02f)), ShapesTemplates.Lit(Color.Hex("#B98A5E")));
            var top = ShapesTemplates.Part("Grass", root.Transform, ShapesTemplates.Cached("bridgeGrass" + side, () => ShapeModels.Token(grass, 0.16f, 0.04f)), ShapesTemplates.Lit(Color.Hex("#8FD46A")));
            top.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            // Pebbles along the water's edge.
            var pebbles = new MeshKit();
            // Five pebbles from z = -1.2 to 1.2, in alternating greys.
            for (int i = 0; i < 5; i++)
                pebbles.Ellipsoid(new Vector3(side * 0.12f, 0.12f, -1.2f + 0.6f * i), new Vector3(0.16f, 0.1f, 0.13f), i % 2 == 0 ? Color.Hex("#D8D2C4") : Color.Hex("#BFB8A8"), null, 10, 5);
            pebbles.BuildObject("Pebbles", root.Transform, MeshKit.LitWhite);
            return root;
        }

        private static GameObject BuildSlot(int set, int size)
        {
            float w = Width(set, size);
            var root = new GameObject("BridgeSlot_" + set + "_" + size);
            // Inactive until the Hole has its renderer and snapping target, so it never goes live
            // half wired.
            root.SetActive(false);
            var inner = LevelKindTemplates.RoundedRect(w / 2f - 0.08f, Depth / 2f - 0.08f, 0.12f);
            // The ratio that scales the inner half width back up to w / 2: for w = 1 the opening
            // is 0.42 and 0.42 * 1.19 gives 0.5.
            float outer = (w / 2f) / (w / 2f - 0.08f);
            root.AddComponent<MeshFilter>().SharedMesh = ShapesTemplates.Cached("bridgeFrame" + set + "_" + size, () => ShapeModels.Rim(inner, 1f, outer, 0.09f));
            root.AddComponent<MeshRenderer>().SharedMaterial = ShapesTemplates.Lit(Palette.White);
            // The stream is 0.14 wider than the slot on each side and reaches 1.6 front and back
            // against the slot's 0.9, so water shows past the frame.
            var stream = ShapesTemplates.Part("Water", root.Transform, ShapesTemplates.Cached("bridgeWater" + set + "_" + size, () =>
                new MeshKit().Polygon(new Vector3(0f, 0.03f, 0f), LevelKindTemplates.RoundedRect(w / 2f + 0.14f, 1.6f, 0.05f, 1), Water).Build("Stream")), MeshKit.LitWhite);
            stream.Transform.LocalPosition = Vector3.Zero;
            var target = new GameObject("SnappingTarget");
            target.Transform.SetParent(root.Transform, false);
            target.Transform.LocalPosition = new Vector3(0f, BridgeLevelParameters.BlockDrop, 0f);
            var hole = root.AddComponent<Hole>();
            hole.colorBandRenderer = root.GetComponent<MeshRenderer>();
            hole.snappingTarget = target.Transform;
            root.SetActive(true);
            return root;
        }

        private static GameObject BuildBlock(int set, int size)
        {
            float w = Width(set, size);
            var root = new GameObject("BridgeBlock_" + set + "_" + size);
            root.SetActive(false);
            // Inset by 0.1 where the slot's opening is inset by 0.08, which leaves 0.02 of play on
            // each side: for w = 1, half widths 0.4 and 0.42.
            var outline = LevelKindTemplates.RoundedRect(w / 2f - 0.1f, Depth / 2f - 0.1f, set == 0 ? 0.08f : 0.2f);
            var mesh = ShapesTemplates.Cached("bridgeBlock" + set + "_" + size, () => ShapeModels.Token(outline, BlockHeight, 0.05f));
            var body = ShapesTemplates.Part("Body", root.Transform, mesh, ShapesTemplates.Lit(set == 0 ? Planks[size] : Bricks[size]));
            var shadow = LevelKindTemplates.Shadow(root.Transform, w / 2f + 0.25f);
            LevelKindTemplates.DragBox(root, mesh.Bounds, 0.3f);
            var shape = root.AddComponent<Shape>();
            shape.shapeRenderer = body.GetComponent<MeshRenderer>();
            shape.shadowRenderer = shadow.GetComponent<MeshRenderer>();
            shape.adjustDraggingAngle = true;
            root.SetActive(true);
            return root;
        }
    }
}
