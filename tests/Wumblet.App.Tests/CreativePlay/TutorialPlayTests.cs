using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>Headless plays of the tutorial's hints in "SCN_CreativePlay": each shows until its step is found, and the found steps stay found.</summary>
public class TutorialPlayTests
{
    private static Hint Hand => Hint.Instance!;
    private static bool HandShown => Hand.GameObject.ActiveSelf && HandAt != Hint.OffScreen;
    private static Vector2 HandAt => Hand.rect!.AnchoredPosition;
    private static Vector2 ScreenOf(Vector2 canvasPoint) => canvasPoint / UIMenu.canvasScale;

    private static Vector2 CanvasOf(Vector2 world)
    {
        var s = MainCamera.Existing!.mainCamera!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y) * UIMenu.canvasScale;
    }

    /// <summary>Steps until the hand presses (its pressing picture shows) and answers where it pressed, in canvas units.</summary>
    private static Vector2 WaitForPress(CreativePlayRig rig, float seconds, string what)
    {
        Assert.True(rig.App.Host.StepUntil(() => HandShown && Hand.hnadDownImage!.GameObject.ActiveSelf, (int)(seconds / 0.02f)), "the hand presses " + what);
        return HandAt;
    }

    /// <summary>True when the hand shows in any frame of the next <paramref name="seconds"/>.</summary>
    private static bool HandShowsWithin(CreativePlayRig rig, float seconds) => rig.App.Host.StepUntil(() => HandShown, (int)(seconds / 0.02f));

    private static bool Inside(string control, Vector2 canvasPoint)
    {
        var go = GameObject.Find(control)!;
        var camera = go.GetComponentInParent<Canvas>()!.RootCanvas.EventCamera;
        return RectTransformUtility.RectangleContainsScreenPoint(go.GetComponent<RectTransform>()!, ScreenOf(canvasPoint), camera);
    }

    private static float DistanceToOutline(Vector2 p, IReadOnlyList<Vector2> outline)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < outline.Count; i++)
        {
            var a = outline[i];
            var ab = outline[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>One finger down at a world point, along to another over 20 frames, and up.</summary>
    private static void Drag(CreativePlayRig rig, Vector2 fromWorld, Vector2 toWorld)
    {
        int h = Screen.Height;
        Vector2 S(Vector2 w) => CanvasOf(w) / UIMenu.canvasScale;
        var a = S(fromWorld);
        rig.App.Host.Post(InputEvent.TouchDown(0, a.X, h - a.Y));
        rig.Step();
        for (int i = 1; i <= 20; i++)
        {
            var p = S(Vector2.Lerp(fromWorld, toWorld, i / 20f));
            rig.App.Host.Post(InputEvent.TouchMove(0, p.X, h - p.Y));
            rig.Step();
        }
        var b = S(toWorld);
        rig.App.Host.Post(InputEvent.TouchUp(0, b.X, h - b.Y));
        rig.Step(3);
    }

    private static int StoredOnDisk(CreativePlayRig rig, string key) =>
        new SettingsStore(Path.Combine(rig.App.PersistentDir, "settings.json")).GetInt(key);

    [Fact]
    public void A_first_run_shows_each_hint_until_its_step_is_found_and_a_restart_shows_none()
    {
        string settingsCopy = Path.Combine(Path.GetTempPath(), "wumblet-tests", "tutorial-settings-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        try
        {
            using (var rig = new CreativePlayRig())
            {
                var canvas = rig.OpenTemplate(0);
                Assert.Equal(Tutorial.TracedTemplateName, canvas.currentTemplateData!.activityName);
                var tutorial = Tutorial.Instance!;
                Assert.False(tutorial.CuttingOutShapesFiguredOut || tutorial.PaintingFiguredOut || tutorial.SavingToGalleryFiguredOut);

                // With the scissors' area open and nothing cut, the hand taps a tissue bookmark.
                var tap = WaitForPress(rig, 4f, "on a bookmark");
                Assert.True(PalletteScroll.Instance!.GetIndexOfTappedElement(ScreenOf(tap)) >= 0, "the hand taps a bookmark, at " + tap);

                // A sheet pulled down: the hand traces the apple's outline where the canvas draws it.
                rig.OpenTissue(0);
                var apple = canvas.TemplatePieceOutlines()[0];
                var appleOnCanvas = apple.Select(CanvasOf).ToList();
                Assert.True(rig.App.Host.StepUntil(() => HandShown && Vector2.Distance(HandAt, appleOnCanvas[0]) < 1f, 120), "the trace starts at the outline's first point, not " + HandAt);
                WaitForPress(rig, 2f, "to trace");
                for (int i = 0; i < 4; i++)
                {
                    rig.Seconds(0.4f);
                    Assert.True(HandShown);
                    Assert.True(DistanceToOutline(HandAt, appleOnCanvas) < 3f, "the hand follows the outline, at " + HandAt);
                }
                Assert.True(Vector2.Distance(HandAt, appleOnCanvas[0]) > 50f, "the hand has moved along");

                // Once the child draws a line of their own, the trace is not shown again.
                Drag(rig, new Vector2(-5.5f, 2f), new Vector2(-3.5f, 2f));
                Assert.True(Geometry.GetLineLength(tutorial.drawnCutLine, false) >= 1f);
                Assert.True(rig.App.Host.StepUntil(() => !HandShown, 600), "the running trace ends");
                Assert.False(HandShowsWithin(rig, 12f), "no new trace after the child drew");
                rig.CancelTissue();

                // A cut: the step is found and stored at once; one shape on the canvas asks for nothing more.
                rig.CutOut(apple);
                Assert.True(tutorial.CuttingOutShapesFiguredOut);
                Assert.Equal(1, StoredOnDisk(rig, Tutorial.CuttingOutShapesFiguredOutKey));
                Assert.False(HandShowsWithin(rig, 8f), "neither the tissue hint nor the paint hint after one cut");

                // A second shape: the hand taps the paint area's button, reaching down from above.
                rig.CutOut(apple, tissue: 3);
                tap = WaitForPress(rig, 8f, "on the paint button");
                Assert.True(Inside("PaintToolsButton", tap), "the hand taps the paint button, at " + tap);
                Assert.Same(Hand.handDownFromAboveSprite, Hand.hnadDownImage!.Sprite);

                // Painting: found and stored; with the two shapes glued under the stroke the hand taps the save button.
                rig.TapUi("PaintToolsButton");
                rig.Seconds(1.2f);
                Assert.IsType<PaintToolState>(StatePatternTools.Instance!.currentState);
                Drag(rig, new Vector2(-5f, 1.5f), new Vector2(-1f, 2f));
                Assert.True(tutorial.PaintingFiguredOut);
                Assert.Equal(1, StoredOnDisk(rig, Tutorial.PaintingFiguredOutKey));
                tap = WaitForPress(rig, 8f, "on the save button");
                Assert.True(Inside("SaveButton", tap), "the hand taps the save button, at " + tap);

                rig.TapUi("SaveButton");
                Assert.True(rig.App.Host.StepUntil(() => tutorial.SavingToGalleryFiguredOut, 120), "saved");
                Assert.Equal(1, StoredOnDisk(rig, Tutorial.SavingToGalleryFiguredOutKey));
                Assert.True(rig.App.Host.StepUntil(() => !HandShown, 300));
                Assert.False(HandShowsWithin(rig, 10f), "no hint after saving");
                Directory.CreateDirectory(Path.GetDirectoryName(settingsCopy)!);
                File.Copy(Path.Combine(rig.App.PersistentDir, "settings.json"), settingsCopy);
            }

            // The app started again on the same settings: every step is known, no hand shows.
            using (var rig = new CreativePlayRig(beforeBoot: app => File.Copy(settingsCopy, Path.Combine(app.PersistentDir, "settings.json"))))
            {
                var canvas = rig.OpenTemplate(0);
                var tutorial = Tutorial.Instance!;
                Assert.True(tutorial.CuttingOutShapesFiguredOut && tutorial.PaintingFiguredOut && tutorial.SavingToGalleryFiguredOut);
                Assert.False(HandShowsWithin(rig, 6f), "no tissue hint");
                rig.OpenTissue(0);
                Assert.False(HandShowsWithin(rig, 4f), "no trace");
                rig.CancelTissue();
                rig.CutOut(canvas.TemplatePieceOutlines()[0]);
                rig.CutOut(canvas.TemplatePieceOutlines()[0], tissue: 3);
                Assert.False(HandShowsWithin(rig, 16f), "no paint hint");
            }
        }
        finally
        {
            File.Delete(settingsCopy);
        }
    }

    [Fact]
    public void The_hand_keeps_away_from_an_open_menu_and_stops_where_it_is_hidden_and_a_flag_is_written_once()
    {
        using var rig = new CreativePlayRig();
        rig.OpenTemplate(0, stayInPaint: true);
        var hand = Hand;
        var tutorial = Tutorial.Instance!;

        // The quit question is open: no tap, and a trace answers 5 s without showing.
        var question = hand.conflictingUI.Single()!;
        Assert.Equal("QuitQuestion", question.Name);
        question.SetActive(true);
        Assert.True(hand.OtherUIMenuOpened());
        hand.DoTapHint(400, 400);
        Assert.False(HandShown);
        Assert.Equal(5f, hand.DoTraceHint(new[] { Vector3.Zero, Vec3.Right }, 1f, Vector2.Zero));
        Assert.False(HandShown);
        question.SetActive(false);

        // Hidden half-way through its slide-in, the hand stays off screen.
        hand.DoTapHint(400, 400);
        rig.Seconds(0.3f);
        Assert.True(hand.GameObject.ActiveSelf);
        Assert.NotEqual(Hint.OffScreen, HandAt);
        hand.HideHint();
        for (int i = 0; i < 3; i++)
        {
            rig.Seconds(0.5f);
            Assert.Equal(Hint.OffScreen, HandAt);
        }

        // The save hint waits for four things on the picture: none with an empty canvas, then three strokes and a fourth.
        Assert.False(HandShowsWithin(rig, 16f), "nothing on the picture: no save hint");
        for (int i = 0; i < 3; i++) Drag(rig, new Vector2(-5f, 2f - i), new Vector2(-1f, 2f - i));
        Assert.False(HandShowsWithin(rig, 4f), "three strokes: no save hint yet");
        Drag(rig, new Vector2(1f, -3f), new Vector2(5f, -2.5f));
        Assert.True(Inside("SaveButton", WaitForPress(rig, 4f, "on the save button")));

        // A flag is written only when it changes.
        tutorial.PaintingFiguredOut = true;
        Assert.Equal(1, StoredSettings.GetInt(Tutorial.PaintingFiguredOutKey));
        StoredSettings.DeleteKey(Tutorial.PaintingFiguredOutKey);
        tutorial.PaintingFiguredOut = true;
        Assert.False(StoredSettings.HasKey(Tutorial.PaintingFiguredOutKey));
        tutorial.Reset();
        Assert.Equal(0, StoredSettings.GetInt(Tutorial.PaintingFiguredOutKey, -1));
    }
}
