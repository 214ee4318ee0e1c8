/*
 * Exercises the name template that draws a name as dashed letter outlines in front of a camera.
 * Each scene test gets a booted host, an orthographic camera and a template from one helper, calls
 * GenerateTemplate, then inspects the letter objects and the line meshes below them. Letter shapes
 * are judged from world-space vertices, so scale and placement count. The ribbon test needs no
 * host, because it calls the static mesh builder directly with hand-picked points.
 */
using System.Numerics;
using Velk.MyName;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.MyName;

public class DashedTemplateTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The template has its camera but no
    /// letters until GenerateTemplate is called.
    /// </summary>
    private static (AppTestHost app, Camera cam, DashedTemplate template) Rig()
    {
        var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        // Away from the origin, so a template centred on the world instead of the camera fails.
        cam.Transform.Position = new Vector3(1, 2, -10);
        var t = new GameObject("Template").AddComponent<DashedTemplate>();
        t.camera = cam;
        return (app, cam, t);
    }

    /// <summary>
    /// "Upper" changes the case, while "Lower" and an empty case leave the name as typed. A space
    /// gets no letter; a dash does.
    /// </summary>
    [Theory]
    [InlineData("Zoé-Ann", "Upper", "ZOÉ-ANN")]
    [InlineData("Zoé-Ann", "Lower", "Zoé-Ann")]
    [InlineData("Mia Li", "", "MiaLi")]
    public void The_name_becomes_one_letter_per_character_centred_on_the_camera_within_the_screen(string name, string nameCase, string letters)
    {
        var (app, cam, t) = Rig();
        using var _ = app;
        t.GenerateTemplate(name, nameCase);
        Assert.Equal(letters.Select(c => "Letter_" + c), t.letterTransforms.Select(l => l.GameObject.Name));
        Assert.Equal(new Vector3(1, 2, 0), t.Transform.Position);
        var lines = t.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(lines);
        float minX = lines.Min(r => r.Bounds.Min.X), maxX = lines.Max(r => r.Bounds.Max.X);
        float minY = lines.Min(r => r.Bounds.Min.Y), maxY = lines.Max(r => r.Bounds.Max.Y);
        // An orthographic size is half the view's height, so the view is 10 units high and 10
        // times the aspect ratio wide.
        float viewW = 2 * 5 * Screen.Width / (float)Screen.Height;
        Assert.True(maxX - minX <= 0.8f * viewW + 0.2f && maxY - minY <= 1.2f * 5 + 0.2f, $"{maxX - minX} x {maxY - minY}");
        Assert.InRange((minX + maxX) / 2f, 0.5f, 1.5f);

        // A second call replaces the first letters and releases their ribbons.
        int ribbons = t.generatedLineMeshes.Count;
        t.GenerateTemplate("Al", "Upper");
        app.Step();
        Assert.Equal(new[] { "Letter_A", "Letter_L" }, t.letterTransforms.Select(l => l.GameObject.Name));
        Assert.Equal(2, t.GetComponentsInChildren<Transform>().Count(x => x.GameObject.Name.StartsWith("Letter_", StringComparison.Ordinal)));
        // "Al" has fewer letters than either name before it, so a list that kept the old ribbons
        // would grow instead of shrink.
        Assert.True(t.generatedLineMeshes.Count < ribbons);
    }

    /// <summary>
    /// How much taller the letter's outline is along its left edge than along its right (world units): a letter that
    /// stands on a straight stem at its left ("b", "B", "D", "P") is clearly positive, one with its stem at the right
    /// ("d", "q") clearly negative.
    /// </summary>
    private static float StemOnLeft(Transform letter)
    {
        var points = letter.GameObject.GetComponentsInChildren<MeshFilter>()
            .SelectMany(f => f.Mesh!.Vertices.Select(v => Vector3.Transform(v, f.Transform.LocalToWorldMatrix))).ToList();
        // Each edge is a strip 12% of the letter's width. An outline 1 unit wide is measured over
        // 0.12 units at either side.
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), edge = (maxX - minX) * 0.12f;
        float Height(Func<Vector3, bool> near)
        {
            var ys = points.Where(near).Select(p => p.Y).ToList();
            // A letter of zero width leaves both strips empty, and Max would throw on an empty
            // list.
            return ys.Count == 0 ? 0f : ys.Max() - ys.Min();
        }
        return Height(p => p.X < minX + edge) - Height(p => p.X > maxX - edge);
    }

    [Theory]
    [InlineData("adq", false)]
    [InlineData("Mia", false)]
    [InlineData("ANN-LEE", true)]
    public void Every_letter_of_the_name_reads_the_right_way_round(string name, bool upper)
    {
        var (app, _, t) = Rig();
        using var __ = app;
        t.GenerateTemplate(name + "bdpq", upper ? "Upper" : "");
        // The tested name may already hold one of the appended letters: "adqbdpq" has two of d and
        // q. Grouping avoids a duplicate key, and the last one is taken.
        var byName = t.letterTransforms.GroupBy(l => l.GameObject.Name[^1]).ToDictionary(g => g.Key, g => g.Last());
        var left = upper ? "BDP" : "bp";
        var right = upper ? "" : "dq";
        foreach (var c in left) Assert.True(StemOnLeft(byName[c]) > 0.1f, c + " is mirrored");
        foreach (var c in right) Assert.True(StemOnLeft(byName[c]) < -0.1f, c + " is mirrored");
        // The letters run left to right in the order of the name.
        var xs = t.letterTransforms.Select(l => l.Position.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
    }

    [Fact]
    public void A_name_of_spaces_draws_nothing_and_divides_by_nothing()
    {
        var (app, _, t) = Rig();
        using var __ = app;
        t.GenerateTemplate("   ", "Upper");
        Assert.Empty(t.letterTransforms);
        // A scale computed from a zero width would not be exactly one.
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
    }

    [Fact]
    public void A_ribbon_has_a_quad_per_segment_and_its_texture_runs_one_unit_per_line_width()
    {
        var pts = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 1, 0) };
        var open = DashedTemplate.Ribbon(pts, 0.5f, closed: false);
        // Two segments with four vertices each; corners share none.
        Assert.Equal(8, open.Vertices.Length);
        Assert.Equal(new Vector2(4, 0), open.UV[2]);              // 2 units at width 0.5
        Assert.Equal(new Vector3(0, -0.25f, 0), open.Vertices[0]);
        var closed = DashedTemplate.Ribbon(pts, 0.5f, closed: true);
        // Closing adds a third segment, from the last point back to the first.
        Assert.Equal(12, closed.Vertices.Length);
        Assert.Equal(30, closed.Triangles.Length);                // five quads joining the six vertex pairs
        var single = DashedTemplate.Ribbon(new[] { Vector3.One }, 0.5f, closed: true);
        Assert.Equal(4, single.Vertices.Length);                  // one point: one degenerate quad
    }
}
