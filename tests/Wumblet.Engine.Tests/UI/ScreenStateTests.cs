/*
 * Checks that a canvas scaler and a safe area fitter react to a changed screen on the next stepped
 * frame. Each test builds a small canvas on a headless host, changes the static Screen state,
 * steps the host once and compares scale, anchors and world corners with values worked out by
 * hand. That state belongs to the whole process, so the tests share a collection that runs without
 * parallel neighbours, and each one puts it back in a finally block.
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

/// <summary>Tests that change the process-wide screen size or safe area run alone.</summary>
[CollectionDefinition("Screen state", DisableParallelization = true)]
public sealed class ScreenStateCollection { }

[Collection("Screen state")]
public class ScreenStateTests
{
    [Fact]
    public void CanvasFollowsTheScreenAndTheScalerKeepsTheReferenceHeight()
    {
        using var k = new UiTestKit(eventSystem: false);
        var scaler = k.Root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1024, 768);
        scaler.MatchWidthOrHeight = 1;
        var child = k.Rect("Child", new Vector2(100, 100));
        try
        {
            Screen.SetSize(2048, 1536);
            k.Host.Step();
            // With a match of 1 only the height counts: 1536 / 768 = 2, and 2048 / 2 gives the
            // 1024 canvas units of width.
            Assert.Equal(2, k.Canvas.ScaleFactor, 4);
            Assert.Equal(new Vector2(1024, 768), k.Canvas.RectTransform.Rect.Size);
            Span<Vector3> c = stackalloc Vector3[4];
            child.GetWorldCorners(c);
            Assert.Equal(new Vector3(924, 668, 0), c[0]); // 100 canvas units are 200 pixels, centred
            Assert.Equal(200, c[2].X - c[0].X, 3);

            scaler.MatchWidthOrHeight = 0.5f;
            Screen.SetSize(1024 * 4, 768);
            k.Host.Step();
            Assert.Equal(2, k.Canvas.ScaleFactor, 3); // log-average of 4 and 1
        }
        finally { Screen.SetSize(1280, 720); }
    }

    [Fact]
    public void SafeAreaFitterAnchorsToTheSafeArea()
    {
        using var k = new UiTestKit(eventSystem: false);
        var panel = k.Rect("Safe", Vector2.Zero);
        var fitter = panel.GameObject.AddComponent<SafeAreaFitter>();
        try
        {
            Screen.SafeArea = new System.Drawing.RectangleF(64, 0, 1280 - 128, 700);
            k.Host.Step();
            // The anchors are the safe area's edges as fractions of the 1280 × 720 screen: 64 /
            // 1280 = 0.05 and (64 + 1152) / 1280 = 0.95.
            Assert.Equal(new Vector2(0.05f, 0), panel.AnchorMin);
            Assert.Equal(new Vector2(0.95f, 700f / 720f), panel.AnchorMax);
            Span<Vector3> c = stackalloc Vector3[4];
            panel.GetWorldCorners(c);
            Assert.Equal(64, c[0].X, 3);
            Assert.Equal(700, c[2].Y, 3);

            fitter.Dimension = SafeAreaFitter.AffectedDimension.Vertical;
            Screen.ResetSafeArea();
            k.Host.Step();
            Assert.Equal(new Vector2(0.05f, 0), panel.AnchorMin); // x untouched in vertical mode
            Assert.Equal(new Vector2(0.95f, 1), panel.AnchorMax);
        }
        finally { Screen.ResetSafeArea(); }
    }
}
