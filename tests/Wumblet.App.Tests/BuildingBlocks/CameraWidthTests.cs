using System.Numerics;
using Wumblet.App.Tests.Character;
using Wumblet.Engine;

namespace Wumblet.App.Tests.BuildingBlocks;

/// <summary>The sandbox's and the coding scenes' cameras show at least the width of a 16:9 view in any window shape.</summary>
public sealed class CameraWidthTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "SCN_BuildingBlocks", "SCN_CodeScene", "SCN_Playscene" })
            foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (1680, 720) }) data.Add(scene, w, h);
        return data;
    }

    /// <summary>Half the horizontal angle the camera sees, in degrees, from the rays through the middle of its side edges.</summary>
    private static float HalfWidthAngle(Camera cam)
    {
        var left = cam.Transform.InverseTransformDirection(cam.ViewportPointToRay(new Vector3(0f, 0.5f, 0f)).Direction);
        var right = cam.Transform.InverseTransformDirection(cam.ViewportPointToRay(new Vector3(1f, 0.5f, 0f)).Direction);
        return (MathF.Atan2(right.X, right.Z) - MathF.Atan2(left.X, left.Z)) * 0.5f * 180f / MathF.PI;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_of_any_shape_keeps_the_width_of_the_wide_view(string scene, int w, int h)
    {
        using var rig = new CharacterActivityRig(scene, screen: (w, h));
        rig.Seconds(0.5f);
        var cam = Camera.Main ?? throw new InvalidOperationException(scene + " has no main camera");
        float wide = MathF.Atan(MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 16f / 9f) * 180f / MathF.PI;
        float seen = HalfWidthAngle(cam);
        if ((float)w / h < 16f / 9f) Assert.Equal(wide, seen, 0.2f);
        else Assert.True(seen >= wide - 0.2f, $"{scene} at {w}x{h} sees {seen:0.0}° to either side, a 16:9 view {wide:0.0}°");
    }
}
