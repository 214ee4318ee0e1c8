/*
 * Checks the order in which a frame's cameras and renderers are drawn, and how consecutive sprites
 * are merged into batches. The tests read the recorded frame rather than pixels: after a step,
 * PassOf gives a camera's pass, and the names of its items are compared with the expected order.
 * Sorted items compare by sorting layer, then by order within the layer, then by distance from far
 * to near, while opaque meshes come ahead of them under a rule of their own. Each test makes its
 * own fixture, and names serve as the identity of what was drawn.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.Rendering;

[Collection("Rendering")]
public class DrawOrderTests
{
    [Fact]
    public void SortingLayersComeFirstThenOrderThenDistanceBackToFront()
    {
        using var f = new RenderFixture();
        // The list runs from back to front: a layer named earlier is drawn earlier, whatever the
        // orders inside it. That is why bg100 comes first with order 100 and fg-5 last with order
        // -5.
        SortingLayers.Set("Background", "Default", "Foreground");
        var cam = f.OrthoCamera();
        var tex = RenderFixture.SolidTexture(8, 8, Color.White);
        f.Sprite("fg-5", tex, Vector3.Zero).SortingLayerName = "Foreground";
        // Single only works while this is the one sprite renderer in the scene, so the line must
        // stay ahead of the other sprites.
        f.Renderer.Renderers.OfType<SpriteRenderer>().Single().SortingOrder = -5;
        var def10 = f.Sprite("def10", tex, Vector3.Zero); def10.SortingOrder = 10;
        var bg100 = f.Sprite("bg100", tex, Vector3.Zero); bg100.SortingLayerName = "Background"; bg100.SortingOrder = 100;
        // This sprite and the next share layer and order, so distance decides: the one at z = 5 is
        // farther from the camera and is drawn before the one at z = -1, although it is created
        // later.
        f.Sprite("def0-near", tex, new Vector3(0, 0, -1));
        f.Sprite("def0-far", tex, new Vector3(0, 0, 5));
        f.Host.Step();
        Assert.Equal(new[] { "bg100", "def0-far", "def0-near", "def10", "fg-5" }, RenderFixture.Order(f.Frame.PassOf(cam)!));

        // Reordering the layers reorders the drawing at once.
        SortingLayers.Set("Foreground", "Default", "Background");
        f.Host.Step();
        Assert.Equal(new[] { "fg-5", "def0-far", "def0-near", "def10", "bg100" }, RenderFixture.Order(f.Frame.PassOf(cam)!));
    }

    [Fact]
    public void AnUnknownSortingLayerDrawsOnDefaultWithOneWarning()
    {
        using var f = new RenderFixture();
        using var log = new LogCapture();
        SortingLayers.Set("Back", "Default");
        var cam = f.OrthoCamera();
        var tex = RenderFixture.SolidTexture(8, 8, Color.White);
        var odd = f.Sprite("odd", tex, Vector3.Zero); odd.SortingLayerName = "Nowhere"; odd.SortingOrder = 1;
        var back = f.Sprite("back", tex, Vector3.Zero); back.SortingLayerName = "Back"; back.SortingOrder = 50;
        f.Sprite("def", tex, Vector3.Zero);
        // Three frames are drawn, so a warning repeated on each frame would be counted three
        // times.
        f.Host.Step(3);
        Assert.Equal(new[] { "back", "def", "odd" }, RenderFixture.Order(f.Frame.PassOf(cam)!));
        Assert.Equal(1, log.Count("no sorting layer named \"Nowhere\""));
    }

    [Fact]
    public void CamerasDrawByDepthWithRenderTextureCamerasFirst()
    {
        using var f = new RenderFixture();
        var a = f.OrthoCamera(name: "a"); a.Depth = 2;
        var b = f.OrthoCamera(name: "b", main: false); b.Depth = -1;
        var c = f.OrthoCamera(name: "c", main: false); c.Depth = 0;
        // A depth of 10 would put this camera last if depth alone decided; having a target texture
        // moves it to the front.
        var rt = f.OrthoCamera(name: "rt", main: false); rt.Depth = 10; rt.TargetTexture = new RenderTexture(64, 64);
        var off = f.OrthoCamera(name: "off", main: false); off.Enabled = false;
        f.Host.Step();
        Assert.Equal(new[] { "rt", "b", "c", "a" }, f.Frame.Passes.Select(p => p.Name).ToArray());
        Assert.Same(rt.TargetTexture, f.Frame.Passes[0].Target);
        Assert.Null(f.Frame.PassOf(off));
    }

    [Fact]
    public void TheCullingMaskPicksLayersPerCamera()
    {
        using var f = new RenderFixture();
        int ui = LayerMask.NameToLayer("UI");
        int pieces = LayerMask.Define("Pieces");
        var world = f.OrthoCamera(name: "world");
        world.CullingMask = ~LayerMask.GetMask("UI");
        var uiCam = f.OrthoCamera(name: "ui", main: false);
        uiCam.CullingMask = LayerMask.GetMask("UI", "Pieces");
        uiCam.Depth = 1;
        var tex = RenderFixture.SolidTexture(8, 8, Color.White);
        f.Sprite("scenery", tex, Vector3.Zero);
        f.Sprite("button", tex, Vector3.Zero).GameObject.Layer = ui;
        f.Sprite("piece", tex, Vector3.Zero).GameObject.Layer = pieces;
        f.Host.Step();
        Assert.Equal(new[] { "scenery", "piece" }, RenderFixture.Order(f.Frame.PassOf(world)!));
        // Both sprites tie on layer, order and distance, so the names are sorted first: only which
        // sprites are drawn matters here.
        Assert.Equal(new[] { "button", "piece" }, RenderFixture.Order(f.Frame.PassOf(uiCam)!).OrderBy(x => x).ToArray());
    }

    [Fact]
    public void HiddenDisabledDestroyedAndOffScreenRenderersAreNotDrawn()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var tex = RenderFixture.SolidTexture(8, 8, Color.White);
        var shown = f.Sprite("shown", tex, Vector3.Zero);
        // The disabled, inactive and destroyed sprites all sit at the origin, in plain view, so it
        // is their state and not their place that keeps them out of the pass.
        f.Sprite("disabled", tex, Vector3.Zero).Enabled = false;
        f.Sprite("inactive", tex, Vector3.Zero).GameObject.SetActive(false);
        var offscreen = f.Sprite("offscreen", tex, new Vector3(100, 0, 0));
        f.Sprite("behind", tex, new Vector3(0, 0, -20));
        var gone = f.Sprite("gone", tex, Vector3.Zero);
        // A renderer without a sprite has nothing to draw and must not leave an item in the pass.
        new GameObject("empty").AddComponent<SpriteRenderer>();
        EngineObject.Destroy(gone.GameObject);
        f.Host.Step(2);
        Assert.Equal(new[] { "shown" }, RenderFixture.Order(f.Frame.PassOf(cam)!));
        Assert.True(shown.IsVisible);
        Assert.False(offscreen.IsVisible);
    }

    [Fact]
    public void OpaqueMeshesDrawFirstAndTransparentOnesSortWithSprites()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var tex = RenderFixture.SolidTexture(8, 8, Color.White);
        var solid = Primitives.Create(PrimitiveType.Cube, "solid");
        // The cube lies behind the sprites, which are at z = 0, but it would be drawn first at any
        // distance because it is opaque. The transparent sphere has order 1 and so falls between a
        // (0) and b (2).
        solid.Transform.Position = new Vector3(0, 0, 3);
        var glass = Primitives.Create(PrimitiveType.Sphere, "glass", new Material(Shader.Find("Standard/Transparent")!));
        glass.GetComponent<MeshRenderer>()!.SortingOrder = 1;
        var a = f.Sprite("a", tex, Vector3.Zero);
        var b = f.Sprite("b", tex, Vector3.Zero); b.SortingOrder = 2;
        f.Host.Step();
        var pass = f.Frame.PassOf(cam)!;
        Assert.Equal(new[] { "solid", "a", "glass", "b" }, RenderFixture.Order(pass));
        Assert.Single(pass.OpaqueMeshes);
        Assert.Equal(DrawItemTarget.Opaque, pass.Items[0].Target);
        // The lit transparent sphere is a GPU mesh between two batch runs: the sprites do not merge across it.
        Assert.Equal(new[] { PassCommandKind.Batches, PassCommandKind.Mesh, PassCommandKind.Batches }, pass.Commands.Select(c => c.Kind).ToArray());
        Assert.Equal(2, pass.DrawList.Batches.Count);
    }

    [Fact]
    public void OpaqueMeshesDrawNearToFarByTheFarSideOfTheirBoundsSoAFloorFollowsWhatStandsOnIt()
    {
        using var f = new RenderFixture();
        var cam = f.PerspectiveCamera(position: new Vector3(0, 2, -10), rotation: Quat.Euler(10, 0, 0));
        // The floor's centre is nearer than the far box, but it reaches far behind it.
        var floor = Primitives.Create(PrimitiveType.Cube, "floor");
        // The far sides lie at z = -5.5 for near, 1.5 for middle, 6.5 for far and 20 for the
        // floor, which gives the expected order. Sorted by centre, the floor at z = 0 would come
        // second.
        floor.Transform.LocalScale = new Vector3(40, 0.1f, 40);
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        foreach (var (name, z) in new[] { ("far", 6f), ("near", -6f), ("middle", 1f) })
            Primitives.Create(PrimitiveType.Cube, name).Transform.Position = new Vector3(0, 0.5f, z);
        f.Host.Step();
        Assert.Equal(new[] { "near", "middle", "far", "floor" }, RenderFixture.Order(f.Frame.PassOf(cam)!));
    }

    [Fact]
    public void ConsecutiveSpritesShareABatchOnlyWithTheSameTextureMaterialAndValues()
    {
        using var f = new RenderFixture();
        var cam = f.OrthoCamera();
        var t1 = RenderFixture.SolidTexture(8, 8, Color.White, "t1");
        var t2 = RenderFixture.SolidTexture(8, 8, Color.White, "t2");
        for (int i = 0; i < 10; i++) f.Sprite("same" + i, t1, new Vector3(i * 0.1f, 0, 0)).SortingOrder = 0;
        // Rising orders from 1 to 10 pin the alternation in place, so sprites with the same
        // texture never become neighbours.
        for (int i = 0; i < 10; i++) f.Sprite("alt" + i, i % 2 == 0 ? t1 : t2, Vector3.Zero).SortingOrder = 1 + i;
        var own = f.Sprite("own material", t1, Vector3.Zero); own.SortingOrder = 20;
        // The getter is read for its effect: it gives this renderer a material of its own, which
        // separates it from sprites on the shared default.
        _ = own.Material;
        var blocked = f.Sprite("block", t1, Vector3.Zero); blocked.SortingOrder = 21;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        blocked.SetPropertyBlock(block);
        f.Host.Step();
        var batches = f.Frame.PassOf(cam)!.DrawList.Batches;
        // 10 same-texture sprites in one batch; the first alternating sprite (t1) joins it too; then 9 switches.
        Assert.Equal(60 + 6, batches[0].IndexCount);
        // Batch 0 holds the ten equal sprites and alt0, batches 1 to 9 hold alt1 to alt9, batch 10
        // the sprite with its own material and batch 11 the one with a property block: 12 in all.
        Assert.Equal(1 + 9 + 1 + 1, batches.Count);
        Assert.All(batches.Take(10), b => Assert.Same(Material.DefaultSprite, b.Material));
        Assert.NotSame(Material.DefaultSprite, batches[10].Material);
        Assert.NotNull(batches[11].Properties);
    }
}
