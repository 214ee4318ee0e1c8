using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

/// <summary>
/// A camera's still world (its clear and the opaque meshes that did not change) is drawn once and reused while it holds;
/// whatever moves, changes, appears or goes, the picture is the one drawn without it.
/// </summary>
[Collection("Rendering")]
public class StillWorldTests
{
    private sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.Rotation = Quat.Euler(0, Time.FrameCount * 7f, 10f);
    }

    private static Material Lit(Color c) => new(Shader.Find("Standard")!) { Color = c };

    private static GameObject Shape(PrimitiveType type, string name, Color c, Vector3 at, float scale = 1f)
    {
        var go = Primitives.Create(type, name, Lit(c));
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        return go;
    }

    private static MeshCommand CommandOf(RenderPass pass, GameObject go) =>
        pass.OpaqueMeshes.Single(m => ReferenceEquals(m.Renderer?.GameObject, go));

    [Fact]
    public void WhateverMovesChangesOrGoesThePictureIsTheOneDrawnWithoutTheStillWorld()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 7, width: 320, height: 180);
        SortingLayers.Reset();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 2.2f, -6);
        camGo.Transform.LookAt(new Vector3(0, 0.6f, 0));
        cam.BackgroundColor = new Color(0.7f, 0.86f, 0.97f);
        var ground = Shape(PrimitiveType.Plane, "ground", new Color(0.55f, 0.8f, 0.45f), Vector3.Zero, 2f);
        var sphere = Shape(PrimitiveType.Sphere, "sphere", new Color(0.95f, 0.45f, 0.5f), new Vector3(0, 1, 0), 2f);
        var cyl = Shape(PrimitiveType.Cylinder, "cylinder", new Color(0.45f, 0.6f, 0.95f), new Vector3(2.4f, 0.75f, 0.8f));
        var spinner = Shape(PrimitiveType.Cube, "spinner", new Color(0.98f, 0.8f, 0.25f), new Vector3(-1.6f, 0.8f, -0.6f));
        spinner.AddComponent<Spin>();

        var sr = host.Runtime.GetService<SceneRenderer>()!;
        var cached = ((SoftwareGraphicsDevice)sr.Device).Rasterizer;
        var plain = new SoftwareRasterizer { KeepsStillWorld = false };
        var events = new Dictionary<int, Action>
        {
            [8] = () => sphere.Transform.Position += new Vector3(0.3f, 0, 0),          // a kept mesh moves once
            [14] = () => camGo.Transform.Position += new Vector3(0.2f, 0, 0),          // the camera moves
            [20] = () => sphere.SetActive(false),                                     // a kept mesh goes
            [26] = () => ground.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.8f, 0.7f, 0.4f), // a colour changes
            [30] = () => cyl.GetComponent<MeshRenderer>()!.Moves = true,              // marked as always moving
            [34] = () => Shape(PrimitiveType.Cube, "newcomer", Color.White, new Vector3(1.2f, 0.3f, -1.5f), 0.6f),
            [38] = () => EngineObject.Destroy(cyl),
        };
        var versions = new List<int>();
        for (int frame = 1; frame <= 46; frame++)
        {
            if (events.TryGetValue(frame, out var change)) change();
            host.Step();
            var pass = sr.Frame.PassOf(cam)!;
            versions.Add(pass.StillVersion);
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            plain.Render(sr.Frame);
            var reference = plain.ScreenPixels;
            int differing = 0, worst = 0;
            for (int i = 0; i < reference.Length; i++)
            {
                var a = shot.Pixels[i]; var b = reference[i];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                if (d > 1) differing++;
            }
            // Meshes drawn in another order differ at most where two surfaces have the same depth.
            Assert.True(differing <= reference.Length / 2_000, $"frame {frame}: {differing} pixels differ (worst {worst})");

            if (frame == 6)
            {
                Assert.NotEqual(0, pass.StillVersion);
                Assert.True(CommandOf(pass, ground).Still && CommandOf(pass, sphere).Still && CommandOf(pass, cyl).Still);
                Assert.False(CommandOf(pass, spinner).Still);
            }
            // A change to what it holds makes a new image at once (without what changed); a camera move drops it.
            if (frame is 8 or 20 or 26) Assert.NotEqual(versions[^2], pass.StillVersion);
            if (frame == 14) Assert.Equal(0, pass.StillVersion);
            if (frame == 12) Assert.False(CommandOf(pass, sphere).Still); // it moved after being kept: it waits longer
            if (frame == 33) Assert.False(CommandOf(pass, cyl).Still);
        }
        Assert.NotEqual(0, versions[^1]);
        // Drawn anew only when what it holds changed; restored on the other frames.
        Assert.InRange(cached.StillBuilds, 5, 14);
    }

    [Fact]
    public void AStillWorldIsKeptOnlyForAPassThatClearsToAnOpaqueColourAndWhileSwitchedOn()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 7, width: 160, height: 90);
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 2, -6);
        camGo.Transform.LookAt(Vector3.Zero);
        cam.BackgroundColor = new Color(0.7f, 0.86f, 0.97f, 0.5f);
        Shape(PrimitiveType.Cube, "cube", Color.White, Vector3.Zero);
        var sr = host.Runtime.GetService<SceneRenderer>()!;
        host.Step(8);
        Assert.Equal(0, sr.Frame.PassOf(cam)!.StillVersion);
        cam.BackgroundColor = new Color(0.7f, 0.86f, 0.97f);
        host.Step(8);
        Assert.NotEqual(0, sr.Frame.PassOf(cam)!.StillVersion);
        sr.KeepStillWorld = false;
        host.Step();
        Assert.Equal(0, sr.Frame.PassOf(cam)!.StillVersion);
    }
}
