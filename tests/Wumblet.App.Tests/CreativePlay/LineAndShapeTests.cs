/*
 * Builds lines, shadows and cut-out shapes from outlines of a few points and compares their
 * vertices, indices and texture coordinates with values worked out by hand. Each test starts its
 * own AppTestHost before making any object and disposes of it at the end. CutoutShape brings the
 * parts together: it puts its outline in order, triangulates it, derives a tap area and makes a
 * highlight, shadow or preview on request. Its shape counter is static and outlives a test, so
 * expected names and sorting orders are worked out from the value read first. Many checks address
 * vertices by position in the array, so a change to a mesh's layout changes the numbers here.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The line, shadow and cut-out meshes built from small outlines.</summary>
public class LineAndShapeTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Gives a new material on each call, so a test can pass a different one and see whether it is
    /// taken up. Without a texture the main texture is null.
    /// </summary>
    private static Material Plain(Texture2D? tex = null) => new(Shader.Find("Unlit/Transparent")!) { MainTexture = tex };

    /// <summary>
    /// A fresh list each time, because CutoutShape reorders and closes the list it is given.
    /// </summary>
    private static List<Vector2> UnitSquare() => new() { V(0, 0), V(0, 1), V(1, 1), V(1, 0) };

    [Fact]
    public void A_line_needs_two_points_and_its_dash_repeats_along_it_by_width_and_texture_aspect()
    {
        using var app = new AppTestHost();
        var line = new MyLine(Color.Black, 0.2f, Plain(new Texture2D(8, 8)), 0f);
        Assert.Equal("MyLineRenderer", line.gameObject.Name);
        Assert.Equal("DashedLines", line.renderer.SortingLayerName);
        Assert.Equal(Color.Black, line.material.Color);
        // No points and a single point both leave the mesh empty instead of failing, since there
        // is no direction to build a band along.
        line.SetPositions(Array.Empty<Vector2>());
        Assert.Equal(0, line.mesh.VertexCount);
        line.SetPositions(new[] { V(0, 0) });
        Assert.Equal(0, line.mesh.VertexCount);
        line.SetPositions(new[] { V(0, 0), V(2, 0) });
        Assert.Equal(4, line.mesh.VertexCount);
        Assert.Equal(6, line.mesh.Triangles.Length);
        // Length 2 divided by width 0.2 and texture aspect 1 gives 10 repeats at the far end; with
        // the 16 × 8 texture below it is 2 / (0.2 · 2) = 5.
        Assert.Equal(10f, line.mesh.UV[3].X, 4);
        // Centred: 0.1 on each side.
        Assert.Equal(new Vector3(0, -0.1f, 0), line.mesh.Vertices[0]);
        Assert.Equal(new Vector3(0, 0.1f, 0), line.mesh.Vertices[1]);
        // A wider-than-high texture stretches each dash: twice as wide, half the repeats.
        var wide = new MyLine(Color.Black, 0.2f, Plain(new Texture2D(16, 8)), 0f);
        wide.SetPositions(new List<Vector2> { V(0, 0), V(2, 0) });
        Assert.Equal(5f, wide.mesh.UV[3].X, 4);
        // Three points: two segments and one joint, 12·3 − 18 indices; u runs on over the joint.
        line.SetPositions(new[] { V(0, 0), V(1, 0), V(1, 1) });
        Assert.Equal(8, line.mesh.VertexCount);
        Assert.Equal(18, line.mesh.Triangles.Length);
        // The joint sits between the two bands in the index list and ties the end of the first
        // segment, vertices 2 and 3, to the start of the second, 4 and 5.
        Assert.Equal(new[] { 2, 3, 4, 3, 5, 4 }, line.mesh.Triangles[6..12]);
        Assert.Equal(10f, line.mesh.UV[7].X, 4);
    }

    [Fact]
    public void A_bias_of_one_puts_the_band_wholly_on_the_left_of_travel()
    {
        using var app = new AppTestHost();
        // The last argument shifts the band sideways: 0 centres it on the path, and 1 moves it
        // over to the left, so a line along +x of width 0.4 covers y from 0 to 0.4.
        var line = new MyLine(Color.White, 0.4f, Plain(), 1f);
        line.SetPositions(new List<Vector3> { new(0, 0, 0), new(1, 0, 0) });
        var v = line.mesh.Vertices;
        Assert.Equal(new Vector3(0, 0, 0), v[0]);
        Assert.Equal(new Vector3(0, 0.4f, 0), v[1]);
        // The new width reaches the mesh without another SetPositions, so the line rebuilds itself
        // from the points it was last given.
        line.SetWidth(1f);
        Assert.Equal(new Vector3(0, 1f, 0), line.mesh.Vertices[1]);
    }

    [Fact]
    public void A_shadow_rounds_each_corner_of_a_clockwise_square_and_ignores_a_closing_repeat()
    {
        using var app = new AppTestHost();
        var open = new MyShadowLine(UnitSquare(), Plain(), 0.35f);
        var closedOutline = UnitSquare();
        closedOutline.Add(V(0, 0));
        var closed = new MyShadowLine(closedOutline, Plain(), 0.35f);
        // The repeated corner has to be dropped before the corners are worked out, as it would add
        // an edge of no length and so of no direction.
        Assert.Equal(open.mesh!.Vertices, closed.mesh!.Vertices);
        Assert.Equal(open.mesh.Triangles, closed.mesh.Triangles);
        // Each 90° corner: its centre and a quarter arc of k + 1 = 4 vertices (k = 3).
        Assert.Equal(4 * 5, open.mesh.VertexCount);
        var v = open.mesh.Vertices;
        var uv = open.mesh.UV;
        // Vertices come in groups of five per corner: first the corner itself with v = 0, then
        // four arc points at the shadow's width with v = 1.
        for (int corner = 0; corner < 4; corner++)
        {
            var centre = v[corner * 5];
            Assert.Equal(0f, uv[corner * 5].Y);
            for (int j = 1; j <= 4; j++)
            {
                Assert.Equal(0.35f, (v[corner * 5 + j] - centre).Length(), 4);
                Assert.Equal(1f, uv[corner * 5 + j].Y);
            }
        }
        // The arc at (0, 0) runs from the closing edge's outer normal (0, −1) to the first edge's (−1, 0).
        Assert.Equal(new Vector3(0, -0.35f, 0), v[1]);
        Assert.Equal(new Vector3(-0.35f, 0, 0), v[4]);
        // The ring closes onto vertices 0 and 1; every index is a vertex.
        var tris = open.mesh.Triangles;
        Assert.Equal(1, tris[^4]);
        Assert.Equal(1, tris[^2]);
        Assert.Equal(0, tris[^1]);
        // The last corner's triangles have to wrap round to the first vertices; running on would
        // give indices past the end.
        Assert.All(tris, i => Assert.InRange(i, 0, v.Length - 1));
    }

    [Fact]
    public void A_nearly_straight_corner_gets_no_arc_and_a_concave_one_a_single_mitre()
    {
        using var app = new AppTestHost();
        // A pentagon with one nearly straight corner at (1, 2.05) between (0, 2) and (2, 2).
        var outline = new List<Vector2> { V(0, 0), V(0, 2), V(1, 2.05f), V(2, 2), V(2, 0) };
        // The edges beside (1, 2.05) rise and fall by only 0.05 per unit, so the gap between their
        // outer sides is tiny and one outer point covers it. The total is 4 · 5 + 2 = 22.
        var shadow = new MyShadowLine(outline, Plain(), 0.35f);
        // Corners 0, 1, 3, 4 turn right by 90° or so (1 + 4 vertices each), corner 2 by about 5.7° (2 vertices).
        Assert.Equal(4 * 5 + 2, shadow.mesh!.VertexCount);
        // An L (clockwise) has one concave corner at (1, 1): centre and mitre point.
        var l = new List<Vector2> { V(0, 0), V(0, 2), V(1, 2), V(1, 1), V(2, 1), V(2, 0) };
        var lShadow = new MyShadowLine(l, Plain(), 0.35f);
        Assert.Equal(5 * 5 + 2, lShadow.mesh!.VertexCount);
        var verts = lShadow.mesh.Vertices;
        // The group sizes differ here, so the corner's place cannot be computed by a fixed stride
        // and is found by its position.
        int concave = Array.FindIndex(verts, p => p == new Vector3(1, 1, 0));
        // The outer normals of the two edges are (1, 0) and (0, 1), so their offset lines x = 1.35
        // and y = 1.35 meet in this one point. An arc is only needed where the offset edges spread
        // apart.
        Assert.Equal(new Vector3(1.35f, 1.35f, 0), verts[concave + 1]);
    }

    [Fact]
    public void A_shadow_on_the_ground_fades_with_its_parents_height_and_goes_with_it()
    {
        using var app = new AppTestHost();
        app.Runtime.RunAsCurrent(() =>
        {
            var parent = new GameObject("Bird");
            var body = parent.AddComponent<MeshRenderer>();
            var shadowGo = new GameObject("BirdShadow");
            shadowGo.AddComponent<MeshFilter>();
            shadowGo.AddComponent<MeshRenderer>().SharedMaterial = Plain();
            shadowGo.Transform.SetParent(parent.Transform, false);
            var s = shadowGo.AddComponent<ShadowGeneric>();
            s.maxStrength = 1f;
            // The shadow leaves its parent as soon as the component is added, so it does not rise
            // or turn with it, and from then on it follows the parent by itself.
            Assert.Null(shadowGo.Transform.Parent);
            app.Step();
            Assert.Equal(1f, s.shadowStrength, 4);
            parent.Transform.Position = new Vector3(3, 1.25f, 2);
            app.Step();
            // Height 0 gave 1 and height 1.25 gives 0.5, while the shadow takes over x and z and
            // stays at y = 0.
            Assert.Equal(0.5f, s.shadowStrength, 4);
            Assert.Equal(new Vector3(3, 0, 2), shadowGo.Transform.Position);
            // High enough for the fade to have run out: the alpha is held at 0 and does not go
            // negative.
            parent.Transform.Position = new Vector3(0, 3f, 0);
            app.Step();
            Assert.Equal(0f, s.rend!.Material.Color.A);
            // Hiding the parent's renderer blanks the shadow but keeps its object, unlike
            // destroying the parent below.
            body.Enabled = false;
            app.Step();
            Assert.True(shadowGo.Exists());
            Assert.Equal(Color.Clear, s.rend!.Material.Color);
            // As the shadow is no longer a child, it does not go with the parent automatically and
            // has to remove itself. Two steps leave time for it to notice and for its own
            // destruction to take effect.
            EngineObject.Destroy(parent);
            app.Step();
            app.Step();
            Assert.False(shadowGo.Exists());
        });
    }

    [Fact]
    public void A_counter_clockwise_outline_is_reversed_and_closed_in_the_callers_list_and_shapes_are_numbered_in_order()
    {
        using var app = new AppTestHost();
        var ccw = new List<Vector2> { V(0, 0), V(1, 0), V(1, 1), V(0, 1) };
        // Read before the first shape is made, since shapes from other tests may already have
        // raised it.
        int first = CutoutShape.shapeCounter;
        var shape = new CutoutShape(ccw, Plain());
        // The shape keeps the caller's own list and changes it in place, so the caller sees it
        // reversed and with a fifth point. A list needed unchanged has to be copied first.
        Assert.Same(ccw, shape.outline);
        Assert.True(Geometry.IsOrderClockWise(ccw));
        Assert.Equal(5, ccw.Count);
        Assert.Equal(ccw[0], ccw[^1]);
        Assert.Equal("CutOutShape" + first, shape.gameObject.Name);
        var second = new CutoutShape(UnitSquare(), Plain());
        Assert.Equal("CutOutShape" + (first + 1), second.gameObject.Name);
        // Shape n sorts at 2n + 1, so later shapes lie on top and one order stays free between
        // neighbours. With first = 0 the second shape gets 3.
        Assert.Equal(2 * (first + 1) + 1, second.solidBaseRenderer.SortingOrder);
        Assert.Equal("Cutouts", second.solidBaseRenderer.SortingLayerName);
        Assert.Equal(LayerMask.NameToLayer("Cutouts"), second.gameObject.Layer);
        // World positions are the texture coordinates; the mesh is the triangulated closed outline.
        Assert.Equal(shape.outline.ToArray(), shape.mesh.UV);
        // Five points give three triangles, the one with the closing repeat having no area.
        Assert.Equal(9, shape.mesh.Triangles.Length);
        Assert.Contains(shape.gameObject, CloneObjectsController.Instance.list);
    }

    [Fact]
    public void The_tap_area_of_a_unit_square_is_rounded_by_two_thirds_of_a_unit()
    {
        using var app = new AppTestHost();
        var shape = new CutoutShape(UnitSquare(), Plain());
        Assert.Equal(20, shape.tapAreaOutline.Count);
        foreach (var p in shape.tapAreaOutline)
        {
            // Clamping gives the nearest point of the square. Every tap point is 0.67 from it,
            // corners included, where a sharp corner would be 0.67 · √2, about 0.95, away.
            var nearest = Vector2.Clamp(p, V(0, 0), V(1, 1));
            Assert.Equal(0.67f, (p - nearest).Length(), 4);
        }
        Assert.True(Geometry.IsPointInsideOutline(V(-0.6f, 0.5f), shape.tapAreaOutline));
        Assert.False(Geometry.IsPointInsideOutline(V(-0.7f, 0.5f), shape.tapAreaOutline));
    }

    [Fact]
    public void The_tap_area_of_a_notched_outline_has_no_loops()
    {
        using var app = new AppTestHost();
        // A U with a narrow notch 0.4 wide: the offset lines inside the notch cross and the loop is cut out.
        var u = new List<Vector2> { V(0, 0), V(0, 3), V(1, 3), V(1, 1), V(1.4f, 1), V(1.4f, 3), V(2.4f, 3), V(2.4f, 0) };
        // The notch walls at x = 1 and x = 1.4 move 0.67 into the notch, to 1.67 and 0.73, and so
        // pass each other.
        var shape = new CutoutShape(u, Plain());
        var area = shape.tapAreaOutline;
        // Compares each segment with those at least two further on, as direct neighbours share a
        // corner.
        for (int i = 0; i < area.Count - 1; i++)
            for (int j = i + 2; j < area.Count - 1; j++)
                Assert.False(Geometry.DoSegmentsIntersect(area[i], area[i + 1], area[j], area[j + 1]), $"segments {i} and {j} cross");
        // The middle of the notch is only 0.2 from either wall, so it belongs to the tap area
        // although it is outside the shape.
        Assert.True(Geometry.IsPointInsideOutline(V(1.2f, 2.5f), area));
    }

    [Fact]
    public void A_moved_and_turned_shape_places_its_outlines_and_boxes_its_turned_bounds()
    {
        using var app = new AppTestHost();
        var shape = new CutoutShape(new List<Vector2> { V(0, 0), V(0, 1), V(2, 1), V(2, 0) }, Plain());
        shape.gameObject.Transform.Position = new Vector3(2, 1, 0);
        shape.gameObject.Transform.EulerAngles = new Vector3(0, 0, 90);
        // The world outlines and bounds are brought up to date by this call, so it comes after the
        // move and the turn. The corner (2, 1) turns to (−1, 2) and lands on (1, 3).
        shape.UpdateWorldOutlineAndBounds();
        for (int i = 0; i < shape.outline.Count; i++)
        {
            var expected = shape.gameObject.Transform.TransformPoint(new Vector3(shape.outline[i], 0));
            Assert.Equal(expected.X, shape.worldOutline[i].X, 4);
            Assert.Equal(expected.Y, shape.worldOutline[i].Y, 4);
        }
        // The 2 × 1 box turned a quarter anticlockwise and moved to (2, 1): 1 wide, 2 high.
        Assert.Equal(V(1, 1), Round(shape.worldBounds.min));
        Assert.Equal(V(2, 3), Round(shape.worldBounds.max));
        Assert.Equal(V(1.5f, 2), Round(shape.worldBounds.center));
        Assert.Equal(shape.tapAreaOutline.Count, shape.tapAreaWorldOutline.Count);
    }

    /// <summary>
    /// The turn goes through sines and cosines and leaves tiny errors, which would upset an exact
    /// comparison of vectors.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    [Fact]
    public void Highlights_shadows_and_previews_are_made_once_and_then_only_shown_again()
    {
        using var app = new AppTestHost();
        using var logs = new LogCapture();
        var shape = new CutoutShape(UnitSquare(), Plain(new Texture2D(4, 4)));
        var dash = Plain();
        shape.HighlightOutline(dash, Color.White, 0.15f, 0f);
        var first = shape.highlight!;
        Assert.Equal(5, first.verts.Length);
        shape.TurnOffHighlight();
        Assert.False(first.gameObject.ActiveSelf);
        // With a highlight already made, this only shows it again: the new material, colour and
        // width are not used, and the colour stays white.
        shape.HighlightOutline(Plain(), Color.Red, 0.5f, 1f);
        Assert.Same(first, shape.highlight);
        Assert.True(first.gameObject.ActiveSelf);
        Assert.Equal(Color.White, first.material.Color);
        Assert.Same(shape.gameObject.Transform, first.gameObject.Transform.Parent);

        shape.DropShadow(Plain());
        var shadow = shape.shadow!;
        Assert.Equal("Shadows", shadow.renderer.SortingLayerName);
        Assert.True(shape.isLiftOff);
        shape.DropShadow(Plain());
        Assert.Same(shadow, shape.shadow);
        // Both calls write the log line, the second too, although it makes no new shadow.
        Assert.Equal(2, logs.Count(shape.gameObject.Name + " isLiftOff: "));
        Assert.True(logs.Contains(shape.gameObject.Name + " isLiftOff: True"));
        shape.TurnOffShadow();
        Assert.False(shadow.gameObject.ActiveSelf);
        // The form without a material shows the shadow made earlier, which is why it comes after a
        // call that passed one.
        shape.DropShadow();
        Assert.True(shadow.gameObject.ActiveSelf);
        Assert.Same(shape.gameObject.Transform, shadow.gameObject.Transform.Parent);

        var blend = Shader.Find("Unlit/TextureBlend")!;
        shape.MakeBlendedPreview(blend, new Texture2D(2, 2), 0.8f);
        var firstPreview = shape.blendedPreview;
        // Unlike the highlight and the shadow, the preview is replaced on each call. The old one
        // is gone only after a step, which has to come before the children are counted.
        shape.MakeBlendedPreview(blend, new Texture2D(2, 2), 0.8f);
        app.Step();
        Assert.False(firstPreview.Exists());
        Assert.Single(shape.gameObject.Transform.Children, c => c.GameObject.Name == "BlendedPreview");
        Assert.Equal(0.8f, shape.blendPreviewRenderer!.SharedMaterial!.GetFloat("_Blend"));
        // The preview draws the shape's own mesh, so whatever changes that mesh changes both.
        Assert.Same(shape.mesh, shape.blendedPreview!.GetComponent<MeshFilter>()!.SharedMesh);

        // The mesh is an object of its own beside the game object, so both are checked to be gone
        // after the step.
        shape.Destroy();
        app.Step();
        Assert.False(shape.gameObject.Exists());
        Assert.False(shape.mesh.Exists());
    }
}
