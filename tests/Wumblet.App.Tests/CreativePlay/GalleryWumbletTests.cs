using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The gallery's title character: walking in, sitting, touches, the head's limits and the platform following the pages.</summary>
public class GalleryWumbletTests
{
    private static (CreativePlayRig rig, GalleryWumblet w, Gallery g) OpenGallery(int pictures)
    {
        var rig = new CreativePlayRig(installBundle: false, startScene: CreatePlayArts.SceneName);
        for (int i = 0; i < pictures; i++)
        {
            var t = new Texture2D(32, 18);
            Assert.True(Gallery.SaveImageAndThumb(t, t));
        }
        rig.Seconds(3f);
        rig.TapUi("GalleryButton");
        rig.Seconds(4.5f);
        var w = GameObject.Find("GalleryWumblet")!.GetComponent<GalleryWumblet>()!;
        return (rig, w, GameObject.Find(Gallery.GalleryObjectName)!.GetComponent<Gallery>()!);
    }

    private static Vector2 OnScreen(GalleryWumblet w, Vector3 local)
    {
        var s = w.wumbletCam!.WorldToScreenPoint(Vector3.Transform(local, w.Transform.Parent!.LocalToWorldMatrix));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The character starts <paramref name="inside"/> units inside the view's edge on <paramref name="side"/> (negative: outside).</summary>
    [Theory]
    [InlineData(-1, 16f, false, false)]   // in the middle: sits where it is
    [InlineData(-1, 3f, false, false)]    // more than 2.5 inside: sits at once
    [InlineData(-1, -10f, true, true)]    // out on the left: enters from the left edge
    [InlineData(1, -10f, true, true)]     // out on the right: from the right edge
    [InlineData(-1, 0.5f, true, false)]   // partly in view: walks from where it stands
    public void A_settle_sits_the_character_in_view_or_walks_it_in_from_the_nearer_edge(int side, float inside, bool walks, bool fromEdge)
    {
        var (rig, w, _) = OpenGallery(0);
        using var _r = rig;
        float half = w.halfScreenWorldLength;
        Assert.InRange(half, 15.9f, 16.1f);   // a 16:9 window: 0.025 units per canvas unit of a 720-high canvas
        float startX = side * (half - inside);
        float from = fromEdge ? side * (half + 2f) : startX;
        w.Transform.LocalPosition = new Vector3(startX, 0f, 0f);
        w.FlickNavSettled(0);
        rig.Step(2);
        Assert.Equal(!walks, w.lookingAround);
        if (!walks) { Assert.Equal(startX, w.X); return; }
        Assert.Equal(from, w.X, 0.2f);
        // A touch on it while it walks does nothing.
        rig.Tap(OnScreen(w, w.Transform.LocalPosition + new Vector3(0f, 1f, 0f)));
        Assert.Equal(0, w.Jumps);
        Assert.True(rig.App.Host.StepUntil(() => w.lookingAround, 1200), "it arrives and sits");
        Assert.InRange(MathF.Abs(w.X), half - 4.2f, half - 3.9f);
    }

    [Fact]
    public void Touches_make_the_seated_character_jump_and_its_head_follow_within_its_limits()
    {
        var (rig, w, g) = OpenGallery(13);
        using var _r = rig;
        Assert.True(rig.App.Host.StepUntil(() => w.lookingAround, 1200));
        rig.Seconds(0.5f);
        rig.Tap(OnScreen(w, w.Transform.LocalPosition + new Vector3(0f, 0.8f, 0f)));
        Assert.Equal(1, w.Jumps);
        // A finger beside it: no jump, the head follows while it is down.
        var beside = new Vector2(80f, 80f);
        rig.App.Host.Post(InputEvent.TouchDown(0, beside.X, Screen.Height - beside.Y));
        rig.Step(3);
        Assert.True(w.dragging);
        foreach (var p in new[] { new Vector2(5f, 5f), new Vector2(Screen.Width - 5f, Screen.Height - 5f), new Vector2(Screen.Width / 2f, 5f) })
        {
            rig.App.Host.Post(InputEvent.TouchMove(0, p.X, Screen.Height - p.Y));
            rig.Seconds(1f);
            var e = w.headTransform!.LocalEulerAngles;
            float pitch = e.X > 180f ? e.X - 360f : e.X, yaw = e.Y > 180f ? e.Y - 360f : e.Y;
            Assert.InRange(pitch, -35.01f, 30.01f);
            Assert.InRange(yaw, -50.01f, 50.01f);
        }
        rig.App.Host.Post(InputEvent.TouchUp(0, 5f, 5f));
        rig.Step(3);
        Assert.False(w.dragging);
        Assert.Equal(1, w.Jumps);

        // The platform scrolls with the pages.
        g.flickNavScript!.SideNavClicked(1);
        rig.Seconds(1.5f);
        Assert.Equal(GalleryWumblet.PlatformRate * g.flickNavScript.panels[0].AnchoredPosition.X, w.platformTransform!.LocalPosition.X, 0.01f);
        Assert.True(w.platformTransform.LocalPosition.X < -10f);
    }
}
