using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The camera of a pattern level's ending: it closes in smoothly and the child keeps seeing the whole pattern.</summary>
public sealed class PatternCameraTests
{
    public static TheoryData<int, int, int> Cases => new()
    {
        // Screen, and the position of the empty spot (the camera closes in on the disc put there).
        { 1280, 720, 5 }, { 1280, 720, 0 }, { 1024, 768, 5 }, { 2520, 1080, 5 }, { 1920, 1080, 2 },
    };

    /// <summary>
    /// Once the last spot is filled, for the 2 s of the close-up: every spot of the pattern stays inside the screen every
    /// frame, and no spot moves more than 4 % of the screen's height from one frame to the next (a frame is 0.05 s).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_whole_pattern_stays_in_view_while_the_camera_closes_in(int width, int height, int empty)
    {
        using var rig = new LevelRig(width, height);
        var partial = "ababab".ToCharArray();
        partial[empty] = '?';
        var level = new PatternColorLevelParameters
        {
            holePrefab = PatternTemplates.Spot,
            shapePrefab = PatternTemplates.Disc,
            colorTexturesPools = { new LevelParameters.TexturePool { textures = LevelRig.Swatches(4) } },
            patternPartial = new string(partial),
            noOfDistractors = 1,
            cameraSettings = new CameraSettings { position = new Vector3(0f, 10f, -24.8f), eulerAngles = new Vector3(28f, 0f, 0f), orthographicSize = 8.5f },
        };
        rig.Play(level);
        rig.App.Step(120); // the camera's pan in is over
        var cam = rig.Camera;
        var hole = level.holes[empty];
        var disc = level.shapes.First(s => s.draggable && s.matchingColorIndex == hole.matchingColorIndex);
        level.ShapePlacedSuccessfully(disc, hole, true);

        Vector3[] Spots() => level.holes.Select(h => cam.WorldToScreenPoint(h.Transform.Position)).ToArray();
        var last = Spots();
        for (int frame = 0; frame < 40; frame++)
        {
            rig.App.Step();
            var now = Spots();
            for (int i = 0; i < now.Length; i++)
            {
                Assert.True(now[i].X > 0f && now[i].X < width && now[i].Y > 0f && now[i].Y < height,
                    $"frame {frame}: spot {i} is in view at {now[i].X:0}, {now[i].Y:0} (camera {cam.Transform.Position}, size {cam.OrthographicSize:0.00})");
                float step = Vector2.Distance(new Vector2(now[i].X, now[i].Y), new Vector2(last[i].X, last[i].Y));
                Assert.True(step < 0.04f * height, $"frame {frame}: spot {i} moves {step:0} pixels in one frame");
            }
            last = now;
        }
        Assert.True(cam.OrthographicSize < 8.5f, "the camera has closed in");
    }
}
