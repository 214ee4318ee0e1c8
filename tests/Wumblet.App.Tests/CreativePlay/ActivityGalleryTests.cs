using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The gallery inside the activity: the icon a saved picture flies into opens it, back returns to the picture.</summary>
public class ActivityGalleryTests
{
    [Fact]
    public void The_gallery_icon_opens_the_gallery_over_the_activity_and_back_keeps_the_picture()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(0);
        rig.CutOut(canvas.TemplatePieceOutlines()[0]);
        rig.Step();
        var piece = canvas.cutoutShapes.Single();
        rig.TapUi("SaveButton");
        Assert.True(rig.App.Host.StepUntil(() => !canvas.IsSaving, 30));
        // The saved picture flies into the gallery icon, which then shows for a while.
        Assert.True(rig.App.Host.StepUntil(() => GameObject.Find("TempMenuAndGalleryPanel") is { ActiveInHierarchy: true }, 600));
        rig.Seconds(1f);
        rig.TapUi("GalleryIcon");
        rig.Seconds(5.5f);
        Assert.True(rig.App.Logs.Contains("OpenGallery()"));
        var gallery = GameObject.Find(Gallery.GalleryObjectName)!.GetComponent<Gallery>()!;
        Assert.True(gallery.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "1" }, gallery.thumbsFileNames);
        Assert.True(gallery.ThumbLoaded(0));

        // Into the slide show and back to the gallery, then back to the activity with the picture as it was.
        rig.Tap(CreativePlayRig.ScreenCentre(gallery.galleryThumbs[0]!.thumbImage!.GameObject));
        rig.Seconds(5.5f);
        var show = gallery.slideShow!.GetComponent<GallerySlideshow>()!;
        Assert.True(show.GameObject.ActiveInHierarchy && show.IsLoaded(0));
        foreach (var expectOpen in new[] { true, false })
        {
            rig.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
            rig.Step();
            rig.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
            rig.Seconds(5.5f);
            Assert.False(show.GameObject.ActiveInHierarchy);
            Assert.Equal(expectOpen, gallery.GameObject.ActiveInHierarchy);
        }
        Assert.Equal(CreativePlayScene.SceneName, rig.Scene);
        Assert.Same(piece, canvas.cutoutShapes.Single());
        Assert.True(piece.gameObject.Exists());
    }
}
