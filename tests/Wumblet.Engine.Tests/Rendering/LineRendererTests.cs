/*
 * Checks the geometry that a LineRenderer puts in a camera's pass: vertex and index counts,
 * widths, colours, texture coordinates, caps, facing and bounds. The usual path is to set points
 * and properties, step the host once so that the frame is built, then find the line's item in the
 * pass and read its vertices. The line is laid out as pairs of edge vertices along its points,
 * which is why tests can address v[0] to v[3] directly.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class LineRendererTests
{
    /// <summary>
    /// The fixture is created here but owned by the caller, which has to dispose it. That is why
    /// the tests bind it to a using variable straight after unpacking the tuple.
    /// </summary>
    private static (RenderFixture f, Camera cam, LineRenderer line) Line(params Vector3[] points)
    {
        var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return (f, cam, line);
    }

    /// <summary>
    /// An open line has two vertices per point, plus the corner count at each inner point and the
    /// cap count at each end: 4 points, 3 corners and 2 caps give 8 + 6 + 4 = 18. A loop repeats
    /// its first point and ignores caps, so 3 points give 2 × 4 = 8. With 2 corner vertices, a loop
    /// of 4 points has 5 joins, 10 + 10 = 20. The band is one strip, so triangles are vertices
    /// minus 2.
    /// </summary>
    [Theory]
    // positions, corner vertices, cap vertices, loop → vertices, triangles
    [InlineData(2, 0, 0, false, 4, 2)]
    [InlineData(3, 0, 0, false, 6, 4)]
    [InlineData(3, 4, 0, false, 10, 8)]
    [InlineData(2, 0, 5, false, 14, 12)]
    [InlineData(4, 3, 2, false, 18, 16)]
    [InlineData(3, 0, 6, true, 8, 6)]
    [InlineData(4, 2, 0, true, 20, 18)]
    public void CornersAndCapsAddTheirVertices(int n, int corners, int caps, bool loop, int vertices, int triangles)
    {
        // The points zigzag between y = 0 and y = 1, so each inner point is a real bend for the
        // corner vertices to round.
        var pts = Enumerable.Range(0, n).Select(i => new Vector3(i, i % 2 == 0 ? 0 : 1, 0)).ToArray();
        var (f, cam, line) = Line(pts);
        using var _ = f;
        line.NumCornerVertices = corners;
        line.NumCapVertices = caps;
        line.Loop = loop;
        line.StartWidth = line.EndWidth = 0.2f;
        f.Host.Step();
        var item = f.Frame.PassOf(cam)!.ItemsOf(line).Single();
        Assert.Equal(vertices, item.VertexCount);
        Assert.Equal(triangles * 3, item.IndexCount);
        Assert.Equal((vertices, triangles * 3), line.GeometryCount);
    }

    [Fact]
    public void TheBandFollowsTheWidthsAndColoursAlongTheLine()
    {
        var (f, cam, line) = Line(new Vector3(0, 0, 0), new Vector3(4, 0, 0));
        using var _ = f;
        line.StartWidth = 0.5f;
        line.EndWidth = 1f;
        line.WidthMultiplier = 2f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var v = pass.VerticesOf(pass.ItemsOf(line).Single()).ToArray();
        Assert.Equal(new Vector3(0, -0.5f, 0), v[0].Position);   // right edge at the start: half of 0.5 × 2
        Assert.Equal(new Vector3(0, 0.5f, 0), v[1].Position);
        // The end half width is 1 × 2 / 2 = 1, so the multiplier scales both ends and the band
        // widens from 1 to 2.
        Assert.Equal(new Vector3(4, -1f, 0), v[2].Position);
        Assert.Equal(new Vector3(4, 1f, 0), v[3].Position);
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].Color);
        Assert.Equal(new Color32(0, 0, 255, 255), v[3].Color);
        Assert.Equal(0f, v[0].UV.Y);
        Assert.Equal(1f, v[1].UV.Y);
    }

    [Theory]
    [InlineData(LineTextureMode.Stretch, 1f)]
    [InlineData(LineTextureMode.Tile, 5f)]
    public void StretchSpansTheTextureOnceTileRepeatsItPerUnit(LineTextureMode mode, float endU)
    {
        // The path is 3 + 2 = 5 units long and its corner lies 3 units in. U at the corner is
        // therefore 3/5 = 0.6 when stretched and 3 when tiled, which shows that U follows distance
        // and not the point index.
        var (f, cam, line) = Line(new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 2, 0));
        using var _ = f;
        line.TextureMode = mode;
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var v = pass.VerticesOf(pass.ItemsOf(line).Single()).ToArray();
        Assert.Equal(0f, v[0].UV.X);
        Assert.Equal(endU * 3f / 5f, v[2].UV.X, 4);
        Assert.Equal(endU, v[^1].UV.X, 4);
    }

    [Fact]
    public void RoundCapsReachHalfAWidthBeyondTheEnds()
    {
        var (f, cam, line) = Line(new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        using var _ = f;
        line.StartWidth = line.EndWidth = 1f;
        // With an odd count one cap vertex can sit exactly on the tip of the half circle, which
        // the minimum and maximum below need to reach -0.5 and 2.5.
        line.NumCapVertices = 7;
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var v = pass.VerticesOf(pass.ItemsOf(line).Single()).ToArray();
        Assert.Equal(-0.5f, v.Min(p => p.Position.X), 3);
        Assert.Equal(2.5f, v.Max(p => p.Position.X), 3);
        // Each vertex must lie within half a width of an end point or of the line's axis. The
        // extra 0.0001 absorbs float rounding.
        Assert.All(v, p => Assert.True(MathF.Min(Vector3.Distance(p.Position, Vector3.Zero), Vector3.Distance(p.Position, new Vector3(2, 0, 0))) <= 0.5001f || MathF.Abs(p.Position.Y) <= 0.5001f));
    }

    [Fact]
    public void ViewAlignmentFacesTheCameraTransformZFollowsTheObject()
    {
        using var f = new RenderFixture();
        var cam = f.PerspectiveCamera(position: new Vector3(0, 10, 0), rotation: Quat.Euler(90, 0, 0)); // looking down
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0) });
        line.StartWidth = line.EndWidth = 1f;
        // Alignment has not been set yet, so this frame shows the default, which turns the band
        // towards the camera.
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        var v = pass.VerticesOf(pass.ItemsOf(line).Single()).ToArray();
        // Seen from above the band spreads along z, flat on the ground.
        Assert.All(v, p => Assert.Equal(0f, p.Position.Y, 3));
        Assert.Equal(1f, v.Max(p => p.Position.Z) - v.Min(p => p.Position.Z), 3);

        line.Alignment = LineAlignment.TransformZ; // the object's z axis: the band stands in the x-y plane
        f.Host.Step();
        // The pass and vertices are fetched again because the new alignment only shows in the
        // frame built by the second step.
        pass = f.Frame.PassOf(cam)!;
        v = pass.VerticesOf(pass.ItemsOf(line).Single()).ToArray();
        Assert.All(v, p => Assert.Equal(0f, p.Position.Z, 3));
        Assert.Equal(1f, v.Max(p => p.Position.Y) - v.Min(p => p.Position.Y), 3);
    }

    [Fact]
    public void LocalPositionsMoveWithTheObjectAndCopiesKeepTheirOwnPoints()
    {
        var (f, cam, line) = Line(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        using var _ = f;
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(2, 1, 0);
        var copy = GameObject.Instantiate(line.GameObject).GetComponent<LineRenderer>()!;
        // Moving the copy's second point must leave the source line's at (1, 0, 0), so the two
        // cannot share a point array.
        copy.SetPosition(1, new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(1));
        Assert.Equal(2, copy.PositionCount);
        f.Host.Step();
        var b = line.Bounds;
        // Local x from 0 to 1 becomes 2 to 3 with the object at x = 2. No width is set here, so
        // the 0.5 of padding on each side comes from the default width.
        Assert.Equal(2f - 0.5f, b.Min.X, 3);
        Assert.Equal(3f + 0.5f, b.Max.X, 3);
        using var log = new LogCapture();
        // The line has two points, so index 7 is logged as an error and does not throw.
        line.SetPosition(7, Vector3.Zero);
        Assert.True(log.Contains("out of range"));
    }
}
