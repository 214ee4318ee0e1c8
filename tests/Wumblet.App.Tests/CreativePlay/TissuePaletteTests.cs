using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>Headless plays of the tissue palette and the scissors: pull a sheet, cut shapes out of it, send it back.</summary>
public class TissuePaletteTests
{
    /// <summary>A finger (0) on the screen, positions in pixels with the origin bottom-left.</summary>
    private sealed class Finger(CreativePlayRig rig)
    {
        public Vector2 At;

        private static float Top(float y) => Screen.Height - y;

        public void Down(Vector2 p)
        {
            At = p;
            rig.App.Host.Post(InputEvent.TouchDown(0, p.X, Top(p.Y)));
            rig.Step();
        }

        /// <summary>Moves in steps of at most <paramref name="step"/> pixels, one step a frame.</summary>
        public void MoveTo(Vector2 p, float step = 8f)
        {
            var from = At;
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, p) / step));
            for (int s = 1; s <= steps; s++)
            {
                At = Vector2.Lerp(from, p, (float)s / steps);
                rig.App.Host.Post(InputEvent.TouchMove(0, At.X, Top(At.Y)));
                rig.Step();
            }
        }

        public void Up()
        {
            rig.App.Host.Post(InputEvent.TouchUp(0, At.X, Top(At.Y)));
            rig.Step(2);
        }

        /// <summary>Draws through the world points (screen positions through the main camera), finger held down at the end.</summary>
        public void Trace(params Vector2[] world)
        {
            var cam = MainCamera.Existing!.mainCamera!;
            Vector2 S(Vector2 w)
            {
                var s = cam.WorldToScreenPoint(new Vector3(w, 0));
                return new Vector2(s.X, s.Y);
            }
            Down(S(world[0]));
            foreach (var w in world.Skip(1)) MoveTo(S(w), 6f);
        }
    }

    private static (CreativePlayRig rig, CollageCanvas canvas, PalletteScroll strip, StatePatternTools tools) Open()
    {
        var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(3);
        return (rig, canvas, PalletteScroll.Instance!, StatePatternTools.Instance!);
    }

    private static RectTransform StripRect(PalletteScroll strip) => strip.GameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void A_pulled_sheet_drops_the_scissors_cut_a_crossing_loop_and_the_cut_out_lands_while_the_strip_slides_back()
    {
        var (rig, canvas, strip, tools) = Open();
        using var _ = rig;
        var menu = UIMenu.Instance!;
        Assert.Equal(9, strip.scrollingElements.Length);
        Assert.All(strip.scrollingElements, b => Assert.Equal(PalletteScroll.BookmarkHeight, b!.SizeDelta.Y));
        Assert.Equal(UIMenu.canvasSize.X - (ToolMenuBuilder.StripLeftInset - ToolMenuBuilder.StripRightInset), strip.wrapperWidth, 3);
        Assert.Same(tools.moveToolState, tools.currentState);
        // The hint hand's point: on the first bookmark, 55 units below the canvas's top.
        Assert.Equal(new Vector2(strip.scrollingElements[0]!.AnchoredPosition.X + ToolMenuBuilder.StripLeftInset + 15f + 53f, UIMenu.CanvasHeight - 55f), strip.GetSomePalletteTabPos());

        // The finger takes bookmark 1 and pulls it down: past 30 canvas units straight down it is a pull, the
        // bookmark follows the finger and the strip slides up by twice as much.
        var finger = new Finger(rig);
        var start = CreativePlayRig.BookmarkPoint(1);
        finger.Down(start);
        finger.MoveTo(start - new Vector2(0, 20));
        Assert.Null(GameObject.Find(PalletteScroll.HangingSheetName));
        finger.MoveTo(start - new Vector2(0, 160));
        var sheet = GameObject.Find(PalletteScroll.HangingSheetName);
        Assert.NotNull(sheet);
        Assert.True(strip.showingTissue);
        float drag = StripRect(strip).AnchoredPosition.Y;
        Assert.InRange(drag, 2f * 120f * UIMenu.canvasScale, 2f * 170f * UIMenu.canvasScale);
        // One finger down for many frames: the guard and the switched-off buttons hold through the whole pull.
        Assert.False(menu.scissorsButton!.Interactable);
        Assert.False(menu.exportButton!.Interactable);
        finger.MoveTo(start - new Vector2(0, 330));
        Assert.True(strip.showingTissue);
        Assert.False(menu.scissorsButton.Interactable);
        finger.Up();

        // Let go low down after a downward move: the sheet drops by itself and the full-screen sheet takes over.
        Assert.True(rig.App.Host.StepUntil(() => TissuesController.Instance!.pulledDownTissueGO is not null, 120), "the sheet");
        Assert.Equal(1, TissuesController.Instance!.tissueIndex);
        Assert.IsType<ScissorsToolState>(tools.currentState);
        Assert.False(strip.scrollingElements[1]!.GameObject.ActiveSelf);
        Assert.True(StripRect(strip).AnchoredPosition.Y >= 2f * UIMenu.CanvasHeight);
        Assert.False(menu.scissorsButton.GameObject.ActiveSelf);
        Assert.True(GameObject.Find("CancelTissueButton")!.ActiveSelf);
        Assert.Equal("Tissues", TissuesController.Instance.pulledDownTissueGO!.GetComponent<MeshRenderer>()!.SortingLayerName);

        // A loop that crosses its own start: the cut happens while the finger is still down.
        var scissors = (ScissorsToolState)tools.currentState!;
        finger.Trace(new Vector2(-2, -2), new Vector2(1.5f, -2), new Vector2(1.5f, 1), new Vector2(-1, 1), new Vector2(-1, -2.2f));
        Assert.True(rig.App.Logs.Contains("!!!!---Boom!---Closed!---!!!!"));
        var shape = Assert.Single(canvas.cutoutShapes);
        Assert.Same(canvas.sharedMaterials[1], shape.solidBaseRenderer.SharedMaterial);
        Assert.True(Geometry.IsPointInsideOutline(new Vector2(0.2f, -0.5f), shape.worldOutline));
        Assert.False(Geometry.IsPointInsideOutline(new Vector2(-1.6f, -0.5f), shape.worldOutline));
        Assert.Same(tools.moveToolState, tools.currentState);
        Assert.Empty(scissors.drawnLine);
        Assert.False(menu.scissorsHandle!.GameObject.ActiveSelf);
        finger.Up();

        // The rest of the sheet fades over half a second while the strip slides back in from above.
        var material = TissuesController.Instance.pulledDownTissueGO!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        rig.Step(10);
        Assert.InRange(material.Color.A, 0.3f, 0.8f);
        Assert.InRange(StripRect(strip).AnchoredPosition.Y, 1f, 89f);
        rig.Seconds(0.4f);
        Assert.Null(TissuesController.Instance.pulledDownTissueGO);
        Assert.Equal(strip.activePos, StripRect(strip).AnchoredPosition);
        Assert.True(strip.scrollingElements[1]!.GameObject.ActiveSelf);
        Assert.Null(GameObject.Find(PalletteScroll.HangingSheetName));
        Assert.False(strip.showingTissue);
        Assert.True(menu.scissorsButton.GameObject.ActiveSelf && menu.scissorsButton.Interactable);
        rig.Step();
        Assert.True(menu.exportButton.Interactable);
    }

    [Fact]
    public void A_tapped_bookmark_opens_an_unclosed_line_waits_and_the_release_closes_a_loop_whose_ends_meet()
    {
        var (rig, canvas, strip, tools) = Open();
        using var _ = rig;
        rig.OpenTissue(4);
        var scissors = (ScissorsToolState)tools.currentState!;
        var finger = new Finger(rig);

        // An open stroke waits with its handle breathing at the end; a touch elsewhere does not continue it.
        finger.Trace(new Vector2(-3, -1), new Vector2(-1, -1));
        finger.Up();
        Assert.NotEmpty(scissors.drawnLine);
        Assert.False(scissors.closed);
        var handle = UIMenu.Instance!.scissorsHandle!;
        Assert.True(handle.GameObject.ActiveSelf);
        rig.Step(15);
        Assert.InRange(handle.Transform.LocalScale.X, 0.5f, 1.11f);
        int waiting = scissors.drawnLine.Count;
        finger.Trace(new Vector2(2, 2), new Vector2(3, 2));
        finger.Up();
        Assert.Equal(waiting, scissors.drawnLine.Count);
        Assert.Empty(canvas.cutoutShapes);

        // Taken up at its end, it goes round and stops short of its start: the lift closes it.
        finger.Trace(new Vector2(-1, -1), new Vector2(-1, 1.5f), new Vector2(-3, 1.5f), new Vector2(-3, -0.6f));
        Assert.Empty(canvas.cutoutShapes);
        finger.Up();
        var shape = Assert.Single(canvas.cutoutShapes);
        Assert.Same(canvas.sharedMaterials[4], shape.solidBaseRenderer.SharedMaterial);
        Assert.True(Geometry.IsPointInsideOutline(new Vector2(-2, 0.2f), shape.worldOutline));
        Assert.Same(tools.moveToolState, tools.currentState);
        rig.Seconds(0.6f);
        Assert.False(strip.showingTissue);

        // The cut-out is kept: saved to the gallery, the picture flies into the gallery icon.
        rig.TapUi("SaveButton");
        Assert.True(rig.App.Host.StepUntil(() => !canvas.IsSaving, 30));
        Assert.True(File.Exists(Path.Combine(rig.App.PersistentDir, "Gallery", "1.png")));
        Assert.True(UIMenu.Instance!.framedImageGO!.ActiveSelf);
        rig.Seconds(4f);
        Assert.False(UIMenu.Instance.framedImageGO.ActiveSelf);
        Assert.True(UIMenu.Instance.tempMenuAndGalleryPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_sheet_goes_back_up_by_a_flick_by_letting_go_high_or_by_the_cancel_button()
    {
        var (rig, canvas, strip, tools) = Open();
        using var _ = rig;
        var finger = new Finger(rig);
        foreach (var flick in new[] { true, false })
        {
            var start = CreativePlayRig.BookmarkPoint(2);
            finger.Down(start);
            finger.MoveTo(start - new Vector2(0, 150), 10f);
            Assert.True(strip.showingTissue);
            // A flick back up (fast, upwards, over more than a tenth of a second) or a stop high on the screen.
            if (flick) finger.MoveTo(start - new Vector2(0, 60), 13f);
            else rig.Step(8);
            finger.Up();
            Assert.True(rig.App.Host.StepUntil(() => !strip.showingTissue, 120), "the sheet back up");
            Assert.Null(TissuesController.Instance!.pulledDownTissueGO);
            Assert.Null(GameObject.Find(PalletteScroll.HangingSheetName));
            Assert.Equal(strip.activePos, StripRect(strip).AnchoredPosition);
            Assert.Equal(0f, strip.scrollingElements[2]!.AnchoredPosition.Y);
            Assert.True(strip.scrollRect!.Enabled);
            Assert.Same(tools.moveToolState, tools.currentState);
            Assert.True(rig.App.Logs.Contains("CloseTissue"));
        }

        // Dropped, then the window made wider: the sheet still lies over the paper, a little larger than it.
        rig.OpenTissue(0);
        Screen.SetSize(1600, 720);
        rig.Step();
        var quad = TissuesController.Instance!.pulledDownTissueGO!.GetComponent<MeshFilter>()!.Mesh!;
        var margin = new Vector2(TissuesController.SheetMargin);
        Assert.Equal(CreativePlayScene.PaperMax + margin, new Vector2(quad.Vertices.Max(v => v.X), quad.Vertices.Max(v => v.Y)));
        Assert.Equal(CreativePlayScene.PaperMin - margin, new Vector2(quad.Vertices.Min(v => v.X), quad.Vertices.Min(v => v.Y)));
        // Cancelled: the sheet vanishes in the same frame and nothing was cut.
        rig.CancelTissue();
        Assert.Empty(canvas.cutoutShapes);
        Assert.True(UIMenu.Instance!.scissorsButton!.GameObject.ActiveSelf);
        Assert.False(GameObject.Find("CancelTissueButton")?.ActiveSelf ?? false);
    }

    [Theory]
    [InlineData(-101f, 700f, true)]
    [InlineData(-100f, 400f, true)]
    [InlineData(-100f, 500f, false)]
    [InlineData(0f, 600f, false)]
    [InlineData(0f, 100f, true)]
    [InlineData(50f, 100f, false)]
    public void A_release_drops_the_sheet_on_a_flick_down_or_low_on_the_screen(float flickSpeed, float y, bool opens) =>
        Assert.Equal(opens, PalletteScroll.ReleaseOpens(flickSpeed, y, 720f));

    [Fact]
    public void Bookmark_touches_decide_at_30_units_slivers_scroll_and_a_second_opening_reuses_the_texture()
    {
        var (rig, _, strip, _) = Open();
        using var __ = rig;
        // A touch on bookmark 5 that travelled 29, exactly 30 or 31 canvas units straight down before lifting.
        foreach (var (travel, expected) in new[] { (30f, "nothing"), (29f, "tap"), (31f, "pull") })
        {
            var at = CreativePlayRig.BookmarkPoint(5);
            var touch = new MyTouch(7) { initPos = at, position = at - new Vector2(0, travel / UIMenu.canvasScale), phase = TouchPhase.Moved };
            touch.travelled = travel / UIMenu.canvasScale;
            touch.initPos = at;
            int before = strip.openTissueID;
            strip.StartCoroutine(strip.TrackGesture(touch));
            if (expected != "pull") touch.phase = TouchPhase.Ended;
            rig.Step(2);
            touch.phase = TouchPhase.Ended;
            rig.Step(2);
            Assert.Equal(expected != "nothing", strip.showingTissue);
            Assert.Equal(expected == "pull", rig.App.Logs.Contains("Pulling 5"));
            if (expected == "nothing")
            {
                Assert.Equal(before, strip.openTissueID);
                continue;
            }
            if (expected == "pull")
            {
                // Let go high up without a flick: the sheet goes back up.
                Assert.True(rig.App.Host.StepUntil(() => !strip.showingTissue, 120));
                Assert.Null(TissuesController.Instance!.pulledDownTissueGO);
                continue;
            }
            Assert.True(rig.App.Host.StepUntil(() => TissuesController.Instance!.pulledDownTissueGO is not null, 120));
            rig.CancelTissue();
        }
        var texture = strip.tissues[5];
        Assert.NotNull(texture);
        rig.OpenTissue(5);
        Assert.Same(texture, strip.tissues[5]);
        Assert.Same(texture, TissuesController.Instance!.pulledDownTissueGO!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        rig.CancelTissue();

        // A narrow strip scrolled half way: the bookmarks off each edge pile up 4 units apart.
        strip.wrapperWidth = 300f;
        strip.contentRect!.AnchoredPosition = new Vector2(-300f, 0f);
        float hiddenRight = strip.contentRect.SizeDelta.X - strip.wrapperWidth - 300f;
        strip.ScrollValueChanged(new Vector2(1f - hiddenRight / (strip.contentRect.SizeDelta.X - strip.wrapperWidth), 0f));
        Assert.True(strip.stackedOnLeft >= 1 && strip.stackedOnRight >= 1, $"left {strip.stackedOnLeft}, right {strip.stackedOnRight}, W {strip.contentRect.SizeDelta.X}, P {strip.contentRect.AnchoredPosition.X}, xs {string.Join(" ", strip.scrollingElements.Select(b => b!.AnchoredPosition.X))}");
        var xs = strip.scrollingElements.Select(b => b!.AnchoredPosition.X).ToArray();
        for (int i = 1; i < strip.stackedOnLeft; i++) Assert.Equal(4f * i, xs[i], 3);
        Assert.All(xs, x => Assert.InRange(x, 0f, strip.wrapperWidth + strip.spacing));
        int n = xs.Length;
        // A tap on a left sliver scrolls towards it; on the innermost right sliver the velocity is 0; neither opens.
        if (strip.stackedOnLeft >= 2)
        {
            strip.TissueBookmarkTapped(0);
            Assert.Equal(100f * strip.stackedOnLeft, strip.scrollRect!.Velocity.X, 3);
            Assert.True(rig.App.Logs.Contains("Tapped on stacked LEFT"));
        }
        strip.TissueBookmarkTapped(n - strip.stackedOnRight);
        Assert.Equal(0f, strip.scrollRect!.Velocity.X);
        Assert.False(strip.showingTissue);
        // The bookmark just inside the left pile opens.
        strip.TissueBookmarkTapped(strip.stackedOnLeft - 1);
        Assert.True(strip.showingTissue);
    }

    [Fact]
    public void A_screen_wider_than_twice_its_height_narrows_the_strip()
    {
        using var rig = new CreativePlayRig();
        Screen.SetSize(1700, 800);
        rig.OpenTemplate(0);
        var strip = StripRect(PalletteScroll.Instance!);
        Assert.Equal((250f, -340f), (strip.OffsetMin.X, strip.OffsetMax.X));
        Assert.Equal(UIMenu.canvasSize.X - 590f, PalletteScroll.Instance!.wrapperWidth, 3);
        // Every bookmark still fits: all nine lie side by side, none piled at an edge.
        Assert.Equal((0, 0), (PalletteScroll.Instance.stackedOnLeft, PalletteScroll.Instance.stackedOnRight));

        // The window made narrow: measured again at once, the bookmarks that no longer fit pile up on the right.
        Screen.SetSize(900, 800);
        rig.Step();
        var palette = PalletteScroll.Instance;
        Assert.Equal(900f * 768f / 800f - 590f, palette.wrapperWidth, 3);
        Assert.True(palette.stackedOnRight > 0);
        Assert.All(palette.scrollingElements, b => Assert.InRange(b!.AnchoredPosition.X, 0f, palette.wrapperWidth + palette.spacing));
    }
}
