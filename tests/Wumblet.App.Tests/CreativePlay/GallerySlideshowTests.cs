/*
 * Drives the arts section's slide show inside a running app rig and checks what the user and the
 * disk see afterwards. OpenSlideshow saves coloured pictures, walks through the gallery by taps
 * and hands back the rig and the open show; the test owns that rig and disposes it. The export
 * tests then put fakes or a desktop photo folder in place of the platform, the dialogs and the
 * gate before they touch the export button. Most outcomes arrive some frames later, so the steps
 * and waits between an action and its asserts are part of the test.
 */
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.Core;
using Wumblet.App.Startup.Native;
using Tallowick.UI;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Shell;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>The slide show from the arts section's gallery: lazy pages, swipes, deleting, and exporting through a fake photo gallery.</summary>
public class GallerySlideshowTests
{
    /// <summary>A photo gallery whose permission check and save report can be scripted (including never reporting).</summary>
    private sealed class ScriptedPhotoGallery : IPhotoGallery
    {
        public PhotoGalleryPermission Check = PhotoGalleryPermission.Granted;
        /// <summary>
        /// When false, SaveImage keeps the callback in Unanswered instead of calling it, so a test
        /// can deliver the report by hand after the time limit has passed.
        /// </summary>
        public bool Answers = true;
        public bool Succeeds = true;
        /// <summary>
        /// Filled as soon as SaveImage is called, whatever the report will say, so a failed or
        /// unreported save counts here too.
        /// </summary>
        public readonly List<(string Album, string Name, int Width, int Height)> Saves = new();
        public readonly List<Action<bool, string>> Unanswered = new();

        public PhotoGalleryPermission CheckPermission() => Check;

        /// <summary>
        /// Records the call, then hands the report to the main thread or holds it back. The result
        /// is Granted whatever Check says, so a test scripts a refusal through CheckPermission and
        /// not here.
        /// </summary>
        public PhotoGalleryPermission SaveImage(Texture2D image, string album, string fileName, Action<bool, string> onDone)
        {
            Saves.Add((album, fileName, image.Width, image.Height));
            if (Answers) EngineRuntime.Current.RunOnMainThread(() => onDone(Succeeds, Succeeds ? album + "/" + fileName + ".png" : ""));
            else Unanswered.Add(onDone);
            return PhotoGalleryPermission.Granted;
        }
    }

    /// <summary>
    /// Passes at once and counts the calls, so a test can tap the export button without a swipe and
    /// still prove that the tap went through the gate.
    /// </summary>
    private sealed class OpenGate : IExportGate
    {
        public int Asked;
        public void Guard(Action onPass) { Asked++; onPass(); }
    }

    /// <summary>
    /// Throws as a locked file would. Registered as the IGalleryFiles service, it lets a test see
    /// that a failed delete leaves the index entry and the page in place.
    /// </summary>
    private sealed class FailingDeletes : IGalleryFiles
    {
        public void Delete(string path) => throw new IOException("the file is locked");
    }

    private static Texture2D Picture(int w, int h, Color c) => GalleryTests.Picture(w, h, c);

    /// <summary>
    /// Pictures are told apart by colour: the one at index i gets Colours[i % 6], so the third
    /// saved is blue. Beyond six pictures the colours repeat and no longer identify one.
    /// </summary>
    private static readonly Color[] Colours = { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White, Color.Black };

    /// <summary>The arts section with <paramref name="sizes"/> pictures saved, the gallery open and picture <paramref name="open"/> in the slide show.</summary>
    private static (CreativePlayRig rig, GallerySlideshow show) OpenSlideshow(int open, params (int w, int h)[] sizes) => OpenSlideshow(false, open, sizes);

    /// <summary>As above; <paramref name="fromHub"/>: the road starts at the hub, whose creative-play sign opens the arts section.</summary>
    private static (CreativePlayRig rig, GallerySlideshow show) OpenSlideshow(bool fromHub, int open, params (int w, int h)[] sizes)
    {
        var rig = new CreativePlayRig(installBundle: false, startScene: fromHub ? Wumblet.App.Hub.HubScene.SceneName : CreatePlayArts.SceneName);
        // The pictures are saved once the rig runs, because they go into its storage, and before
        // the gallery is opened, so that its pages are built with them.
        for (int i = 0; i < sizes.Length; i++)
            Assert.True(Gallery.SaveImageAndThumb(Picture(sizes[i].w, sizes[i].h, Colours[i % Colours.Length]), Picture(32, 18, Colours[i % Colours.Length])));
        rig.Seconds(3f);
        if (fromHub)
        {
            var hub = GameObject.FindInScenes<Velk.Main.MainMenuManager>()!;
            var sign = hub.items.Single(i => i.SceneToLoad == CreatePlayArts.SceneName);
            // The tap aims at the board, BoardHeight above the sign's own position. Screen points
            // count y from the bottom and the host's touches from the top, hence Screen.Height - y
            // on the next line.
            var board = Camera.Main!.WorldToScreenPoint(sign.Transform.Position + new Vector3(0f, Wumblet.App.Hub.SignView.BoardHeight, 0f));
            rig.App.Host.Tap(board.X, Screen.Height - board.Y);
            Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreatePlayArts.SceneName, 600), "the sign opens the arts section");
            rig.Seconds(3f);
        }
        rig.TapUi("GalleryButton");
        rig.Seconds(4.5f);
        var gallery = GameObject.Find(Gallery.GalleryObjectName)!.GetComponent<Gallery>()!;
        Assert.True(gallery.GameObject.ActiveInHierarchy);
        // A thumbnail has to be on the page in view to be tapped, so the gallery first turns to
        // the page that holds it; the whole-number division gives that page from the picture's
        // index.
        gallery.flickNavScript!.SetFocus(open / Gallery.ThumbsPerPage);
        rig.Step(12);
        // The centre is read after the steps above, since the thumbnail moves with its page.
        rig.Tap(CreativePlayRig.ScreenCentre(gallery.galleryThumbs[open]!.thumbImage!.GameObject));
        rig.Seconds(4.5f);
        var show = gallery.slideShow!.GetComponent<GallerySlideshow>()!;
        Assert.True(show.GameObject.ActiveInHierarchy);
        return (rig, show);
    }

    private static (int w, int h)[] Same(int n) => Enumerable.Repeat((64, 36), n).ToArray();

    /// <summary>
    /// Drags one finger sideways from the middle of the screen in eight equal moves, one a frame,
    /// lifts it and waits 1.5 s for the row to settle. A negative dx goes to the next picture: -500
    /// takes index 2 to 3.
    /// </summary>
    private static void Swipe(CreativePlayRig rig, float dx)
    {
        float y = Screen.Height / 2f, x = Screen.Width / 2f;
        rig.App.Host.Post(InputEvent.TouchDown(0, x, y));
        rig.Step(2);
        for (int k = 1; k <= 8; k++) { rig.App.Host.Post(InputEvent.TouchMove(0, x + dx * k / 8f, y)); rig.Step(); }
        rig.App.Host.Post(InputEvent.TouchUp(0, x + dx, y));
        rig.Seconds(1.5f);
    }

    [Fact]
    public void Pages_load_only_around_the_current_picture_and_follow_a_swipe()
    {
        var (rig, show) = OpenSlideshow(2, Same(5));
        // Disposes the rig when the test ends, also when an assert throws; the show belongs to the
        // rig's scene and needs no disposal of its own.
        using var _ = rig;
        Assert.Equal(5, show.PageCount);
        Assert.Equal(2, show.CurrentIndex);
        // The current page and one neighbour on either side hold textures: at index 2 that is 1 to
        // 3, and after the swipe to 3 it is 2 to 4.
        Assert.Equal(new[] { false, true, true, true, false }, Enumerable.Range(0, 5).Select(show.IsLoaded));
        Assert.Equal(Color.Blue, show.images[2].Texture!.GetPixel(3, 3));
        Assert.True(show.topBarScript!.isOn);
        Assert.Equal(0f, show.topBarScript.rect!.AnchoredPosition.Y);   // slid into view

        Swipe(rig, -500f);   // to the next picture
        Assert.Equal(3, show.CurrentIndex);
        Assert.Equal(new[] { false, false, true, true, true }, Enumerable.Range(0, 5).Select(show.IsLoaded));

        // A short tap beside the bar hides it, another shows it again; a long drag does neither.
        rig.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        rig.Seconds(1.2f);
        Assert.False(show.topBarScript.isOn);
        // Hidden means moved up by the bar's whole height; 0 is the place where it is shown.
        Assert.Equal(GalleryScreen.TopBarHeight, show.topBarScript.rect!.AnchoredPosition.Y);
        rig.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        rig.Seconds(1.2f);
        Assert.True(show.topBarScript.isOn);

        // Leaving the slide show frees its textures and focuses the gallery's page of that picture.
        rig.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        // A frame runs between key down and key up, so the press is seen before the release.
        rig.Step();
        rig.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        rig.Seconds(5.5f);
        Assert.False(show.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(true, Enumerable.Range(0, 5).Select(show.IsLoaded));
    }

    [Fact]
    public void Deleting_keeps_the_index_and_files_in_step_and_the_last_delete_leaves_the_slideshow()
    {
        // Pages count from 0 and picture numbers from 1: opening index 1 of three shows picture 2,
        // which is why the list reads "1,3" after the delete.
        var (rig, show) = OpenSlideshow(true, 1, Same(3));
        using var _ = rig;
        var folder = rig.App.PersistentDir;
        Assert.Equal(1, show.CurrentIndex);
        rig.TapUi("DeleteButton");
        rig.Step(5);
        Assert.True(GameObject.Find("ConfirmDelete")!.ActiveInHierarchy);
        Assert.True(show.topBarScript!.isOn);          // the tap that opened the question did not hide the bar
        rig.TapUi("YesDeleteButton");
        rig.Seconds(1f);
        Assert.Equal("1,3", StoredSettings.GetString(Gallery.ListKey));
        Assert.False(StoredSettings.HasKey(Gallery.FolderKeyPrefix + "2"));
        Assert.False(File.Exists(Path.Combine(folder, "Gallery", "2.png")) || File.Exists(Path.Combine(folder, "Thumbs", "2.png")));
        Assert.True(File.Exists(Path.Combine(folder, "Gallery", "3.png")));
        // The picture that followed the deleted one is shown.
        Assert.Equal(2, show.PageCount);
        // The index stays at 1 while the list closes up, so the page now holds picture 3, the blue
        // one.
        Assert.Equal(1, show.CurrentIndex);
        Assert.Equal(Color.Blue, show.images[1].Texture!.GetPixel(2, 2));

        // A delete that fails (the file is locked) keeps the picture and its entry.
        ServiceContainer.AddService<IGalleryFiles>(new FailingDeletes());
        show.DeleteCurrentImage();
        Assert.Equal("1,3", StoredSettings.GetString(Gallery.ListKey));
        Assert.True(File.Exists(Path.Combine(folder, "Gallery", "3.png")));
        Assert.True(rig.App.Logs.Contains("could not be deleted"));
        Assert.Equal(2, show.PageCount);
        // Without this the failing service would stay registered and the deletes below would throw
        // as well.
        ServiceContainer.RemoveService<IGalleryFiles>();

        // Deleting the last of the pictures shows the new last one; deleting the only one leaves the slide show.
        show.DeleteCurrentImage();
        rig.Step(5);
        Assert.Equal("1", StoredSettings.GetString(Gallery.ListKey));
        // Index 1 no longer exists once one picture is left, so the show steps back to 0.
        Assert.Equal(0, show.CurrentIndex);
        show.DeleteCurrentImage();
        rig.Seconds(5.5f);
        Assert.Equal("", StoredSettings.GetString(Gallery.ListKey));
        Assert.False(show.GameObject.ActiveInHierarchy);
        Assert.True(GameObject.Find(Gallery.GalleryObjectName)!.ActiveInHierarchy);
        Assert.NotNull(GameObject.Find("EmptyGalleryPage"));
    }

    /// <summary>
    /// The ways an export can end. SaveFails and NeverReports run with the permission granted, so
    /// they get as far as the save and differ only in its report.
    /// </summary>
    public enum Road { Granted, Denied, AskedAndAllowed, AskedAndCancelled, SaveFails, NeverReports }

    [Theory]
    [InlineData(Road.Granted)]
    [InlineData(Road.Denied)]
    [InlineData(Road.AskedAndAllowed)]
    [InlineData(Road.AskedAndCancelled)]
    [InlineData(Road.SaveFails)]
    [InlineData(Road.NeverReports)]
    public void Export_goes_through_the_permission_flow_and_always_frees_the_button(Road road)
    {
        var (rig, show) = OpenSlideshow(0, Same(2));
        using var _ = rig;
        var dialogs = new RecordingDialogService();
        ServiceContainer.AddService<IDialogService>(dialogs);
        var photos = new ScriptedPhotoGallery
        {
            Check = road switch
            {
                Road.Denied => PhotoGalleryPermission.Denied,
                Road.AskedAndAllowed or Road.AskedAndCancelled => PhotoGalleryPermission.ShouldAsk,
                _ => PhotoGalleryPermission.Granted,
            },
            Succeeds = road != Road.SaveFails,
            Answers = road != Road.NeverReports,
        };
        PhotoGallery.Platform = photos;
        DeviceProfile.Current.Permissions["storage"] = "ask";   // a request is granted when asked
        // The gate must be in the context before the tap: the button would otherwise put up the
        // swipe gate and wait for two fingers.
        var gate = new OpenGate();
        rig.App.Context.SetInstance<IExportGate>(gate);

        rig.TapUi("ExportButton");
        Assert.Equal(1, gate.Asked);
        if (road is Road.AskedAndAllowed or Road.AskedAndCancelled)
        {
            Assert.Equal(new[] { Wumblet.App.Core.UITermLocalisation.GetTranslation(GallerySlideshow.PermissionRequestTerm) }, dialogs.Questions);
            // Ok goes on to the platform's permission request; Cancel ends the export with no save
            // and no error dialog.
            dialogs.Answer(road == Road.AskedAndAllowed ? DialogResult.Ok : DialogResult.Cancel);
            // The grant arrives from the platform on another thread; the export then runs once without asking again,
            // although this platform still says "ask".
            if (road == Road.AskedAndAllowed) Assert.True(rig.App.Host.StepUntil(() => photos.Saves.Count > 0, TimeSpan.FromSeconds(60)));
            Assert.Single(dialogs.Questions);
        }
        // The scripted report goes through the main thread's queue, so a few frames pass before
        // its effects are checked.
        rig.Step(3);
        // Counts attempts, not successes: SaveFails and NeverReports also reach SaveImage, so one
        // save is recorded for them too.
        bool saves = road is not (Road.Denied or Road.AskedAndCancelled);
        Assert.Equal(saves ? 1 : 0, photos.Saves.Count);
        if (road == Road.Denied) Assert.Equal(new[] { Wumblet.App.Core.UITermLocalisation.GetTranslation(GallerySlideshow.PermissionDeniedTerm) }, dialogs.Errors);
        else Assert.Empty(dialogs.Errors);
        if (saves) Assert.Equal((GallerySlideshow.Album, GallerySlideshow.ExportPrefix + "1"), (photos.Saves[0].Album, photos.Saves[0].Name));

        if (road == Road.NeverReports)
        {
            // While it waits, a second export is refused before anything is made.
            Assert.True(show.isInSavingProcess);
            Assert.False(show.exportButton!.Interactable);
            int live = show.LiveExportTextures;
            // Called directly because the button is disabled by now; this checks the method's own
            // refusal. The save count and the count of live textures must both stay as they were.
            show.SaveImageToCamRoll();
            Assert.Single(photos.Saves);
            Assert.Equal(live, show.LiveExportTextures);
            // Half a second past the limit, so that the time-out has ended the export before the
            // late report is delivered below.
            rig.Seconds(GallerySlideshow.ExportTimeLimit + 0.5f);
            Assert.True(rig.App.Logs.Contains("did not report within"));
            // A report arriving after all is ignored.
            photos.Unanswered[0](true, "late.png");
            Assert.False(show.camRollSaveConfirmation!.GameObject.ActiveSelf);
        }
        rig.Step(3);
        // Holds on every road: the saving flag is down, the button works again and the textures
        // made for the export are freed.
        Assert.False(show.isInSavingProcess);
        Assert.True(show.exportButton!.Interactable);
        Assert.Equal(0, show.LiveExportTextures);
        // The two messages exclude each other: success for a reported save, failure for a failed
        // or unreported one. Denied and AskedAndCancelled show neither, as nothing was tried.
        Assert.Equal(road is Road.Granted or Road.AskedAndAllowed, show.camRollSaveConfirmation!.GameObject.ActiveSelf);
        Assert.Equal(road is Road.SaveFails or Road.NeverReports, show.camRollSaveFailure!.GameObject.ActiveSelf);
        // The arts section has creative play's sound player too: the report's sound plays, none is missing.
        Assert.False(rig.App.Logs.Contains("no creative-play audio manager"));
        Assert.False(rig.App.Logs.Contains(GallerySlideshow.SaveSound + ": No such key"));
        Assert.True(AudioManager.In(rig.App.Context)!.refList.ContainsKey(GallerySlideshow.SaveSound));
    }

    [Theory]
    [InlineData("ask", true)]            // OK, the request is granted: the picture lands in the album
    [InlineData("ask:denied", false)]    // OK, the request is refused: the denied dialog, nothing saved
    public void The_desktop_stand_in_answers_the_request_and_the_check_from_one_photos_entry(string photos, bool saved)
    {
        var (rig, show) = OpenSlideshow(0, Same(1));
        using var _ = rig;
        var dialogs = new RecordingDialogService();
        ServiceContainer.AddService<IDialogService>(dialogs);
        var album = Path.Combine(rig.App.PersistentDir, "pictures");
        PhotoGallery.Platform = new DesktopPhotoGallery(album);
        // Cleared so that the photos entry alone decides both the check and the request.
        DeviceProfile.Current.Permissions.Clear();
        DeviceProfile.Current.Permissions[DesktopPhotoGallery.PhotosPermission] = photos;
        rig.App.Context.SetInstance<IExportGate>(new OpenGate());

        rig.TapUi("ExportButton");
        dialogs.Answer(DialogResult.Ok);
        // The saving flag alone would not do, as it is also down before an export has begun; the
        // wait therefore asks for a visible outcome too: an error dialog, the confirmation or the
        // failure message.
        Assert.True(rig.App.Host.StepUntil(() => !show.isInSavingProcess && (dialogs.Errors.Count > 0 || show.camRollSaveConfirmation!.GameObject.ActiveSelf || show.camRollSaveFailure!.GameObject.ActiveSelf), TimeSpan.FromSeconds(60)));
        rig.Step(3);
        // A refused request may leave the folder unmade, and GetFiles throws on a missing folder.
        // Subfolders are searched because the picture lands in the album's own folder below this
        // one.
        var files = Directory.Exists(album) ? Directory.GetFiles(album, "*.png", SearchOption.AllDirectories) : Array.Empty<string>();
        Assert.Equal(saved ? 1 : 0, files.Length);
        Assert.Equal(saved, show.camRollSaveConfirmation!.GameObject.ActiveSelf);
        // A refusal is told by the denied dialog and does not count as a failed save.
        Assert.False(show.camRollSaveFailure!.GameObject.ActiveSelf);
        Assert.Equal(saved ? Array.Empty<string>() : new[] { Wumblet.App.Core.UITermLocalisation.GetTranslation(GallerySlideshow.PermissionDeniedTerm) }, dialogs.Errors);
    }

    [Fact]
    public void The_export_button_asks_the_swipe_gate_first_and_exports_once_it_is_passed()
    {
        // No OpenGate is set here, so the tap brings up the real swipe gate.
        var (rig, show) = OpenSlideshow(0, Same(1));
        using var _ = rig;
        var photos = new ScriptedPhotoGallery();
        PhotoGallery.Platform = photos;
        rig.TapUi("ExportButton");
        rig.Step(3);
        // The tap that opened the gate (it began before the gate was there) does not close it.
        var gate = GameObject.FindAllInScenes<SwipeGate>().Single();
        Assert.Empty(photos.Saves);
        // Two fingers swiped the rolled way, across the screen's middle.
        var by = gate.instructionType switch
        {
            SwipeGate.GateInstructionType.Left => new Vector2(-300, 0),
            SwipeGate.GateInstructionType.Right => new Vector2(300, 0),
            SwipeGate.GateInstructionType.Up => new Vector2(0, 300),
            _ => new Vector2(0, -300),
        };
        var a = new Vector2(Screen.Width / 2f - 60, Screen.Height / 2f);
        var b = new Vector2(Screen.Width / 2f + 60, Screen.Height / 2f);
        rig.App.Host.Post(InputEvent.TouchDown(0, a.X, Screen.Height - a.Y));
        // Both fingers go down before the next frame runs, and below both move before each step,
        // so the gate sees them travel together: ten moves of 30 units make the 300.
        rig.App.Host.Post(InputEvent.TouchDown(1, b.X, Screen.Height - b.Y));
        rig.Step();
        for (int i = 1; i <= 10; i++)
        {
            rig.App.Host.Post(InputEvent.TouchMove(0, a.X + by.X * i / 10f, Screen.Height - (a.Y + by.Y * i / 10f)));
            rig.App.Host.Post(InputEvent.TouchMove(1, b.X + by.X * i / 10f, Screen.Height - (b.Y + by.Y * i / 10f)));
            rig.Step();
        }
        rig.App.Host.Post(InputEvent.TouchUp(0, a.X + by.X, Screen.Height - (a.Y + by.Y)));
        rig.App.Host.Post(InputEvent.TouchUp(1, b.X + by.X, Screen.Height - (b.Y + by.Y)));
        rig.Step(5);
        Assert.Single(photos.Saves);
        // A destroyed gate fails the first check, and its GameObject is then not asked for.
        Assert.False(gate.Exists() && gate.GameObject.Exists());
    }

    [Fact]
    public void An_export_lands_in_the_album_folder_with_a_strip_made_for_each_width_and_never_over_an_earlier_one()
    {
        // Two widths, so that a strip made for the first picture and reused for the second would
        // show up in the sizes below.
        var (rig, show) = OpenSlideshow(0, (64, 36), (80, 45));
        using var _ = rig;
        var pictures = AppTestHost.NewTempFolder("export");
        try
        {
            PhotoGallery.Platform = new DesktopPhotoGallery(pictures);
            show.SaveImageToCamRoll();
            // The frames let the first export finish; while one is under way a second is refused.
            rig.Step(3);
            show.SaveImageToCamRoll();   // the same picture again: a second file
            rig.Step(3);
            Swipe(rig, -500f);
            Assert.Equal(1, show.CurrentIndex);
            show.SaveImageToCamRoll();
            rig.Step(3);
            var album = Path.Combine(pictures, GallerySlideshow.Album);
            // Sorted because GetFiles promises no order; "Wumblet_1 (2).png" comes first since a
            // space sorts before a dot.
            var files = Directory.GetFiles(album).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(new[] { "Wumblet_1 (2).png", "Wumblet_1.png", "Wumblet_2.png" }, files);
            // The strip keeps its proportions at the picture's width, rounded to whole pixels. The
            // cast to float matters: whole-number division would give 0 for a picture narrower
            // than the strip.
            int Strip(int w) => (int)MathF.Round(w / (float)CopyTextStrip.Width * CopyTextStrip.Height);
            var first = Texture2D.FromImageBytes(File.ReadAllBytes(Path.Combine(album, "Wumblet_1.png")), "a")!;
            var second = Texture2D.FromImageBytes(File.ReadAllBytes(Path.Combine(album, "Wumblet_2.png")), "b")!;
            Assert.Equal((64, 36 + Strip(64)), (first.Width, first.Height));
            Assert.Equal((80, 45 + Strip(80)), (second.Width, second.Height));
            // The picture sits above the strip; the strip is cream paper across the whole width.
            Assert.Equal(Color.Green.R, second.GetPixel(40, second.Height - 3).R, 2);
            // Column 79 is the last of 80 and row 0 the lowest, so this corner shows that the
            // strip reaches the right edge.
            Assert.Equal(Wumblet.App.Core.Palette.Cream.B, second.GetPixel(79, 0).B, 1);
            Assert.Equal(0, show.LiveExportTextures);
        }
        finally
        {
            // The folder lies outside the rig's own storage and is removed with its contents even
            // when an assert fails.
            Directory.Delete(pictures, true);
        }
    }
}
