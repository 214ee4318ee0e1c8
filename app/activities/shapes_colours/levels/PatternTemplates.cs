/*
 * Registers two code-built templates under string keys, so that a level naming the key can spawn
 * the object without an asset. Register hands BuildSpot and BuildDisc over as delegates and has to
 * run before a level asks for either key. Each builder assembles an inactive root, adds the
 * visible parts, wires their renderers into the component the level works with (GroundCircle or
 * Shape), and activates the root last. Meshes go through a named cache, so repeated builds share
 * them.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>The spot of one pattern position (a ring on a soft pad) and the colour disc of the colour patterns.</summary>
    public static class PatternTemplates
    {
        public const string Spot = ShapesTemplates.Root + "Patterns/Spot";
        public const string Disc = ShapesTemplates.Root + "Patterns/Disc";
        public const float DiscRadius = 0.9f;

        public static void Register()
        {
            LevelKindTemplates.Add(Spot, BuildSpot);
            LevelKindTemplates.Add(Disc, BuildDisc);
        }

        private static GameObject BuildSpot()
        {
            var root = new GameObject("PatternSpot");
            root.SetActive(false);
            var pad = ShapesTemplates.Part("Pad", root.Transform, ShapesTemplates.Cached("patternPad", () =>
                new MeshKit().Disc(new Vector3(0f, 0.018f, 0f), Vec3.Up, 1.12f, Color.Hex("#FFF4DA"), 36).Build("PatternPad")), MeshKit.LitWhite);
            // The ring is an object of its own, apart from the pad, because PatternLevelParameters
            // switches off the circleRenderer's object once the spot is filled while the pad stays
            // visible.
            var ring = ShapesTemplates.Part("Circle", root.Transform, ShapesTemplates.Cached("patternRing", () =>
            {
                var k = new MeshKit();
                // A ring of soft dots: where a disc or a food belongs.
                for (int i = 0; i < 18; i++)
                {
                    // Eighteen dots stand 20 degrees apart; at distance 0.95 with a half-width of
                    // 0.09 they reach 1.04, inside the pad's 1.12.
                    float a = MathF.Tau * i / 18f;
                    k.Ellipsoid(new Vector3(MathF.Cos(a) * 0.95f, 0.03f, MathF.Sin(a) * 0.95f), new Vector3(0.09f, 0.03f, 0.09f), Palette.SoftInk, null, 8, 3);
                }
                return k.Build("PatternRing");
            }), MeshKit.LitWhite);
            var spot = root.AddComponent<GroundCircle>();
            spot.circleRenderer = ring.GetComponent<MeshRenderer>();
            spot.colorBandRenderer = pad.GetComponent<MeshRenderer>();
            var target = new GameObject("SnappingTarget");
            target.Transform.SetParent(root.Transform, false);
            // Slightly above the pad's 0.018, so a disc brought to this target does not share the
            // pad's plane.
            target.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            spot.snappingTarget = target.Transform;
            root.SetActive(true);
            return root;
        }

        private static GameObject BuildDisc()
        {
            var root = new GameObject("PatternDisc");
            root.SetActive(false);
            // Scales the outline by 0.9 / 0.62, about 1.45, so a point 0.62 from the centre lands
            // at DiscRadius; the shadow below is sized from the same constant.
            var outline = ShapeOutlines.Outline(0).Select(p => p * (DiscRadius / 0.62f)).ToArray();
            var mesh = ShapesTemplates.Cached("patternDisc", () => ShapeModels.Token(outline, 0.34f, 0.08f));
            var body = ShapesTemplates.Part("Body", root.Transform, mesh, ShapesTemplates.Lit(Palette.White));
            var shadow = LevelKindTemplates.Shadow(root.Transform, DiscRadius + 0.12f);
            LevelKindTemplates.DragBox(root, mesh.Bounds, 0.2f);
            var shape = root.AddComponent<Shape>();
            shape.shapeRenderer = body.GetComponent<MeshRenderer>();
            shape.shadowRenderer = shadow.GetComponent<MeshRenderer>();
            root.SetActive(true);
            return root;
        }
    }
}
