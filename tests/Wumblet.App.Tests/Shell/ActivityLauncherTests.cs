/*
 * Runs the launchers behind the creative play, gallery and shapes buttons against a stepped test
 * runtime and checks what they open, queue and log. Rig sets up that runtime and registers
 * ManualOverlay as the overlay service, so it has to exist before a launcher or navigation context
 * is used. A test then taps a launcher, ends the screen cover by hand and steps the host until the
 * bundle load finishes or fails. Because cover and load advance separately, a test can choose
 * which one ends first. Payloads travel over static message channels, which Queued drains for the
 * final assertions.
 */
using AssetBundles;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Core.ActivityIDs;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.CreativePlay;
using Velk.RUR123.Messaging;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using BackTarget = Velk.Core.UI.Navigation.CreativePlayInternalContext.BackTarget;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class ActivityLauncherTests
{
    /// <summary>An overlay whose covers finish when the test says so; it records every show.</summary>
    private sealed class ManualOverlay : OverlayDouble
    {
        /// <summary>
        /// Kept apart from Animated because the two launcher families cover the screen differently:
        /// creative play and gallery navigation call Hide, while the shapes launchers call
        /// AnimatedTransition. Asserting that one list is empty therefore also shows which path was
        /// taken.
        /// </summary>
        public readonly List<(Action? callback, UIOverlayTransitionType type, float time)> Hides = new();
        public readonly List<Action?> Animated = new();
        public readonly List<(IUINavigationContext context, UIOverlayTransitionType type)> Shows = new();

        /// <summary>
        /// Stores the callback without invoking it, so the caller stays in its "cover still
        /// running" state until FinishCover is called.
        /// </summary>
        public override void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime) => Hides.Add((callback, transitionType, transitionTime));
        public override void AnimatedTransition(Action? callback, float transitionInTime, float transitionOutTime) => Animated.Add(callback);
        public override void Show(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime)
        {
            base.Show(context, transitionType, transitionTime);
            Shows.Add((context, transitionType));
        }

        /// <summary>
        /// Runs the callback of the newest Hide. Entries are not removed, so a test with two covers
        /// needs a second Hide before the second call, or the first callback would run again. With
        /// no Hide recorded the index throws, which fails a test whose launcher never covered the
        /// screen.
        /// </summary>
        public void FinishCover() { var c = Hides[^1].callback; c?.Invoke(); }
        /// <summary>
        /// Same contract as FinishCover, but for the newest AnimatedTransition: it throws when none
        /// was started, and a null callback is skipped.
        /// </summary>
        public void FinishAnimated() => Animated[^1]?.Invoke();
    }

    private sealed class Rig : IDisposable
    {
        public readonly ContentTestContext T = new();
        public readonly ManualOverlay Overlay = new();
        public readonly AssetBundleManager Bundles;

        /// <summary>
        /// Takes the names of the scenes a test expects to be opened, or wants to prove stay
        /// closed. A test that checks just overlays and contexts can pass none.
        /// </summary>
        public Rig(params string[] scenes)
        {
            (Bundles, _) = T.StartContent(acquire: false);
            // Registered in the static container, which is how code that is never handed an
            // overlay still reports its covers and shows to this one.
            ServiceContainer.AddService<IUIOverlay>(Overlay);
            // Opening a registered scene creates nothing but a marker object. No activity code
            // runs in it to consume the launcher's message, so the payload is still queued when
            // the test drains the channel.
            foreach (var s in scenes) T.Host.Runtime.Scenes.Register(s, _ => new GameObject(s + "Marker"));
        }

        /// <summary>Puts <paramref name="bundle"/> on the device in the given state (a real bundle, or broken bytes).</summary>
        public void Bundle(string bundle, AssetBundleState state, bool broken = false)
        {
            // The database lists this one bundle. Its name and extension must match the file
            // written below, since the two together form the file name.
            ContentTestContext.SetDatabase(Bundles, new AssetBundleTargetDataBase
            {
                lstAssetBundleInfo = { new AssetBundleInfo { assetBundleName = bundle, size = 1, version = 1, extension = ".tpa", state = state } },
            });
            // For other states the bundle exists as a database entry with no file on the device,
            // which is what the download tests need.
            if (state != AssetBundleState.Available) return;
            Directory.CreateDirectory(T.BundleFolder);
            // Broken content is three bytes under the right name while the database still says
            // Available. The launcher therefore gets past its availability check, and the failure
            // comes later, from the load itself.
            File.WriteAllBytes(Path.Combine(T.BundleFolder, bundle + ".tpa"), broken ? new byte[] { 1, 2, 3 } : ContentTestContext.SmallBundle(bundle));
        }

        public string Active => T.Host.Runtime.Scenes.ActiveScene.Name;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Adds the component to an inactive object so that the fields written by set are in place
    /// before activation. The startup code has run by the time this returns: the missing factory
    /// test reads its warning from the log straight afterwards. Setting a field on the returned
    /// launcher instead would be too late for anything startup reads.
    /// </summary>
    private static T Launcher<T>(Action<T>? set = null) where T : Behaviour, new()
    {
        var go = new GameObject("Launcher");
        go.SetActive(false);
        var l = go.AddComponent<T>();
        set?.Invoke(l);
        go.SetActive(true);
        return l;
    }

    /// <summary>
    /// Empties the channel while reading it, so a second call returns an empty list. Messages come
    /// back in queue order, and a payload of another type is removed but left out of the result.
    /// </summary>
    private static List<ActivitySettingsEvent> Queued(string channel)
    {
        var list = new List<ActivitySettingsEvent>();
        while (MessagingManager.Instance.HasQueueItems(channel))
            if (MessagingManager.Instance.DequeueMessage(channel)?.m_Data is ActivitySettingsEvent e) list.Add(e);
        return list;
    }

    /// <summary>
    /// The scene needs two signals, cover finished and bundle loaded, and each run withholds one of
    /// them. With fadeFirst the cover ends while the load is pending; otherwise the load ends while
    /// the cover is pending. In both runs the scene must stay closed after the first signal and
    /// open after the second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_template_opens_only_once_both_the_fade_and_the_bundle_load_are_done_in_either_order(bool fadeFirst)
    {
        using var rig = new Rig(CreativePlayClickHandler.CreativePlayScene);
        rig.Bundle("velk_creativeplay_content", AssetBundleState.Available);
        // Queued ahead of the tap so the final check can tell appending from replacing: index 1 is
        // already there, the launcher adds its targetLevel 6, and the channel must read 1, 6.
        var older = new ActivitySettingsEvent { selectedIndex = 1 };
        MessagingManager.Instance.QueueMessage(CreativePlayClickHandler.TemplateChannel, new SimpleBroadcast(0, older));
        var launcher = Launcher<CreativePlayClickHandler>(l => l.targetLevel = 6);
        launcher.InvokeItemAction();
        var hide = Assert.Single(rig.Overlay.Hides);
        Assert.Equal((UIOverlayTransitionType.FORWARD, 2.5f), (hide.type, hide.time));

        if (fadeFirst)
        {
            // Guards the premise of this branch: if the load had already finished here, the run
            // would no longer cover the fade-first order.
            Assert.False(launcher.assetBundleLoaded);
            rig.Overlay.FinishCover();
            Assert.True(launcher.templateLoaded);
            Assert.NotEqual(CreativePlayClickHandler.CreativePlayScene, rig.Active);
            Assert.True(rig.T.StepUntil(() => rig.Active == CreativePlayClickHandler.CreativePlayScene));
        }
        else
        {
            Assert.True(rig.T.StepUntil(() => launcher.assetBundleLoaded));
            // Gives a launcher that ignored the cover two frames in which to open the scene
            // wrongly. Without these steps the next assertion could pass just because no frame had
            // run.
            rig.T.Host.Step(2);
            Assert.NotEqual(CreativePlayClickHandler.CreativePlayScene, rig.Active);
            rig.Overlay.FinishCover();
            rig.T.Host.Step(2);
            Assert.Equal(CreativePlayClickHandler.CreativePlayScene, rig.Active);
        }
        // The older message stays; the template's index follows it.
        Assert.Equal(new[] { 1, 6 }, Queued(CreativePlayClickHandler.TemplateChannel).Select(e => e.selectedIndex));
    }

    /// <summary>
    /// The load fails after the launcher has queued its payload and begun the cover, so both have
    /// to be undone. Of the two messages, 1 and 3, just the launcher's own 3 may disappear, and the
    /// scene must stay closed.
    /// </summary>
    [Fact]
    public void A_template_bundle_that_fails_after_the_fade_began_tells_the_child_and_takes_its_payload_back()
    {
        using var rig = new Rig(CreativePlayClickHandler.CreativePlayScene);
        rig.Bundle("velk_creativeplay_content", AssetBundleState.Available, broken: true);
        var older = new ActivitySettingsEvent { selectedIndex = 1 };
        MessagingManager.Instance.QueueMessage(CreativePlayClickHandler.TemplateChannel, new SimpleBroadcast(0, older));
        // Shown before the tap so that the overlay already has a context. The last recorded show
        // must carry this same instance, not an equal copy.
        var context = new LoadSceneContext("SCN_Here", null, true, false);
        rig.Overlay.Show(context, UIOverlayTransitionType.FORWARD, 2);
        var launcher = Launcher<CreativePlayClickHandler>(l => l.targetLevel = 3);
        launcher.InvokeItemAction();
        rig.Overlay.FinishCover();
        Assert.True(rig.T.StepUntil(() => rig.T.Dialogs.Errors.Count > 0));
        // Leaves a few frames after the error dialog for the remaining cleanup, so the queue and
        // the active scene are checked in their settled state.
        rig.T.Host.Step(3);
        Assert.True(rig.T.Logs.Contains("Failed to load Creative Play Asset Bundle: "));
        Assert.Same(context, rig.Overlay.Shows[^1].context);
        Assert.Equal(new[] { 1 }, Queued(CreativePlayClickHandler.TemplateChannel).Select(e => e.selectedIndex));
        Assert.NotEqual(CreativePlayClickHandler.CreativePlayScene, rig.Active);
    }

    /// <summary>
    /// NotDownloaded has a database entry without a file. Invalid gets no entry at all, because the
    /// Bundle call is skipped for it. Both must lead to the download visuals, with no cover, no
    /// error dialog and no queued payload.
    /// </summary>
    [Theory]
    [InlineData(AssetBundleState.NotDownloaded, 0)]
    [InlineData(AssetBundleState.Invalid, 0)]
    public void A_template_without_its_bundle_never_opens_and_starts_the_download_visuals(AssetBundleState state, int errors)
    {
        using var rig = new Rig(CreativePlayClickHandler.CreativePlayScene);
        if (state != AssetBundleState.Invalid) rig.Bundle("velk_creativeplay_content", state);
        // Has to exist before the launcher does. The test never assigns it, so the Assert.Same
        // below proves that the launcher found it during startup.
        var factory = new GameObject("Templates").AddComponent<TemplateFactory>();
        var launcher = Launcher<CreativePlayClickHandler>(l => l.targetLevel = 2);
        Assert.Same(factory, launcher.templateFactory);
        launcher.InvokeItemAction();
        Assert.Empty(rig.Overlay.Hides);
        Assert.True(factory.DownloadVisualsRunning);
        Assert.Equal(errors, rig.T.Dialogs.Errors.Count);
        Assert.False(MessagingManager.Instance.HasQueueItems(CreativePlayClickHandler.TemplateChannel));
    }

    /// <summary>
    /// Activation without a TemplateFactory in the scene must complete without throwing and leave
    /// just a log entry behind.
    /// </summary>
    [Fact]
    public void A_missing_template_factory_is_only_warned_about()
    {
        using var rig = new Rig();
        Launcher<CreativePlayClickHandler>();
        Assert.True(rig.T.Logs.Contains("Herp Durp"));
    }

    /// <summary>
    /// Returns the gallery switched off, as it is before a button opens it. The slide show's own
    /// flag is set separately through withSlideShow and survives the parent being off, so a test
    /// that starts inside the slide show has to activate just the gallery.
    /// </summary>
    private static Gallery MakeGallery(bool withSlideShow)
    {
        var go = new GameObject("Gallery");
        var g = go.AddComponent<Gallery>();
        // The button tests expect focused pages 0 and 2, which both fit within three pages counted
        // from zero.
        g.PageCount = 3;
        var show = new GameObject(Gallery.SlideShowObjectName);
        show.Transform.SetParent(go.Transform, false);
        show.SetActive(withSlideShow);
        g.slideShow = show;
        go.SetActive(false);
        return g;
    }

    /// <summary>
    /// The first target belongs to the context shown with the gallery, and the second is stored on
    /// the gallery for its slide show. The last column is the page to focus: the two activity
    /// buttons land on page 2, the two menu buttons on page 0.
    /// </summary>
    [Theory]
    [InlineData("OnCPMenuGalleryButton", BackTarget.CP_ART_SUBMENU, BackTarget.CP_MENU_GALLERY, 0)]
    [InlineData("OnCPActivityGalleryButton", BackTarget.CP_ACTIVITY, BackTarget.CP_ACTIVITY_GALLERY, 2)]
    [InlineData("OnVadodUdArezGalleryButton", BackTarget.DEC_VADODUDAREZ_ACTIVITY, BackTarget.DEC_VADODUDAREZ_ACTIVITY_GALLERY, 2)]
    [InlineData("On123SubMenuGalleryButton", BackTarget.NUM_123_SUBMENU, BackTarget.NUM_123_MENU_GALLERY, 0)]
    public void Gallery_buttons_open_the_gallery_with_their_back_targets(string button, BackTarget back, BackTarget slideShowBack, int page)
    {
        using var rig = new Rig();
        var gallery = MakeGallery(false);
        var launcher = Launcher<CreativePlayClickHandler>(l => l.gallery = gallery.GameObject);
        // The handler is looked up by its name as text, so renaming one of these methods still
        // compiles and shows up here as a null reference. It must also stay public, because
        // GetMethod with a bare name finds public methods only.
        typeof(CreativePlayClickHandler).GetMethod(button)!.Invoke(launcher, null);
        Assert.False(gallery.GameObject.ActiveSelf); // waits for the cover
        rig.Overlay.FinishCover();
        Assert.True(gallery.GameObject.ActiveSelf);
        Assert.Equal(slideShowBack, gallery.slideShowBackTarget);
        Assert.Equal(page, gallery.FocusedPage);
        var shown = Assert.IsType<CreativePlayInternalContext>(rig.Overlay.Shows[^1].context);
        Assert.Equal(back, shown.backTarget);
        Assert.False(shown.StaticDotsVisible);
    }

    /// <summary>
    /// Follows two back presses, each taking effect once its cover ends. The first, from
    /// ABC_UPPER_MENU_GALLERY, turns the slide show off, rebuilds the gallery and leaves a context
    /// for ABC_UPPER_SUBMENU. Pressing back on that context closes the gallery and leaves a
    /// LoadSceneContext for SCN_ABC_MainMenu. The contexts are never handed the gallery, so they
    /// have to find it themselves.
    /// </summary>
    [Fact]
    public void From_the_slide_show_back_returns_to_the_gallery_and_then_closes_it_towards_the_menu()
    {
        using var rig = new Rig();
        var gallery = MakeGallery(true);
        gallery.GameObject.SetActive(true);
        // Read after activation, so a rebuild caused by switching the gallery on is not counted as
        // one caused by back.
        int rebuilds = gallery.Rebuilds;
        new CreativePlayInternalContext(BackTarget.ABC_UPPER_MENU_GALLERY, false, false).BackButtonAction!();
        var cover = Assert.Single(rig.Overlay.Hides);
        Assert.Equal((UIOverlayTransitionType.BACKWARD, 2.5f), (cover.type, cover.time));
        rig.Overlay.FinishCover();
        Assert.False(gallery.slideShow!.ActiveSelf);
        Assert.Equal(rebuilds + 1, gallery.Rebuilds);
        var next = Assert.IsType<CreativePlayInternalContext>(rig.Overlay.Shows[^1].context);
        Assert.Equal(BackTarget.ABC_UPPER_SUBMENU, next.backTarget);

        next.BackButtonAction!();
        rig.Overlay.FinishCover();
        Assert.False(gallery.GameObject.ActiveSelf);
        var menu = Assert.IsType<LoadSceneContext>(rig.Overlay.Shows[^1].context);
        Assert.Equal("SCN_ABC_MainMenu", menu.SceneName);
        Assert.True(menu.StaticDotsVisible);
    }

    /// <summary>
    /// Checks the context left on the overlay rather than a scene change, so no scenes are
    /// registered, and no gallery exists either. The 123 activity row differs from the two creative
    /// play rows in both flags: it hides the static dots and shows the activity navigation button.
    /// </summary>
    [Theory]
    [InlineData(BackTarget.DEC_123_ACTIVITY, "SCN_123_SubMenu", false, true)]
    [InlineData(BackTarget.CP_ART_SUBMENU, "SCN_CreativePlay_Arts", true, false)]
    [InlineData(BackTarget.CP_MAIN_MENU, "SCN_MainMenu", true, false)]
    public void Closing_the_gallery_leaves_a_context_whose_back_goes_to_the_scene_below(BackTarget target, string scene, bool dots, bool completeButton)
    {
        using var rig = new Rig();
        new CreativePlayInternalContext(target, false, false).BackButtonAction!();
        rig.Overlay.FinishCover();
        var next = Assert.IsType<LoadSceneContext>(rig.Overlay.Shows[^1].context);
        Assert.Equal((scene, dots, completeButton), (next.SceneName, next.StaticDotsVisible, next.ActivityNavigationButton));
    }

    /// <summary>
    /// While an object named Tissue is active, back is spent on pressing the cancel button once,
    /// and no cover starts even though CP_ACTIVITY is a real target.
    /// </summary>
    [Fact]
    public void Back_puts_a_pulled_tissue_away_and_an_invalid_target_ignores_back()
    {
        using var rig = new Rig();
        new GameObject("Tissue");
        var cancel = UIFactory.CreateButton(UIFactory.CreateCanvas("C").Transform, "CancelTissueButton", "x", new(10, 10), Color.White, Color.Black);
        // Set explicitly because the context gets no reference to the button, so the object's name
        // is what it can be found by.
        cancel.GameObject.Name = "CancelTissueButton";
        int pressed = 0;
        cancel.OnClick.AddListener(() => pressed++);
        new CreativePlayInternalContext(BackTarget.CP_ACTIVITY, false, false).BackButtonAction!();
        Assert.Equal(1, pressed);
        Assert.Empty(rig.Overlay.Hides);

        // Takes the tissue out of play, so that the missing cover in the second half is due to the
        // INVALID target and not to the cancel button taking the press again.
        GameObject.Find("Tissue")!.SetActive(false);
        new CreativePlayInternalContext(BackTarget.INVALID, false, false).BackButtonAction!();
        Assert.Empty(rig.Overlay.Hides);
    }

    /// <summary>
    /// Cover first, load second, for a shapes level. PATTERNS must reach the channel as index 4,
    /// together with the root scene configured on the launcher.
    /// </summary>
    [Fact]
    public void A_shapes_level_with_its_bundle_waits_on_its_channel_and_opens_the_shapes_scene()
    {
        using var rig = new Rig("SCN_Shapes");
        rig.Bundle("velk_shapesandcolors_content", AssetBundleState.Available);
        var launcher = Launcher<ShapesAndColorsClickHandler>(l => { l.targetLevel = ActivityID.PATTERNS; l.rootScene = "SCN_ShapesMenu"; });
        launcher.InvokeItemAction();
        Assert.Empty(rig.Overlay.Hides);
        Assert.Single(rig.Overlay.Animated);
        rig.Overlay.FinishAnimated();
        Assert.True(launcher.uiTransitionDone);
        Assert.True(rig.T.StepUntil(() => rig.Active == "SCN_Shapes"));
        var e = Assert.Single(Queued(ShapesAndColorsClickHandler.Channel));
        Assert.Equal((4, "SCN_ShapesMenu"), (e.selectedIndex, e.rootScene));
    }

    /// <summary>
    /// Neither launcher is given a level, and they refuse differently: the menu launcher throws an
    /// ArgumentException, while the number launcher returns quietly. Neither may start a
    /// transition.
    /// </summary>
    [Fact]
    public void A_shapes_level_id_that_is_invalid_is_refused()
    {
        using var rig = new Rig();
        var launcher = Launcher<ShapesAndColorsClickHandler>();
        var error = Assert.Throws<ArgumentException>(launcher.InvokeItemAction);
        Assert.Contains("level id is invalid", error.Message);
        var numbers = Launcher<LoadShapesAndColorsLevelClickHandler>();
        numbers.InvokeItemAction();
        Assert.Empty(rig.Overlay.Animated);
    }

    /// <summary>
    /// Here the cover has ended before the load fails, so the launcher is waiting on the bundle
    /// alone. The payload it queued for SHADE must be gone from the channel once the error has been
    /// reported.
    /// </summary>
    [Fact]
    public void A_shapes_bundle_that_fails_to_load_tells_the_child_and_clears_its_channel()
    {
        using var rig = new Rig("SCN_Shapes", "SCN_Level");
        rig.Bundle("velk_shapesandcolors_content", AssetBundleState.Available, broken: true);
        var menu = Launcher<ShapesAndColorsClickHandler>(l => l.targetLevel = ActivityID.SHADE);
        menu.InvokeItemAction();
        rig.Overlay.FinishAnimated();
        Assert.True(rig.T.StepUntil(() => rig.T.Dialogs.Errors.Count == 1));
        rig.T.Host.Step(2);
        Assert.False(MessagingManager.Instance.HasQueueItems(ShapesAndColorsClickHandler.Channel));
        Assert.True(rig.T.Logs.Contains("Failed to load Shapes And Colors Asset Bundle: "));

    }

    /// <summary>
    /// The opposite order to the menu launcher's failure test: the load has already failed when the
    /// cover ends. The late cover callback must not be taken as the last missing signal and open
    /// SCN_Level.
    /// </summary>
    [Fact]
    public void A_shapes_bundle_that_fails_under_the_number_launcher_opens_nothing()
    {
        using var rig = new Rig("SCN_Level");
        rig.Bundle("velk_shapesandcolors_content", AssetBundleState.Available, broken: true);
        var numbers = Launcher<LoadShapesAndColorsLevelClickHandler>(l => { l.shapesAndColorsLevelID = ActivityID.SCALE; l.sceneName = "SCN_Level"; });
        numbers.InvokeItemAction();
        Assert.True(rig.T.StepUntil(() => rig.T.Dialogs.Errors.Count == 1)); // the load fails before the cover ends
        rig.Overlay.FinishAnimated();
        Assert.False(MessagingManager.Instance.HasQueueItems(LoadShapesAndColorsLevelClickHandler.Channel));
        rig.T.Host.Step(2);
        Assert.NotEqual("SCN_Level", rig.Active);
    }

    /// <summary>
    /// The load finishes first and must not open the scene by itself; the end of the cover does.
    /// BASIC_SHAPES is handed over as index 0, a valid level that must not be mistaken for an unset
    /// one.
    /// </summary>
    [Fact]
    public void The_number_launcher_hands_its_level_over_and_opens_its_scene()
    {
        using var rig = new Rig("SCN_ShapesFrom123");
        rig.Bundle("velk_shapesandcolors_content", AssetBundleState.Available);
        var numbers = Launcher<LoadShapesAndColorsLevelClickHandler>(l => { l.shapesAndColorsLevelID = ActivityID.BASIC_SHAPES; l.sceneName = "SCN_ShapesFrom123"; });
        numbers.InvokeItemAction();
        Assert.True(rig.T.StepUntil(() => numbers.assetBundleLoaded));
        Assert.NotEqual("SCN_ShapesFrom123", rig.Active);
        rig.Overlay.FinishAnimated();
        rig.T.Host.Step(2);
        Assert.Equal("SCN_ShapesFrom123", rig.Active);
        Assert.Equal(0, Assert.Single(Queued(LoadShapesAndColorsLevelClickHandler.Channel)).selectedIndex);
    }

    /// <summary>
    /// No bundle is put in the database, so a launcher that checked for one first could not go
    /// straight to the video. One play request, no transition and an empty channel show that the
    /// level path was skipped.
    /// </summary>
    [Fact]
    public void The_menus_video_button_plays_its_video_without_looking_at_the_bundle()
    {
        using var rig = new Rig();
        var played = new List<string>();
        ServiceContainer.AddService<Velk.Core.VideoPlayback.IVideoPlaybackSevice>(new RecordingVideo(played));
        var menu = Launcher<ShapesAndColorsClickHandler>(l => { l.targetLevel = ActivityID.VIDEO; l.streamingAssetsFileName = "wumblet_hello"; });
        menu.InvokeItemAction();
        Assert.Single(played);
        Assert.Empty(rig.Overlay.Animated);
        Assert.False(MessagingManager.Instance.HasQueueItems(ShapesAndColorsClickHandler.Channel));
    }

    /// <summary>
    /// Writes each requested address into the list owned by the test. The callback is never
    /// invoked, so for the launcher the video does not end.
    /// </summary>
    private sealed class RecordingVideo(List<string> played) : Velk.Core.VideoPlayback.IVideoPlaybackSevice
    {
        public void PlayFullscreen(string url, Action<Velk.Core.VideoPlayback.VideoPlaybackEndedEventArgs>? callback) => played.Add(url);
        /// <summary>
        /// The empty accessors satisfy the interface while dropping subscribers, so neither event
        /// can be raised.
        /// </summary>
        public event Action<Velk.Core.VideoPlayback.VideoPlaybackStartedEventArgs>? VideoStarted { add { } remove { } }
        public event Action<Velk.Core.VideoPlayback.VideoPlaybackEndedEventArgs>? VideoEnded { add { } remove { } }
    }

    /// <summary>
    /// With an entry but no file, the tap has to start the download visuals and hold back both the
    /// transition and the payload. The second half then steps until the download has failed and
    /// checks that the visuals and the log say so.
    /// </summary>
    [Fact]
    public void A_shapes_tap_without_the_bundle_downloads_it_first()
    {
        using var rig = new Rig("SCN_Shapes");
        rig.Bundle("velk_shapesandcolors_content", AssetBundleState.NotDownloaded);
        var visuals = new GameObject("Visuals").AddComponent<ButtonProgressDownloadManager>();
        var menu = Launcher<ShapesAndColorsClickHandler>(l => { l.targetLevel = ActivityID.PATTERNS; l.buttonProgressDownloadManager = visuals; });
        menu.InvokeItemAction();
        Assert.True(visuals.downloadStarted);
        Assert.Empty(rig.Overlay.Animated);
        Assert.False(MessagingManager.Instance.HasQueueItems(ShapesAndColorsClickHandler.Channel));
        // Nothing is published: the download fails and marks the visuals.
        Assert.True(rig.T.StepUntil(() => visuals.downloadFailed));
        Assert.True(rig.T.Logs.Contains(" &&& Error Bundle: velk_shapesandcolors_content"));
    }
}
