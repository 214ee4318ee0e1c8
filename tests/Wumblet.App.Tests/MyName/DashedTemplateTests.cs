using System.Numerics;
using Velk.MyName;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.MyName;

public class DashedTemplateTests
{
    private static (AppTestHost app, Camera cam, DashedTemplate template) Rig()
    {
        var app = new AppTestHost();
        app.Boot();
        app.Step(2);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.Transform.Position = new Vector3(1, 2, -10);
        var t = new GameObject("Template").AddComponent<DashedTemplate>();
        t.camera = cam;
        return (app, cam, t);
    }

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
        float viewW = 2 * 5 * Screen.Width / (float)Screen.Height;
        Assert.True(maxX - minX <= 0.8f * viewW + 0.2f && maxY - minY <= 1.2f * 5 + 0.2f, $"{maxX - minX} x {maxY - minY}");
        Assert.InRange((minX + maxX) / 2f, 0.5f, 1.5f);

        // A second call replaces the first letters and releases their ribbons.
        int ribbons = t.generatedLineMeshes.Count;
        t.GenerateTemplate("Al", "Upper");
        app.Step();
        Assert.Equal(new[] { "Letter_A", "Letter_L" }, t.letterTransforms.Select(l => l.GameObject.Name));
        Assert.Equal(2, t.GetComponentsInChildren<Transform>().Count(x => x.GameObject.Name.StartsWith("Letter_", StringComparison.Ordinal)));
        Assert.True(t.generatedLineMeshes.Count < ribbons);
    }

    [Fact]
    public void A_name_of_spaces_draws_nothing_and_divides_by_nothing()
    {
        var (app, _, t) = Rig();
        using var __ = app;
        t.GenerateTemplate("   ", "Upper");
        Assert.Empty(t.letterTransforms);
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
    }

    [Fact]
    public void A_ribbon_has_a_quad_per_segment_and_its_texture_runs_one_unit_per_line_width()
    {
        var pts = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 1, 0) };
        var open = DashedTemplate.Ribbon(pts, 0.5f, closed: false);
        Assert.Equal(8, open.Vertices.Length);
        Assert.Equal(new Vector2(4, 0), open.UV[2]);              // 2 units at width 0.5
        Assert.Equal(new Vector3(0, -0.25f, 0), open.Vertices[0]);
        var closed = DashedTemplate.Ribbon(pts, 0.5f, closed: true);
        Assert.Equal(12, closed.Vertices.Length);
        Assert.Equal(30, closed.Triangles.Length);                // five quads joining the six vertex pairs
        var single = DashedTemplate.Ribbon(new[] { Vector3.One }, 0.5f, closed: true);
        Assert.Equal(4, single.Vertices.Length);                  // one point: one degenerate quad
    }
}
