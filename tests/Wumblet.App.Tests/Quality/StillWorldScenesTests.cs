using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.App.Tests.Quality;

/// <summary>
/// The 3D scenes keep their unchanged world in one image while the camera rests (no scene code for it), and their
/// headless capture is the one drawn without it. The scenes set the process-wide lighting, which the captures read:
/// they run alone.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class StillWorldScenesTests
{
    [Theory]
    [InlineData("SCN_MainMenu")]
    [InlineData("SCN_Garden")]
    [InlineData("SCN_BuildingBlocks")]
    public void A_resting_3D_scene_draws_its_still_world_once_and_looks_the_same(string scene)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", scene));
        using var app = new AppTestHost(options, frameTime: 1f / 30f);
        app.Boot();
        app.Host.StepSeconds(5f);
        Assert.Equal(scene, app.Runtime.Scenes.ActiveScene.Name);
        var sr = app.Runtime.GetService<SceneRenderer>()!;
        var plain = new SoftwareRasterizer { KeepsStillWorld = false };
        var versions = new HashSet<int>();
        for (int i = 0; i < 3; i++)
        {
            app.Host.StepSeconds(0.2f);
            var world = sr.Frame.CameraPasses.Where(p => p.OpaqueMeshes.Count > 0).ToList();
            Assert.NotEmpty(world);
            Assert.Contains(world, p => p.StillVersion != 0 && p.OpaqueMeshes.Any(m => m.Still));
            foreach (var p in world) versions.Add(p.StillVersion);
            var shot = ScreenCapture.CaptureScreenshotAsTexture();
            plain.Render(sr.Frame);
            var reference = plain.ScreenPixels;
            int differing = 0;
            for (int k = 0; k < reference.Length; k++)
            {
                var a = shot.Pixels[k]; var b = reference[k];
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 2) differing++;
            }
            Assert.True(differing <= reference.Length / 2_000, $"{scene}: {differing} pixels differ from the capture drawn without the still world");
        }
        var raster = ((SoftwareGraphicsDevice)sr.Device).Rasterizer;
        Assert.True(raster.StillBuilds <= versions.Count, $"{scene}: drawn anew {raster.StillBuilds} times for {versions.Count} versions");
    }
}
