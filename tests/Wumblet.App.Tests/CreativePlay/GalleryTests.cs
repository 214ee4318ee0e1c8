using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The gallery's files, index and pages: saving, deleting, a damaged index, and the pages in the arts section.</summary>
public class GalleryTests
{
    internal static Texture2D Picture(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        var pixels = new Color[w * h];
        Array.Fill(pixels, c);
        t.SetPixels(0, 0, w, h, pixels);
        t.Apply();
        return t;
    }

    private static void Save(int count)
    {
        for (var i = 0; i < count; i++) Assert.True(Gallery.SaveImageAndThumb(Picture(64, 36, Color.Red), Picture(32, 18, Color.Red)));
    }

    [Fact]
    public void Saves_number_pictures_never_over_an_old_one_and_a_damaged_index_touches_nothing_outside()
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: Wumblet.App.AppBootstrap.EmptyScene);
        var folder = rig.App.PersistentDir;
        Save(2);
        Assert.Equal("1,2", StoredSettings.GetString(Gallery.ListKey));
        Assert.True(File.Exists(Path.Combine(folder, "Gallery", "2.png")) && File.Exists(Path.Combine(folder, "Thumbs", "2.png")));

        // Deleting picture 1 keeps the counter; a file left at 3 (say by a lost index) is never overwritten.
        Assert.True(Gallery.DeletePicture(1));
        Assert.False(File.Exists(Path.Combine(folder, "Gallery", "1.png")));
        Assert.False(StoredSettings.HasKey(Gallery.FolderKeyPrefix + "1"));
        var lost = Picture(8, 6, Color.Blue).EncodeToPNG();
        File.WriteAllBytes(Path.Combine(folder, "Gallery", "3.png"), lost);
        Save(1);
        Assert.Equal("2,4", StoredSettings.GetString(Gallery.ListKey));
        Assert.Equal(lost, File.ReadAllBytes(Path.Combine(folder, "Gallery", "3.png")));

        // A damaged index: the bad entries are dropped with an error, the pictures on disk kept and listed again,
        // and a name that climbs out of the gallery is neither read nor deleted.
        var outside = Path.Combine(folder, "keep.png");
        File.WriteAllBytes(outside, new byte[] { 9 });
        StoredSettings.SetString(Gallery.ListKey, "2,../keep,x,-4,4");
        Assert.Equal(new[] { 2, 3, 4 }, Gallery.PictureNumbers());
        Assert.True(rig.App.Logs.Contains("\"GalleryList\" was damaged"));
        Assert.Equal("2,3,4", StoredSettings.GetString(Gallery.ListKey));
        Assert.False(Gallery.DeleteImageFiles("../keep"));
        Assert.True(File.Exists(outside));

        // A picture's stored folder naming somewhere else is not followed: reading and deleting use the app's folder.
        var elsewhere = Path.Combine(folder, "elsewhere");
        Directory.CreateDirectory(Path.Combine(elsewhere, "Thumbs"));
        File.WriteAllBytes(Path.Combine(elsewhere, "Thumbs", "2.png"), new byte[] { 7 });
        StoredSettings.SetString(Gallery.FolderKeyPrefix + "2", elsewhere);
        Assert.Equal(Path.Combine(folder, "Thumbs", "2.png"), Gallery.ExistingFile(Gallery.thumbsDirName, 2));
        Assert.True(Gallery.DeletePicture(2));
        Assert.True(File.Exists(Path.Combine(elsewhere, "Thumbs", "2.png")));
        Assert.Equal("3,4", StoredSettings.GetString(Gallery.ListKey));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(7, 2, 1)]    // opening at 999 goes to the last page
    [InlineData(13, 3, 2)]
    public void The_gallery_opens_from_the_arts_section_on_its_last_page_and_a_thumbnail_shows_its_picture(int pictures, int pages, int lastPage)
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: CreatePlayArts.SceneName);
        Save(pictures);
        rig.Seconds(3f);
        var launcher = GameObject.Find("GalleryButton")!.GetComponent<Velk.Core.UI.CreativePlayClickHandler>()!;
        launcher.OnCPActivityGalleryButton();
        rig.Seconds(4.5f); // covered (2.5 s), then shown again: taps come back 40% into the show
        var gallery = GameObject.Find(Gallery.GalleryObjectName)!.GetComponent<Gallery>()!;
        var nav = gallery.flickNavScript!;
        Assert.Equal(pages, nav.PageCount);
        Assert.Equal(lastPage, nav.Focus);
        if (pictures == 0)
        {
            Assert.NotNull(GameObject.Find("EmptyGalleryPage"));
            return;
        }
        // Only the settled page and its neighbours hold thumbnails, each no wider than its cell shows it.
        for (var j = 0; j < pictures; j++) Assert.Equal(Gallery.IsNearPage(j, lastPage), gallery.ThumbLoaded(j));
        Assert.All(gallery.galleryThumbs.Where(t => t!.thumbImage!.Texture is not null), t => Assert.True(t!.thumbImage!.Texture!.Width <= gallery.ShownThumbWidth()));
        var last = gallery.galleryThumbs[pictures - 1]!;
        rig.Tap(CreativePlayRig.ScreenCentre(last.thumbImage!.GameObject));
        rig.Seconds(3f);
        var show = gallery.slideShow!;
        Assert.True(show.ActiveSelf);
        var slides = show.GetComponent<GallerySlideshow>()!;
        Assert.Equal(pictures - 1, slides.showImageIndex);
        Assert.Equal(pictures - 1, slides.CurrentIndex);
        Assert.True(slides.IsLoaded(pictures - 1));
    }

    [Theory]
    [InlineData(7, 0, true)]
    [InlineData(7, 1, true)]
    [InlineData(7, 2, true)]
    [InlineData(7, 3, false)]
    [InlineData(0, 1, true)]
    [InlineData(12, 0, false)]
    public void A_thumbnail_holds_its_texture_within_a_page_of_the_settled_page(int thumb, int settled, bool near) =>
        Assert.Equal(near, Gallery.IsNearPage(thumb, settled));

    /// <summary>A thumbnail file larger than its cell is decoded at the width the cell shows, not at the file's size.</summary>
    [Fact]
    public void A_large_thumbnail_is_decoded_at_the_width_its_cell_shows()
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: CreatePlayArts.SceneName);
        Assert.True(Gallery.SaveImageAndThumb(Picture(64, 36, Color.Red), Picture(1280, 720, Color.Blue)));
        rig.Seconds(3f);
        GameObject.Find("GalleryButton")!.GetComponent<Velk.Core.UI.CreativePlayClickHandler>()!.OnCPActivityGalleryButton();
        rig.Seconds(4.5f);
        var gallery = GameObject.Find(Gallery.GalleryObjectName)!.GetComponent<Gallery>()!;
        var texture = gallery.galleryThumbs[0]!.thumbImage!.Texture!;
        int shown = gallery.ShownThumbWidth();
        Assert.InRange(shown, 2, 639);
        Assert.Equal(shown, texture.Width);
        Assert.Equal((int)MathF.Round(720f * shown / 1280f), texture.Height);
        Assert.Equal(new Color32(0, 0, 255, 255), texture.Pixels[texture.Width * texture.Height / 2]);
    }

    /// <summary>In a window wider than 16:9 a picture keeps inside its cell, so rows never overlap.</summary>
    [Fact]
    public void A_thumbnail_keeps_inside_its_cell_in_a_wide_window()
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: CreatePlayArts.SceneName);
        Screen.SetSize(2400, 1080);
        for (int i = 0; i < 4; i++) Assert.True(Gallery.SaveImageAndThumb(Picture(64, 36, Color.Red), Picture(320, 180, Color.Blue)));
        rig.Seconds(3f);
        GameObject.Find("GalleryButton")!.GetComponent<Velk.Core.UI.CreativePlayClickHandler>()!.OnCPActivityGalleryButton();
        rig.Seconds(4.5f);
        var gallery = GameObject.Find(Gallery.GalleryObjectName)!.GetComponent<Gallery>()!;
        foreach (var thumb in gallery.galleryThumbs.Take(4))
        {
            var size = thumb!.thumbImage!.RectTransform.SizeDelta;
            Assert.True(size.X <= gallery.cellSize.X + 0.01f && size.Y <= gallery.cellSize.Y + 0.01f, $"{size} inside {gallery.cellSize}");
            Assert.Equal(16f / 9f, size.X / size.Y, 2);
        }
    }
}
