/*
 * Runs the collage scene without a display and checks canvas state, stored settings, files on disk
 * and log lines. A test usually builds its own rig, opens a template, cuts pieces along the
 * template's outlines and then acts through taps, posted touches or direct calls on the canvas.
 * Work inside the scene is spread over frames, so checks follow a step or a bounded wait, except
 * where the immediate effect is the point. Saving gets the closest look: its success, its two
 * kinds of failure and its interruption must leave the overlay, the UI camera and the gallery
 * records consistent.
 */
using System.Numerics;
using Tallowick.Messaging;
using Velk.Core.UI.Dialogs;
using Velk.Core.UI.Navigation;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>Headless plays of the collage scene: from the template list to a saved picture, and the ways it can fail.</summary>
public class CreativePlayRunTests
{
    /// <summary>
    /// Averages the corner points, which is enough to find a spot to tap or sample in these pieces.
    /// An empty outline would give a point that is not a number, since the zero sum is divided by a
    /// zero count.
    /// </summary>
    private static Vector2 Centre(List<Vector2> outline) => outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;

    /// <summary>
    /// Straight-line distance in red, green and blue with alpha left out; it runs from 0 for equal
    /// colours to about 1.73 between black and white.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static GameObject Overlay() => ((Component)UIOverlay.Instance).GameObject;

    [Fact]
    public void A_template_opens_from_the_list_and_its_pieces_are_cut_reordered_glued_cleared_and_saved_with_a_thumbnail()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(0);
        Assert.Equal("Template-01-Apple", canvas.activeTemplate!.Name);
        Assert.Equal(new[] { "Apple", "Stem", "Leaf" }, canvas.activeTemplate.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(canvas.activeTemplate.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(("Default", 999), (r.SortingLayerName, r.SortingOrder)));
        Assert.False(canvas.DoesHaveChanges);
        var save = GameObject.Find("SaveButton")!.GetComponent<Button>()!;
        Assert.False(save.Interactable);

        // A tap in the apple's body cuts it out of the first tissue; the leaf, after choosing the green tissue.
        var pieces = canvas.TemplatePieceOutlines();
        rig.CutOut(pieces[0]);
        Assert.Single(canvas.cutoutShapes);
        rig.OpenTissue(3);
        // Cancelling closes the tissue without cutting but keeps it as the last opened one, which
        // is why the leaf cut next, with no tissue named, comes out in material 3.
        rig.CancelTissue();
        Assert.Equal(3, PalletteScroll.Instance!.indexOfLastOpened);
        rig.CutOut(pieces[2]);
        Assert.Equal(2, canvas.cutoutShapes.Count);
        var body = canvas.cutoutShapes.First!.Value;
        var leaf = canvas.cutoutShapes.Last!.Value;
        Assert.Same(canvas.sharedMaterials[0], body.solidBaseRenderer.SharedMaterial);
        Assert.Same(canvas.sharedMaterials[3], leaf.solidBaseRenderer.SharedMaterial);
        Assert.True(body.isLiftOff);
        rig.Step();
        Assert.True(canvas.DoesHaveChanges);
        Assert.True(save.Interactable);

        // Restacking: the body to the front, shadows numbered with it.
        canvas.ReorderSelectedToTop(new[] { body });
        Assert.Same(body, canvas.cutoutShapes.Last!.Value);
        // Moving the body to the end of the list renumbers both pieces: the leaf drops to 0 and
        // the body takes 1. The body's renderers then use two slots, 2 for its shadow and 3 for
        // its face, so the shadow lies just beneath its own piece.
        Assert.Equal((0, 1), (leaf.sortingOrder, body.sortingOrder));
        Assert.Equal(3, body.solidBaseRenderer.SortingOrder);
        canvas.SortShapesAndShadows();
        Assert.Equal(2, body.shadow!.renderer.SortingOrder);

        // Gluing flattens them into the canvas; clearing removes them and keeps the outline.
        canvas.GlueShapesTogether();
        Assert.Equal(2, canvas.gluedShapes.Count);
        Assert.All(canvas.gluedShapes, s => Assert.Equal("CanvasFlattened", s.solidBaseRenderer.SortingLayerName));
        Assert.All(canvas.gluedShapes, s => Assert.Same(canvas.Transform, s.gameObject.Transform.Parent));
        Assert.False(body.isLiftOff);
        canvas.ClearCanvas();
        // The destroyed pieces are checked after a frame has passed, and so is the save button,
        // which follows the canvas's change state.
        rig.Step();
        Assert.Empty(canvas.cutoutShapes);
        Assert.Empty(canvas.gluedShapes);
        Assert.False(body.gameObject.Exists());
        Assert.True(canvas.activeTemplate.Exists());
        Assert.False(save.Interactable);

        // A new piece, then Save: the picture and its half-size thumbnail reach the gallery.
        rig.CutOut(pieces[0]);
        rig.Step();
        var piece = canvas.cutoutShapes.Single();
        rig.TapUi("SaveButton");
        // Saving takes several frames, so the files may only be read once the flag has dropped;
        // the limit of 30 turns a stuck save into a failure.
        Assert.True(rig.App.Host.StepUntil(() => !canvas.IsSaving, 30));
        rig.Step();
        var folder = rig.App.PersistentDir;
        var picture = Texture2D.FromImageBytes(File.ReadAllBytes(Path.Combine(folder, "Gallery", "1.png")))!;
        var thumb = Texture2D.FromImageBytes(File.ReadAllBytes(Path.Combine(folder, "Thumbs", "1.png")))!;
        Assert.Equal((Screen.Width, Screen.Height), (picture.Width, picture.Height));
        Assert.Equal((Screen.Width / 2, Screen.Height / 2), (thumb.Width, thumb.Height));
        Assert.Equal(1, StoredSettings.GetInt("GalleryCounter"));
        Assert.Equal("1", StoredSettings.GetString("GalleryList"));
        Assert.Equal(folder, StoredSettings.GetString("PersistentDataPathForImageNo1"));
        Assert.Equal(1, StoredSettings.GetInt(CollageCanvas.SavingToGalleryFiguredOutKey));
        // What the picture shows: the tissue where the piece lies, paper where the save button and the overlay's
        // back button were drawn (neither the UI nor the overlay is in it).
        var atPiece = picture.GetPixel((int)(Screen.Width / 2f + (Centre(pieces[0]).X) * Screen.Height / 10f), (int)(Screen.Height / 2f + Centre(pieces[0]).Y * Screen.Height / 10f));
        Assert.True(atPiece.G > atPiece.R + 0.2f, $"the green tissue (still chosen) under the piece, not {atPiece}");
        var saveAt = CreativePlayRig.ScreenCentre(save.GameObject);
        var underSave = picture.GetPixel((int)saveAt.X, (int)saveAt.Y);
        // Compares against the button's own face colour instead of an expected background, so the
        // check holds whether table or paper lies there.
        Assert.True(Distance(underSave, UIMenu.ExportFace) > 0.3f, $"the table or paper under the save button, not {underSave}");
        // Picture rows count from the bottom, so this samples 86 pixels in from the left edge and
        // 86 down from the top, where the back button is drawn on screen.
        var backAt = picture.GetPixel(86, Screen.Height - 86);
        Assert.False(backAt.B > backAt.R, $"the overlay's blue back button in the picture: {backAt}");
        // Everything is back, the shadow too, and the export control waits for a change.
        Assert.True(Overlay().ActiveSelf);
        Assert.True(canvas.uiCamera!.Enabled);
        Assert.True(canvas.activeTemplate.ActiveSelf);
        // The piece must be lifted again after the save; otherwise taking a picture would change
        // how the child's work looks.
        Assert.True(piece.isLiftOff);
        Assert.False(canvas.DoesHaveChanges);
        Assert.False(save.Interactable);
        Assert.NotNull(GameObject.Find("FramedPicture"));
    }

    [Fact]
    public void A_full_disk_or_a_failed_write_saves_nothing_shows_no_success_and_loses_no_saved_picture()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(1);
        var folder = rig.App.PersistentDir;
        rig.CutOut(canvas.TemplatePieceOutlines()[0]);
        rig.Step();
        // Makes the device report no free space; setting the value to null further down takes this
        // override away again.
        DeviceProfile.Current.FreeDiskMb = 0;
        canvas.SavePictureToGallery();
        rig.Step(6);
        Assert.False(canvas.IsSaving);
        // Passes when the folder is missing or when it exists but is empty. The order matters,
        // because listing the files of a missing folder would throw.
        Assert.False(Directory.Exists(Path.Combine(folder, "Gallery")) && Directory.GetFiles(Path.Combine(folder, "Gallery")).Length > 0);
        Assert.Equal(0, StoredSettings.GetInt("GalleryCounter"));
        // The canvas still counts as changed after a failed save, which is what leaves the child
        // able to try again.
        Assert.True(canvas.DoesHaveChanges);
        Assert.False(StoredSettings.HasKey(CollageCanvas.SavingToGalleryFiguredOutKey));
        Assert.Null(GameObject.Find("FramedPicture"));
        Assert.True(rig.App.Logs.Contains("**SAVE TO GALLERY** Not enough disk space"));
        Assert.NotEmpty(DialogService.Instance.OpenDialogs);
        Assert.True(Overlay().ActiveSelf);
        Assert.True(canvas.uiCamera!.Enabled);

        // Room again: the child tries again and it works.
        DeviceProfile.Current.FreeDiskMb = null;
        canvas.SavePictureToGallery();
        rig.Step(6);
        Assert.True(File.Exists(Path.Combine(folder, "Gallery", "1.png")));
        var first = File.ReadAllBytes(Path.Combine(folder, "Gallery", "1.png"));

        // A write that fails (a folder where the next picture would go): nothing new, the first picture kept.
        Directory.CreateDirectory(Path.Combine(folder, "Thumbs", "2.png"));
        rig.CutOut(canvas.TemplatePieceOutlines()[1]);
        rig.Step();
        Assert.True(canvas.DoesHaveChanges);
        canvas.SavePictureToGallery();
        rig.Step(6);
        Assert.False(File.Exists(Path.Combine(folder, "Gallery", "2.png")));
        // Compares the bytes read earlier, since a file that merely still exists could have been
        // overwritten by the failed attempt.
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(folder, "Gallery", "1.png")));
        Assert.Equal(1, StoredSettings.GetInt("GalleryCounter"));
        Assert.Equal("1", StoredSettings.GetString("GalleryList"));
        Assert.True(canvas.DoesHaveChanges);
        Assert.True(rig.App.Logs.Contains("**SAVE TO GALLERY** could not write picture 2"));
    }

    [Fact]
    public void A_save_cut_short_by_a_disabled_canvas_or_a_scene_load_puts_the_overlay_and_the_ui_camera_back()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(2);
        canvas.SavePictureToGallery();
        // Checked without stepping a frame: the save hides the overlay and turns the UI camera off
        // within the call itself.
        Assert.True(canvas.IsSaving);
        Assert.False(Overlay().ActiveSelf);
        Assert.False(canvas.uiCamera!.Enabled);
        // Disabling the canvas stops the save midway, and both must be back at once, before
        // another frame runs.
        canvas.Enabled = false;
        Assert.True(Overlay().ActiveSelf);
        Assert.True(canvas.uiCamera.Enabled);
        canvas.Enabled = true;
        // Stepping after the canvas is enabled again shows that the interrupted save does not
        // resume and hide the overlay a second time.
        rig.Step(6);
        Assert.True(Overlay().ActiveSelf);

        canvas.SavePictureToGallery();
        Assert.False(Overlay().ActiveSelf);
        // The second way to cut a save short: the scene goes away with its canvas, while the
        // overlay is still there in the next scene and would stay hidden if nothing restored it.
        rig.App.Runtime.Scenes.LoadScene(CreativePlayMenuScene.SceneName);
        rig.Step(3);
        Assert.Equal(CreativePlayMenuScene.SceneName, rig.Scene);
        Assert.True(Overlay().ActiveSelf);
    }

    [Fact]
    public void Without_a_template_index_or_without_the_bundle_the_activity_says_so_and_returns_to_the_menu()
    {
        using (var rig = new CreativePlayRig())
        {
            // Loads the scene directly, with nothing queued on the template channel. The scene is
            // first seen open and then seen left, which proves that the activity itself turned
            // back.
            rig.App.Runtime.Scenes.LoadScene(CreativePlayScene.SceneName);
            Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayScene.SceneName, 60));
            Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayMenuScene.SceneName, 60));
            Assert.True(rig.App.Logs.Contains("CreativePlayController::Init - Failed to get template id"));
            Assert.True(rig.App.Logs.Contains("nothing is queued on LoadArtTemplate"));
            Assert.DoesNotContain(rig.App.Logs.Lines, l => l.type == LogType.Exception); // an expected case, not an exception
            Assert.NotEmpty(DialogService.Instance.OpenDialogs);
        }
        using (var rig = new CreativePlayRig(installBundle: false))
        {
            MessagingManager.Instance.CreateChannel(CreativePlayController.TemplateChannel);
            // The message has to be queued before the scene loads, because the activity looks for
            // its template index as it starts. With index 0 supplied, the missing bundle is the
            // only reason left to give up.
            MessagingManager.Instance.QueueMessage(CreativePlayController.TemplateChannel, new SimpleBroadcast(0, new Velk.RUR123.Messaging.ActivitySettingsEvent { selectedIndex = 0 }));
            rig.App.Runtime.Scenes.LoadScene(CreativePlayScene.SceneName);
            Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayScene.SceneName, 60));
            Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayMenuScene.SceneName, 60));
            Assert.True(rig.App.Logs.Contains("cannot start creative play: the game settings are missing"));
            Assert.NotEmpty(DialogService.Instance.OpenDialogs);
        }
    }

    [Fact]
    public void The_back_key_returns_to_the_menu_through_the_button_stack_and_an_empty_stack_asks_to_quit()
    {
        using var rig = new CreativePlayRig();
        rig.OpenTemplate(0);
        var queue = AndroidBackButtonQueue.Instace!;
        var bottom = queue.backButtonsQueue.Single();
        // Taking out the one registered button empties the stack, so the next back press has
        // nothing to trigger and brings up the quit question instead.
        queue.RemoveButton(bottom);
        PressBack(rig);
        var question = queue.confirmQuitDialogue!;
        Assert.True(question.ActiveSelf);
        Assert.Equal("Do you want to stop playing?", question.GetComponentInChildren<UIText>()!.Text);
        // The question's "No" is now on top of the stack: back closes it.
        PressBack(rig);
        Assert.False(question.ActiveSelf);
        // With the scene's own button on the stack again, the same key leaves for the menu; the
        // log check below confirms that no press along the way quit the app.
        queue.AddButton(bottom);
        PressBack(rig);
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreativePlayMenuScene.SceneName, 300));
        Assert.False(rig.App.Logs.Contains("QuitApp()"));
    }

    [Fact]
    public void A_finger_drags_a_piece_along_and_a_tap_on_a_piece_outside_the_outline_brings_it_to_the_front()
    {
        using var rig = new CreativePlayRig();
        var canvas = rig.OpenTemplate(2);
        var pieces = canvas.TemplatePieceOutlines();
        rig.CutOut(pieces[0]);
        rig.CutOut(pieces[1]);
        var walls = canvas.cutoutShapes.First!.Value;
        var roof = canvas.cutoutShapes.Last!.Value;
        var cam = MainCamera.Existing!.mainCamera!;
        // This local function hides the engine's Screen class inside the method, which is why the
        // height below is read through its full name.
        Vector2 Screen(Vector2 w) { var s = cam.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(s.X, s.Y); }
        // Drag the roof 4.5 units to the right, off the outline.
        var from = Screen(Centre(pieces[1]));
        // The target is worked out before the drag starts; six moves then carry the finger 0.75
        // units a frame over the 4.5 units.
        var to = Screen(Centre(pieces[1]) + new Vector2(4.5f, 0));
        int h = Wumblet.Engine.Screen.Height;
        rig.App.Host.Post(InputEvent.TouchDown(0, from.X, h - from.Y));
        rig.Step(2);
        for (int k = 1; k <= 6; k++)
        {
            var p = Vector2.Lerp(from, to, k / 6f);
            rig.App.Host.Post(InputEvent.TouchMove(0, p.X, h - p.Y));
            rig.Step();
        }
        rig.App.Host.Post(InputEvent.TouchUp(0, to.X, h - to.Y));
        rig.Step(3);
        Assert.Equal(2, canvas.cutoutShapes.Count);
        // The range allows 0.2 either side of 4.5. The position can be read as the distance
        // dragged because a freshly cut piece starts with its transform at x = 0.
        Assert.InRange(roof.gameObject.Transform.Position.X, 4.3f, 4.7f);
        Assert.True(Geometry.IsPointInsideOutline(Centre(pieces[1]) + new Vector2(4.5f, 0), roof.worldOutline));
        // A tap on a piece lying where the outline has none brings it to the front (the walls, moved off the outline).
        walls.gameObject.Transform.Position = new Vector3(-5f, 0, 0);
        // Setting the transform directly leaves the world outline where it was, so it must be
        // refreshed before the outline is used to find the point to tap.
        walls.UpdateWorldOutlineAndBounds();
        canvas.ReorderSelectedToTop(new[] { walls });
        // Puts the roof on top last, so that the tap, and not the earlier ordering, is what brings
        // the walls to the front.
        canvas.ReorderSelectedToTop(new[] { roof });
        Assert.Same(roof, canvas.cutoutShapes.Last!.Value);
        rig.TapWorld(Centre(walls.worldOutline));
        Assert.Same(walls, canvas.cutoutShapes.Last!.Value);
        // The count is checked again because a tap on the template's outline cuts a new piece,
        // whereas this one must only restack.
        Assert.Equal(2, canvas.cutoutShapes.Count);
    }

    [Fact]
    public void Template_cards_are_veiled_until_the_content_is_on_the_device()
    {
        using var rig = new CreativePlayRig(installBundle: false);
        var cards = GameObject.FindAllInScenes<TemplateCardDownload>();
        Assert.Equal(9, cards.Length);
        Assert.All(cards, c => Assert.True(c.cover!.Enabled));
        // The bundle arrives while the cards are already on show, so they have to notice it
        // themselves within a frame, without the scene being loaded again.
        rig.InstallBundle();
        rig.Step();
        Assert.All(cards, c => Assert.False(c.cover!.Enabled));
    }

    private static void PressBack(CreativePlayRig rig)
    {
        rig.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        rig.Step();
        rig.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        rig.Step(2);
    }
}
