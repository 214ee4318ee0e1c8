using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>
/// What a child sees of the collage and its gallery in each window shape: the paint tools inside the window, the area
/// buttons, save and clear beside the paper, their labels readable, the tissue sheet over the paper (not the whole screen), one look of the disabled save
/// button, the gallery's note inside the window and its thumbnails inside their frames.
/// </summary>
public class CollageScreenTests
{
    /// <summary>A screen rectangle in pixels, origin bottom-left.</summary>
    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool Inside(Box outer, float slack = 0.5f) =>
            Min.X >= outer.Min.X - slack && Min.Y >= outer.Min.Y - slack && Max.X <= outer.Max.X + slack && Max.Y <= outer.Max.Y + slack;

        public bool Overlaps(Box other) => Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

        public override string ToString() => $"({Min.X:0.#}, {Min.Y:0.#})-({Max.X:0.#}, {Max.Y:0.#})";
    }

    private static Box Window => new(Vector2.Zero, new Vector2(Screen.Width, Screen.Height));

    private static Box Around(IEnumerable<Vector2> points)
    {
        var list = points.ToList();
        return new Box(new Vector2(list.Min(p => p.X), list.Min(p => p.Y)), new Vector2(list.Max(p => p.X), list.Max(p => p.Y)));
    }

    /// <summary>Where a UI rectangle is drawn on the screen (the box of its four corners, turned ones too).</summary>
    private static Box OnScreen(RectTransform rt)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        return Around(rt.GetWorldCorners().Select(c => RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, c)));
    }

    private static Box World(Vector2 min, Vector2 max)
    {
        var cam = MainCamera.Existing!.mainCamera!;
        Vector2 S(Vector2 w)
        {
            var s = cam.WorldToScreenPoint(new Vector3(w, 0));
            return new Vector2(s.X, s.Y);
        }
        return Around(new[] { S(min), S(max) });
    }

    private static Box Paper => World(CreativePlayScene.PaperMin, CreativePlayScene.PaperMax);

    private static RectTransform Rect(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    [InlineData(1920, 1080)]
    public void Tools_stay_inside_the_window_and_off_the_paper_and_the_tissue_sheet_lies_over_the_paper(int width, int height)
    {
        using var rig = new CreativePlayRig();
        Screen.SetSize(width, height);
        rig.OpenTemplate(2, stayInPaint: true);
        var palette = PaintToolsPallette.Instance!;
        var problems = new List<string>();
        void Check(string what, Box box, bool offPaper)
        {
            if (!box.Inside(Window)) problems.Add($"{what} {box} reaches out of the window {Window}");
            if (offPaper && box.Overlaps(Paper)) problems.Add($"{what} {box} lies over the paper {Paper}");
        }

        // The paint panel: the brush lowered, the crayon raised, then the other way round.
        Check("the paint panel", OnScreen(palette.rect!), offPaper: false);
        Check("the undo button", OnScreen(palette.undoTapAreaRect!), offPaper: false);
        Check("the raised crayon", OnScreen(palette.crayonRect!), offPaper: false);
        Check("the lowered brush", OnScreen(palette.brushRect!), offPaper: false);
        rig.Tap(CreativePlayRig.ScreenCentre(palette.crayonTapAreaRect!.GameObject));
        rig.Seconds(1f);
        Assert.Equal(PaintToolsPallette.PaintTool.Crayon, palette.currentTool);
        Check("the lowered crayon", OnScreen(palette.crayonRect!), offPaper: false);
        Check("the raised brush", OnScreen(palette.brushRect!), offPaper: false);
        foreach (var blob in palette.swatchToggles) Check(blob!.GameObject.Name, OnScreen(blob.GameObject.GetComponent<RectTransform>()!), offPaper: false);

        // The area buttons stand beside the paper.
        Check("the scissors button", OnScreen(Rect("ScissorsButton")), offPaper: true);
        Check("the paint-tools button", OnScreen(Rect("PaintToolsButton")), offPaper: true);
        // So do save and clear, apart from each other, the area buttons and the raised bin.
        var buttons = new[] { "SaveButton", "ClearButton", "ScissorsButton", "PaintToolsButton" }.ToDictionary(n => n, n => OnScreen(Rect(n)));
        Check("the save button", buttons["SaveButton"], offPaper: true);
        Check("the clear button", buttons["ClearButton"], offPaper: true);
        foreach (var (a, b) in new[] { ("SaveButton", "ClearButton"), ("SaveButton", "ScissorsButton"), ("SaveButton", "PaintToolsButton"), ("ClearButton", "ScissorsButton"), ("ClearButton", "PaintToolsButton") })
            if (buttons[a].Overlaps(buttons[b])) problems.Add($"{a} {buttons[a]} overlaps {b} {buttons[b]}");
        var bin = Rect("Bin");
        var binUp = bin.AnchoredPosition;
        bin.AnchoredPosition = new Vector2(binUp.X, 0f);
        foreach (var name in new[] { "SaveButton", "ClearButton" })
            if (buttons[name].Overlaps(OnScreen(bin))) problems.Add($"{name} {buttons[name]} lies under the raised bin {OnScreen(bin)}");
        bin.AnchoredPosition = binUp;

        // Cutting: the sheet lies over the paper, a little larger than it, see-through, not over the whole screen.
        rig.TapUi("ScissorsButton");
        rig.Seconds(1.5f);
        rig.OpenTissue(3);
        var sheet = TissuesController.Instance!.pulledDownTissueGO!;
        var vertices = sheet.GetComponent<MeshFilter>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, sheet.Transform.LocalToWorldMatrix)).ToList();
        var drawn = World(new Vector2(vertices.Min(v => v.X), vertices.Min(v => v.Y)), new Vector2(vertices.Max(v => v.X), vertices.Max(v => v.Y)));
        if (!drawn.Inside(Window, slack: -1f)) problems.Add($"the tissue sheet {drawn} is not inside the window {Window}");
        if (!Paper.Inside(drawn)) problems.Add($"the tissue sheet {drawn} does not cover the paper {Paper}");
        var material = sheet.GetComponent<MeshRenderer>()!.SharedMaterial!;
        if (material.Color.A >= 0.95f) problems.Add($"the tissue sheet hides the picture under it (alpha {material.Color.A})");
        Check("the cancel button", OnScreen(Rect("CancelTissueButton")), offPaper: false);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The colours the button's picture and label are drawn in: their own colours times the state's tint.</summary>
    private static (Color picture, Color label) Drawn(Button button)
    {
        var picture = button.TargetGraphic!;
        var label = button.GameObject.GetComponentInChildren<UIText>(true)!;
        return (picture.Color * picture.TintColor, label.Color * label.TintColor);
    }

    /// <summary>The button's face is drawn whole (nothing of the table shows through) and its label reads on it.</summary>
    private static void AssertReadable(string what, (Color picture, Color label) drawn)
    {
        Assert.True(drawn.picture.A > 0.99f, $"{what}: the face {drawn.picture} lets the table show through");
        float contrast = Wumblet.App.Core.Palette.Contrast(drawn.label, drawn.picture);
        Assert.True(contrast >= Wumblet.App.Core.Palette.ReadableContrast, $"{what}: the label {drawn.label} on {drawn.picture} reads at only {contrast:0.00}:1");
    }

    [Fact]
    public void The_save_button_looks_the_same_whenever_it_is_disabled()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(0);
        var save = GameObject.Find("SaveButton")!.GetComponent<Button>()!;
        rig.Step(10);
        Assert.False(save.Interactable);
        var disabled = Drawn(save);
        AssertReadable("the disabled save button", disabled);
        AssertReadable("the clear button", Drawn(GameObject.Find("ClearButton")!.GetComponent<Button>()!));

        // A piece: the button wakes; a pulled sheet hides it and a cancel brings it back, still awake.
        var pieces = canvas.TemplatePieceOutlines();
        rig.CutOut(pieces[0]);
        rig.Seconds(0.5f);
        Assert.True(save.Interactable);
        var enabled = Drawn(save);
        Assert.NotEqual(disabled.picture, enabled.picture);
        AssertReadable("the save button", enabled);
        rig.OpenTissue(1);
        rig.CancelTissue();
        rig.Seconds(0.5f);
        Assert.Equal(enabled, Drawn(save));

        // Saved: disabled again, and drawn as before; the same after the whole picture has been dragged about (the
        // palettes and buttons fade while the border shows) and after a sheet has been pulled and put back.
        rig.TapUi("SaveButton");
        Assert.True(rig.App.Host.StepUntil(() => !canvas.IsSaving, 30));
        rig.Seconds(0.5f);
        Assert.False(save.Interactable);
        Assert.Equal(disabled, Drawn(save));
        var menu = UIMenu.Instance!;
        menu.ShowCanvasBorder();
        rig.Seconds(0.5f);
        menu.HideCanvasBorder();
        rig.Seconds(0.5f);
        Assert.Equal(disabled, Drawn(save));
        rig.OpenTissue(2);
        rig.CancelTissue();
        rig.Seconds(0.5f);
        Assert.Equal(disabled, Drawn(save));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void The_gallery_s_note_rises_inside_the_window_each_thumbnail_lies_inside_its_rounded_frame_and_the_dots_stand_clear(int width, int height)
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: CreatePlayArts.SceneName);
        Screen.SetSize(width, height);
        for (var i = 0; i < 6; i++)
            Assert.True(Gallery.SaveImageAndThumb(GalleryTests.Picture(64, 36, Color.Red), GalleryTests.Picture(32, i % 2 == 0 ? 18 : 24, Color.Blue)));
        rig.Seconds(3f);
        GameObject.Find("GalleryButton")!.GetComponent<Velk.Core.UI.CreativePlayClickHandler>()!.OnCPActivityGalleryButton();
        rig.Seconds(4.5f);
        var gallery = GameObject.Find(Gallery.GalleryObjectName)!.GetComponent<Gallery>()!;
        var problems = new List<string>();

        // Each picture's corners lie within the rounded outside of its frame, and the frame's opening shows it whole.
        foreach (var thumb in gallery.galleryThumbs.Where(t => t is not null))
        {
            Assert.True(thumb!.thumbImage!.Texture is not null);
            var picture = OnScreen(thumb.thumbImage.RectTransform);
            var frame = OnScreen(thumb.frameImage!.RectTransform);
            float scale = (frame.Max.X - frame.Min.X) / thumb.frameImage.RectTransform.Rect.Width; // screen pixels per canvas unit
            float radius = thumb.frameImage.Sprite!.Border.X / thumb.frameImage.PixelsPerUnit * scale;
            float band = GalleryScreen.FrameBand * scale;
            foreach (var corner in new[] { picture.Min, picture.Max, new Vector2(picture.Min.X, picture.Max.Y), new Vector2(picture.Max.X, picture.Min.Y) })
            {
                var centre = new Vector2(Math.Clamp(corner.X, frame.Min.X + radius, frame.Max.X - radius), Math.Clamp(corner.Y, frame.Min.Y + radius, frame.Max.Y - radius));
                if (Vector2.Distance(corner, centre) > radius + 0.5f) problems.Add($"{thumb.GameObject.Name}: the picture's corner {corner} sticks out of the frame {frame} (corner radius {radius})");
            }
            var opening = new Box(frame.Min + new Vector2(band), frame.Max - new Vector2(band));
            if (!opening.Inside(picture, slack: 0.5f)) problems.Add($"{thumb.GameObject.Name}: the frame's opening {opening} is not filled by the picture {picture}");
        }

        // The page dots lie between the pages and the character standing below them.
        var row = gallery.flickNavScript!.breadCrumbsPanel!;
        var dots = Around(row.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => OnScreen(c.GameObject.GetComponent<RectTransform>()!)).SelectMany(b => new[] { b.Min, b.Max }));
        var character = GameObject.Find("GalleryWumblet")!.GetComponent<GalleryWumblet>()!;
        var eye = character.wumbletCam!;
        float head = character.GameObject.GetComponentsInChildren<MeshFilter>(true).Where(f => f.Mesh is not null)
            .SelectMany(f => f.Mesh!.Vertices.Select(v => Vector3.Transform(v, f.Transform.LocalToWorldMatrix)))
            .Max(p => eye.WorldToScreenPoint(p).Y);
        if (dots.Min.Y < head) problems.Add($"the page dots {dots} stand behind the character, whose head reaches {head:0.#}");
        // (Against the frames of pictures shaped like this screen, as a picture saved on it is.)
        var sameShape = gallery.galleryThumbs.Where(t => t is not null && MathF.Abs((float)t.thumbImage!.Texture!.Width / t.thumbImage.Texture.Height - (float)width / height) < 0.02f).ToList();
        float pagesBottom = sameShape.Count == 0 ? float.PositiveInfinity : sameShape.Min(t => OnScreen(t!.frameImage!.RectTransform).Min.Y);
        if (dots.Max.Y > pagesBottom) problems.Add($"the page dots {dots} reach into the pages, whose lowest frame ends at {pagesBottom:0.#}");

        // The note that tells the picture went into the photos: wholly inside the window when up, wholly below it when away.
        var show = gallery.slideShow!.GetComponent<GallerySlideshow>()!;
        gallery.slideShow.SetActive(true);
        var note = show.camRollSaveConfirmation!;
        var card = note.GameObject.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name == "Panel").RectTransform;
        var text = note.GameObject.GetComponentInChildren<UIText>(true)!.RectTransform;
        note.Show(3f);
        rig.Seconds(1f);
        if (!OnScreen(card).Inside(Window)) problems.Add($"the note's card {OnScreen(card)} reaches out of the window {Window}");
        if (!OnScreen(text).Inside(OnScreen(card))) problems.Add($"the note's text {OnScreen(text)} leaves its card {OnScreen(card)}");
        // Away: at the place it goes to, nothing of the card shows.
        note.Transform.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, note.HiddenY);
        if (OnScreen(card).Max.Y > 0.5f) problems.Add($"the note's card {OnScreen(card)} still shows when the note is away");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
