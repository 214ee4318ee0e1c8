using Wumblet.App.Core.Painting;
using Wumblet.App.Tests.TestSupport;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The generated stroke textures keep the layout the stroke mesh reads, with no seam where its pieces meet.</summary>
public class BrushTextureTests
{
    [Theory]
    [InlineData(BrushTextures.Kind.Brush)]
    [InlineData(BrushTextures.Kind.Crayon)]
    [InlineData(BrushTextures.Kind.Finger)]
    public void A_stroke_texture_has_a_solid_middle_clear_edges_round_caps_and_no_seam_where_caps_meet_the_body_or_the_body_repeats(BrushTextures.Kind kind)
    {
        using var app = new AppTestHost();
        var t = BrushTextures.Make(kind, 3);
        float Alpha(float u, float v) => t.GetPixelBilinear(u, v).A;
        float Mean(Func<float, float> alphaAt) => Enumerable.Range(0, 64).Average(i => alphaAt((i + 0.5f) / 64f));

        // The body: paint along the centre line, nothing at its two edges, whatever the u.
        Assert.True(Mean(u => Alpha(u, 0.25f)) > 0.6f, "the body's middle");
        Assert.True(Mean(u => Alpha(u, 0.5f / t.Height)) < 0.05f, "the body's right edge");
        Assert.True(Mean(u => Alpha(u, 0.5f - 0.5f / t.Height)) < 0.05f, "the body's left edge");
        // It repeats along u without a step: the last column runs into the first.
        float step = Enumerable.Range(0, 64).Max(i => Math.Abs(t.GetPixel(0, i).A - t.GetPixel(t.Width - 1, i).A));
        Assert.True(step < 0.25f, "the repeat's seam " + step);
        // The caps: round, so their outer edge is clear and their middle is paint where they meet the body.
        Assert.True(Alpha(0.002f, 0.75f) < 0.2f && Alpha(0.998f, 0.75f) < 0.2f, $"the caps' outer tips: {Alpha(0.002f, 0.75f)}, {Alpha(0.998f, 0.75f)}");
        Assert.True(Alpha(0.06f, 0.52f) < 0.1f, "a cap's corner is cut round");
        foreach (float u in new[] { 0.125f, 0.875f })
        {
            float inside = Alpha(u + (u < 0.5f ? -0.004f : 0.004f), 0.75f);
            float at = Alpha(u, 0.75f);
            Assert.True(inside > 0.4f, "the cap's middle at u " + u);
            Assert.True(at > inside * 0.8f, $"filtering at u {u} fades the cap's meeting line: {at} against {inside}");
        }
    }
}
