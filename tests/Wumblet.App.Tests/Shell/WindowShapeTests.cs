/*
 * Opens scenes in windows of several shapes and checks by geometry that nothing important falls
 * outside the view. World scenes are tested by projecting the corners of renderer bounds through
 * the main camera, and UI scenes by comparing each control's screen rectangle with the window.
 * TheoryData methods supply the pairs of scene and size, and CharacterActivityRig loads the scene
 * and runs its time. One further test covers the hub's drawing order and its dots, which must stay
 * away while a treat lies in the hub.
 */
using System.Numerics;
using Tallowick.DotsTransition;
using Velk.Core.Inventory;
using Velk.Main;
using Velk.Garden;
using Wumblet.App.Activities.Garden;
using Wumblet.App.Hub;
using Wumblet.App.Shell;
using Wumblet.App.Tests.Character;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Shell;

/// <summary>Scenes seen in 4:3, 16:9 and 21:9 windows keep their controls on screen and their pictures in shape.</summary>
public sealed class WindowShapeTests
{
    public static TheoryData<string, int, int> WorldScenes()
    {
        var data = new TheoryData<string, int, int>();
        // Each scene is paired with the three sizes, so one more name here adds three cases. 1680
        // x 720 is 21:9.
        foreach (var scene in new[] { GardenScene.SceneName })
            foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (1680, 720) }) data.Add(scene, w, h);
        return data;
    }

    /// <summary>The garden's watering can lies wholly in the view at every shape.</summary>
    [Theory]
    [MemberData(nameof(WorldScenes))]
    public void TheActivitysPiecesAreWhollyInView(string scene, int w, int h)
    {
        using var rig = new CharacterActivityRig(scene, screen: (w, h));
        // Lets the scene run for a second, so that positions are read after its opening frames.
        rig.Seconds(1f);
        var camera = Camera.Main ?? throw new InvalidOperationException("no main camera");
        var pieces = new Behaviour[] { rig.Find<WateringCan>() };
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            var renderers = piece.GameObject.GetComponentsInChildren<Renderer>();
            // Without this check a piece that has no renderers would pass, since the loop below
            // would test nothing.
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                var b = r.Bounds;
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i choose Min or Max for x, y and z, so 0 to 7 gives
                    // all eight corners. For i = 5 (binary 101) that is Max.X, Min.Y, Max.Z.
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var v = camera.WorldToViewportPoint(corner);
                    // The viewport runs from 0 to 1 on both axes whatever the window's size. The
                    // bounds are a box around the mesh, so this is somewhat stricter than testing
                    // the visible shape.
                    Assert.True(v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f,
                        $"{scene} at {w}x{h}: {piece.GameObject.Name}'s {r.GameObject.Name} reaches ({v.X:0.00}, {v.Y:0.00}) of the view");
                }
            }
        }
    }

    public static TheoryData<string, int, int> UiScenes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "SCN_Bookshelf", HubScene.SceneName })
            foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (1680, 720) }) data.Add(scene, w, h);
        return data;
    }

    /// <summary>Every text and button is on screen (the hub's sign labels follow their signs); the shelf's sun stays round.</summary>
    [Theory]
    [MemberData(nameof(UiScenes))]
    public void ControlsStayOnScreenAndPicturesInShape(string scene, int w, int h)
    {
        using var rig = new CharacterActivityRig(scene, screen: (w, h));
        rig.Seconds(1f);
        // Hidden and empty texts are left out, since they may lie anywhere without being seen.
        var texts = GameObject.FindAllInScenes<UIText>().Where(t => t.GameObject.ActiveInHierarchy && t.Text.Length > 0).ToList();
        var buttons = GameObject.FindAllInScenes<Selectable>().Where(s => s.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(texts);
        Assert.NotEmpty(buttons);
        foreach (var rt in texts.Select(t => t.RectTransform).Concat(buttons.Select(b => b.GetComponent<RectTransform>()!)))
        {
            var r = ScreenRect(rt);
            // One pixel of slack on every side allows for rounding in the layout.
            Assert.True(r.Min.X >= -1 && r.Min.Y >= -1 && r.Max.X <= w + 1 && r.Max.Y <= h + 1,
                $"{w}x{h}: {rt.GameObject.Name} lies at {r.Min}..{r.Max}, outside the screen");
        }
        if (scene != "SCN_Bookshelf") return;
        var sun = GameObject.FindAllInScenes<Image>().Single(i => i.GameObject.Name == "Sun");
        var s = ScreenRect(sun.RectTransform);
        // A round picture has equal width and height on screen; a stretched canvas would make them
        // differ by more than the one pixel allowed.
        Assert.Equal(s.Max.X - s.Min.X, s.Max.Y - s.Min.Y, 1f);
    }

    [Fact]
    public void TheHubsNewsPanelLiesOverTheDotsAndTheHeapWaitsForALyingTreat()
    {
        using var rig = new CharacterActivityRig(HubScene.SceneName);
        rig.Seconds(1f);
        var hub = rig.Find<MainMenuManager>();
        var panelCanvas = hub.newsContentPanelCentre!.GetComponentInParent<Canvas>()!;
        // The range leaves out both ends, so the panel draws above the dots overlay and still
        // below the fade.
        Assert.InRange(panelCanvas.SortingOrder, DotsTemplate.OverlaySortingOrder + 1, DotsTemplate.FadeSortingOrder - 1);

        var dots = UIDotsController.Instance.DotsEffectView ?? throw new InvalidOperationException("no dots");
        UIDotsController.Instance.ClearScreen(false, UIOverlayTransitionTypeNone);
        rig.Seconds(2f);
        // The height of the dots camera shows whether the dots are in view. This is its resting
        // height once they have been cleared away.
        float cleared = dots.cam!.Transform.LocalPosition.Y;
        var treat = new GameObject("Treat");
        // An object parented to a placement position is what makes HasFood true; it needs no
        // component of its own.
        treat.Transform.SetParent(hub.placement!.positions[0], false);
        Assert.True(hub.placement.HasFood());
        hub.BringBaseDotsWhenClear();
        rig.Seconds(2f);
        // Two seconds later the camera has not moved, so the request is held back while the treat
        // lies there.
        Assert.Equal(cleared, dots.cam.Transform.LocalPosition.Y, 0.01f);

        // Destroyed at once and not at the end of the frame, because the next line already needs
        // the position to be empty.
        GameObject.DestroyImmediate(treat);
        hub.BringBaseDotsWhenClear();
        rig.Seconds(2f);
        Assert.Equal(DotsEffect.ShownCameraY, dots.cam.Transform.LocalPosition.Y, 0.05f);
    }

    private static readonly Velk.Core.UI.Navigation.UIOverlayTransitionType UIOverlayTransitionTypeNone = Velk.Core.UI.Navigation.UIOverlayTransitionType.NONE;

    /// <summary>A rectangle's screen extent in pixels (its canvas draws over the screen).</summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rt)
    {
        // Takes the extremes of all corners, so the result does not depend on the order they come
        // in.
        var c = rt.GetWorldCorners();
        var min = new Vector2(c.Min(p => p.X), c.Min(p => p.Y));
        var max = new Vector2(c.Max(p => p.X), c.Max(p => p.Y));
        return (min, max);
    }
}
