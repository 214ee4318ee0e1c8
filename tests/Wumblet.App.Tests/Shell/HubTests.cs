/*
 * Exercises the main menu of the booted app through simulated input and checks what comes of it:
 * scene changes, dialogs, stored settings, log lines and opened addresses. Each test gets its own
 * app and hub from OpenHub, acts by key, tap or a direct call, then steps frames by hand before
 * reading the result. Where a parental gate matters, a ScriptedGate is registered in the
 * ServiceContainer before the action, because the request has to reach it; the test then plays the
 * grown-up by invoking the stored callback. The settings, services and opened addresses are
 * reached through static members, so tests write, clear or replace them before relying on them.
 */
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI.Dialogs;
using Velk.Main;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Hub;

namespace Wumblet.App.Tests.Shell;

/// <summary>
/// Time moves only when a test steps it, at 0.02 s a frame: Step(3) is 0.06 s of app time and
/// StepSeconds(3f) is about 150 frames. An assertion with no step before it therefore demands that
/// the effect happened inside the call itself.
/// </summary>
public class HubTests
{
    /// <summary>A gate that records each request and answers only when told.</summary>
    private sealed class ScriptedGate : IAgeGateService
    {
        /// <summary>
        /// Unanswered and answered requests alike stay here, oldest first, until a test clears
        /// them. Clear after answering, or Pending[0] will be the old request again.
        /// </summary>
        public readonly List<OnAgeGateClosed> Pending = new();
        public GateProperties Properties { get; set; }
        /// <summary>
        /// Only stores the callback and reports the gate as shown; nothing is decided until a test
        /// invokes the delegate with a result such as "success" or "fail".
        /// </summary>
        public bool ShowAgeGate(OnAgeGateClosed closeDelegate)
        {
            Pending.Add(closeDelegate);
            return true;
        }
        public void BackButton() { }
    }

    /// <summary>The booted app opened straight on the main menu (frame time 0.02 s).</summary>
    private static (AppTestHost app, MainMenuManager hub) OpenHub()
    {
        var options = new AppOptions();
        // Makes the hub the start scene, so no test has to walk through whatever comes before it.
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        var app = new AppTestHost(options, frameTime: 0.02f);
        app.Boot();
        app.Step(3);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        Assert.NotNull(hub);
        // Stepping past the overlay matters for the tests that tap or press back straight after
        // this returns.
        app.Host.StepSeconds(3f); // the overlay has uncovered the hub
        // The caller owns the app and has to dispose it, which the tests do with a using
        // declaration on the first element.
        return (app, hub);
    }

    /// <summary>Presses the parents' button and passes the grown-ups' gate; the gate is returned for later questions.</summary>
    private static ScriptedGate OpenParentCentreThroughTheGate(MainMenuManager hub)
    {
        var gate = new ScriptedGate();
        // Has to come before the press, since the press is what asks the registered service.
        ServiceContainer.AddService<IAgeGateService>(gate);
        hub.ParentCenterButton!.Press();
        // Also checks the wiring: if the press had not asked this gate at once, the list would be
        // empty and the index would throw. The answered request is left in the list for the caller
        // to clear.
        gate.Pending[0]("success");
        return gate;
    }

    /// <summary>
    /// Key down and key up are posted in separate frames, so the app sees a whole press and the
    /// next call starts with the key released.
    /// </summary>
    private static void PressBack(AppTestHost app)
    {
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
    }

    /// <summary>
    /// Finds the first open dialog that carries a UserDialogView and is not closed, or null.
    /// Dialogs without that view, and closed ones still in the list, do not count as a question.
    /// </summary>
    private static UserDialogView? OpenQuestion() =>
        DialogService.Instance.OpenDialogs.Select(d => d.GetComponent<UserDialogView>()).FirstOrDefault(v => v is not null && !v.IsClosed);

    /// <summary>
    /// Taps the middle of a sign's board through real input rather than calling the sign, so hit
    /// testing is covered too. The index is the position in hub.items and must be within it.
    /// </summary>
    private static void TapSign(AppTestHost app, MainMenuManager hub, int index)
    {
        var camera = Camera.Main!;
        var board = hub.items[index].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        var s = camera.WorldToScreenPoint(board);
        // WorldToScreenPoint counts y from the bottom and Tap counts it from the top, hence the
        // flip: in a window 720 high, a board at y 500 is tapped at 220.
        app.Host.Tap(s.X, Screen.Height - s.Y);
        app.Step(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_on_a_fresh_hub_asks_to_quit_No_leaves_the_hub_as_it_was_and_Yes_quits(bool yes)
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        PressBack(app);
        var question = OpenQuestion();
        Assert.NotNull(question);
        Assert.Equal(MainMenuManager.QuitQuestion, question!.textComponent!.Text);
        if (yes) question.PositiveButtonPressed();
        else question.NegativeButtonPressed();
        app.Step(5);
        // One assertion serves both answers: Yes must have requested the quit, and No must not
        // have.
        Assert.Equal(yes, app.Runtime.QuitRequested);
        Assert.Equal(yes, app.Logs.Contains("MainMenuManager - quit"));
        // The rest concerns a hub that stays open, which holds only for No.
        if (yes) return;
        Assert.Equal(HubScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
        // Either flag left set would mean that the hub still thinks it is leaving.
        Assert.False(hub.menuClicked || hub.committedToNavItem);
        Assert.True(hub.ParentCenterButton!.Interactable);
        PressBack(app); // the question comes again
        Assert.NotNull(OpenQuestion());
    }

    [Fact]
    public void After_a_sign_tap_back_no_longer_asks_and_the_sign_scene_opens_behind_the_forward_fade()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        Assert.Equal(HubSigns.NatureScienceMenuScene, hub.items[0].SceneToLoad);
        TapSign(app, hub, 0);
        Assert.True(hub.menuClicked);
        Assert.False(hub.ParentCenterButton!.Interactable);
        // The forward fade is under way but the hub is still the active scene, so this press
        // reaches it in the state where it must stay quiet.
        PressBack(app);
        Assert.Null(OpenQuestion());
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == HubSigns.NatureScienceMenuScene, 600));
        Assert.True(app.Logs.Contains("MainMenuManager - opening " + HubSigns.NatureScienceMenuScene));
    }

    [Fact]
    public void Two_quick_taps_on_different_signs_open_only_the_second_and_a_missing_scene_has_no_sign()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        var shown = hub.items.Select(i => i.SceneToLoad).ToList();
        Assert.All(shown, s => Assert.True(app.Runtime.Scenes.Contains(s), s));
        // Compares order as well as content: signs stand in the order of the table, which is why
        // an index into hub.items can stand for a table row.
        Assert.Equal(HubSigns.Available(HubSigns.MainMenu, app.Runtime.Scenes).Select(s => s.Scene), shown);
        // Every area of the table is built now; a row whose scene this build lacks gets no sign.
        var missing = HubSigns.MainMenu[0] with { Id = "missing", Scene = "SCN_NotInThisBuild" };
        // Appending a row with an unknown scene must leave the list exactly as it was.
        Assert.Equal(shown, HubSigns.Available(HubSigns.MainMenu.Append(missing), app.Runtime.Scenes).Select(s => s.Scene));

        Assert.True(hub.items.Length >= 2);
        TapSign(app, hub, 0);
        // Comes only two frames (0.04 s) after the first tap, before the first sign's scene has
        // opened, so the later choice can still replace the earlier one.
        TapSign(app, hub, 1);
        string second = hub.items[1].SceneToLoad, first = hub.items[0].SceneToLoad;
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name != HubScene.SceneName, 600));
        Assert.Equal(second, app.Runtime.Scenes.ActiveScene.Name);
        // The active scene alone would not show a first scene that was opened and then replaced;
        // the log line would.
        Assert.False(app.Logs.Contains("MainMenuManager - opening " + first));
    }

    [Fact]
    public void Every_way_out_of_the_childs_area_waits_for_the_parental_gate()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        var gate = new ScriptedGate();
        ServiceContainer.AddService<IAgeGateService>(gate);
        var social = hub.links.SocialPages[0];
        // Each row pairs an action with the exact address it must open. The mail row spells out
        // the encoded subject, so a change to that text has to be made here as well.
        var ways = new (string name, Action open, string expected)[]
        {
            ("privacy", hub.LaunchPrivacyPolicy, hub.links.PrivacyPolicy),
            ("store", hub.LaunchMoreApps, hub.links.OurApps),
            ("social", () => hub.OpenWebURL(social.url), social.url),
            ("mail", hub.SendFeedbackEmail, "mailto:" + hub.links.SupportMail + "?subject=Wumblet%20feedback"),
        };
        foreach (var (name, open, expected) in ways)
        {
            // The list is static and would otherwise still hold the address opened by the previous
            // way out.
            lock (Application.OpenedUrls) Application.OpenedUrls.Clear();
            open();
            // A frame passes before the check, so an address opened one frame late without the
            // gate's consent would be caught too.
            app.Step();
            Assert.True(gate.Pending.Count == 1, name + ": the gate is asked first");
            lock (Application.OpenedUrls) Assert.Empty(Application.OpenedUrls);
            gate.Pending[0]("fail");
            gate.Pending.Clear();
            lock (Application.OpenedUrls) Assert.Empty(Application.OpenedUrls);
            // The same way is tried again after the refusal, which shows that a failed gate does
            // not block later requests. No frame is stepped here, so the request must be made
            // within the call.
            open();
            // Capitalised on purpose of the check: other tests answer "success", and both
            // spellings have to pass.
            gate.Pending[0]("Success");
            gate.Pending.Clear();
            lock (Application.OpenedUrls) Assert.Equal(new[] { expected }, Application.OpenedUrls.ToArray());
        }
        // The social page was tried twice, refused once and allowed once, yet the count is 1. The
        // default of 0 makes a missing counter fail the test.
        Assert.Equal(1, StoredSettings.GetInt(social.counterKey, 0));
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.NumSocialButtonsPressed_Feedback, 0));
    }

    [Fact]
    public void The_parent_centre_opens_only_after_the_gate_and_closes_with_back()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        var gate = new ScriptedGate();
        ServiceContainer.AddService<IAgeGateService>(gate);
        hub.ParentCenterButton!.Press();
        Assert.Single(gate.Pending);
        Assert.True(hub.parentCentreIsLoading);
        hub.ParentCenterButton.Press(); // not interactable while the gate is up
        // Still one request: the second press was ignored and did not queue another gate.
        Assert.Single(gate.Pending);
        // Back while the gate is waiting must not bring up the quit question over it.
        PressBack(app);
        Assert.Null(OpenQuestion());

        gate.Pending[0]("fail");
        // Drops the refused request, so that Pending[0] further down is the one made by the second
        // press.
        gate.Pending.Clear();
        app.Step(2);
        Assert.Null(hub.parentCenterView);
        // A refusal has to reset this flag as well as leave the view uncreated, or the hub would
        // still count as loading the centre.
        Assert.False(hub.parentCentreIsLoading);
        // The failed gate's note is drawn over the hub and takes the back key first.
        var note = DialogService.Instance.OpenDialogs.Select(d => d.GetComponent<DialogView>()).Single(v => v is not null && !v.IsClosed)!;
        PressBack(app);
        Assert.True(note.IsClosed);

        hub.ParentCenterButton.Press();
        gate.Pending[0]("success");
        app.Step(2);
        Assert.True(hub.parentCenterView!.IsShown);
        PressBack(app);
        // This back press closes the centre only; the hub stays the active scene and its button
        // works again.
        Assert.False(hub.parentCenterView.IsShown);
        Assert.True(hub.ParentCenterButton.Interactable);
        Assert.Equal(HubScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A minimal message with a link, handed to the Firebase wrapper as if the user had tapped it.
    /// Its values are samples; the test counts only the log line that the tap causes.
    /// </summary>
    private sealed class TappedMessage : Firebase.Tallowick.IFIAMDisplayMessage
    {
        public string MessageID { get; set; } = "m1";
        public string CampaignName { get; set; } = "spring";
        public bool IsRenderAsTestMessage { get; set; }
        public Firebase.Tallowick.FIAMDisplayMessageType Type { get; set; }
        public Firebase.Tallowick.FIAMDisplayTriggerType TriggerType { get; set; }
        public bool AgeGateEnabled { get; set; }
        public string ActionText { get; set; } = "Open";
        public string ActionURL { get; set; } = "https://example.org/spring";
    }

    [Fact]
    public void The_hub_notes_a_tapped_in_app_message_while_it_lives()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        ServiceContainer.AddService<IAgeGateService>(new ScriptedGate()); // the link itself waits for the gate
        var wrapper = Firebase.Tallowick.FirebaseService.Instance!;
        // Counts exact matches over the whole log, so the second check compares against the
        // running total and not against zero.
        int Noted() => app.Logs.Lines.Count(l => l.message == "FIAM ActionUrlMessageClicked");

        wrapper.FIAMNotificationService_OnMessageClickedWithAction(new TappedMessage());
        Assert.Equal(1, Noted());

        TapSign(app, hub, 0);
        // The wrapper outlives the hub, so the hub must have been left before the second message
        // is sent.
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name != HubScene.SceneName, 600));
        wrapper.FIAMNotificationService_OnMessageClickedWithAction(new TappedMessage());
        Assert.Equal(1, Noted()); // the hub is gone and no longer listens
    }

    [Fact]
    public void The_parent_centre_opens_with_its_own_button_sound()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        OpenParentCentreThroughTheGate(hub);
        var view = hub.parentCenterView!;
        // Looks for an instance of the sound by name in one bank; a missing bank counts as not
        // played. Asking both banks shows which of them supplied the sound.
        static bool Played(Tallowick.Audio.AudioSourceAsset? bank) =>
            bank is not null && bank.AudioSourceInstances.Any(i => i.name == "VELK_UI_SETTINGS_BUTTON");
        Assert.True(Played(view.audioSourceAsset));
        Assert.False(Played(hub.menuItemsAudioAsset));
    }

    [Fact]
    public void The_hub_writes_the_missing_sound_setting_and_starts_the_background_music()
    {
        var (app, _) = OpenHub();
        using var __ = app;
        // The default of -1 tells a setting that was never written from one stored as 1.
        Assert.Equal(1, StoredSettings.GetInt(Wumblet.App.Core.AudioSettingRules.AudioEnabledKey, -1));
        var audio = ServiceContainer.GetService<Tallowick.Audio.IAudioManagementService>()!;
        // With no persistent source the expression is null, and that fails the assertion just as a
        // stopped source does.
        Assert.True(audio.GetCurrentPersistentSource()?.IsPlaying);
        Assert.True(Tallowick.DotsTransition.UIDotsController.InteractionEnabled);
    }
    [Fact]
    public void Sound_turned_back_on_in_the_parent_centre_sets_the_hubs_audio_up_again_with_a_new_background_clip()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        OpenParentCentreThroughTheGate(hub);
        app.Step(2);
        var view = hub.parentCenterView!;
        var audio = ServiceContainer.GetService<Tallowick.Audio.IAudioManagementService>()!;
        // Lets the clip run well past the 0.5 s limit used below; otherwise a clip that merely
        // carried on could pass for a restarted one.
        app.Host.StepSeconds(2f);
        var source = audio.GetCurrentPersistentSource()!;
        Assert.True(source.Time > 1.5f);
        view.ToggleAudio(false);
        app.Step(2);
        Assert.Equal(Tallowick.Audio.AudioState.Silent, audio.CurrentAudioState);
        view.ToggleAudio(true);
        app.Step();
        Assert.Equal(Tallowick.Audio.AudioState.On, audio.CurrentAudioState);
        var now = audio.GetCurrentPersistentSource()!;
        Assert.True(now.IsPlaying);
        // Only one frame has passed since the sound came back, so a fresh clip stands near 0,
        // while a resumed one would be beyond 1.5 s.
        Assert.True(now.Time < 0.5f, $"the background clip starts afresh (at {now.Time} s)");
    }

    [Fact]
    public void The_hubs_cross_sell_button_follows_the_parents_switch_and_opens_the_shelf_whose_items_open_their_store_page_behind_the_gate()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        var holder = GameObject.Find(HubScene.CrossSellButtonName)!;
        // Inactive children are included because the launcher may still be hidden until the shelf
        // is ready.
        var launcher = holder.GetComponentsInChildren<TWBookshelf.BookShelfLauncher>(includeInactive: true).Single();
        Assert.True(app.Host.StepUntil(() => launcher.GameObject.ActiveInHierarchy, 300), "the button shows once the shelf is ready");

        // The parents turn the shelf off: the button goes at once and stays gone on the next start.
        var gate = OpenParentCentreThroughTheGate(hub);
        gate.Pending.Clear();
        app.Step(2);
        var view = hub.parentCenterView!;
        Assert.True(view.crossSellOnToggle!.ActiveSelf);
        view.ToggleCrossSell(false);
        // No frame is stepped after the switch: the button has to vanish within the call.
        Assert.False(holder.ActiveSelf);
        Assert.True(view.crossSellOffToggle!.ActiveSelf);
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefKeys.ParentCenterCrossSellToggleEnabled, -1));
        PressBack(app);
        Assert.False(holder.ActiveSelf);
        // Loads the hub afresh, so the hidden button must now come from the stored setting and not
        // from the old objects. References to the former hub are stale from here on and are looked
        // up again below.
        app.Runtime.Scenes.LoadScene(HubScene.SceneName);
        app.Host.StepSeconds(3f);
        holder = GameObject.Find(HubScene.CrossSellButtonName);
        // Either outcome means that the child sees no button: Find returned nothing, or it
        // returned an inactive object.
        Assert.True(holder is null || !holder.ActiveInHierarchy);
        StoredSettings.SetInt(PlayerPrefKeys.ParentCenterCrossSellToggleEnabled, 1);
        hub = GameObject.FindInScenes<MainMenuManager>()!;
        // The setting was written directly, past the parents' switch, so the controller has to be
        // told to read it again.
        hub.crossSellController!.UpdateDisplay();
        launcher = GameObject.FindInScenes<TWBookshelf.BookShelfLauncher>()!;
        Assert.True(app.Host.StepUntil(() => launcher.GameObject.ActiveInHierarchy, 300));

        // The button opens the shelf (the dots clear away); an item's store page opens only after the gate.
        launcher.GetComponent<Wumblet.Engine.UI.Button>()!.Press();
        app.Host.StepSeconds(1f);
        var shelf = launcher.OpenedShelf!;
        Assert.NotNull(shelf);
        Assert.False(Tallowick.DotsTransition.UIDotsController.Instance.DotsEffectView!.ScreenHasDots);
        // The shelf can open before its items have arrived, so wait for the first one before using
        // it.
        Assert.True(app.Host.StepUntil(() => shelf.Items.Count > 0, 300));
        var item = shelf.Items[0].Item;
        // A new gate with an empty list, so Pending[0] can only be the store page's request.
        gate = new ScriptedGate();
        ServiceContainer.AddService<IAgeGateService>(gate);
        lock (Application.OpenedUrls) Application.OpenedUrls.Clear();
        shelf.OnItemTapped(item);
        lock (Application.OpenedUrls) Assert.Empty(Application.OpenedUrls);
        gate.Pending[0]("success");
        // The expected address goes through LinkTable.Resolve, because the item's storeUrl is not
        // compared in its raw form.
        lock (Application.OpenedUrls) Assert.Equal(new[] { Wumblet.App.Startup.LinkTable.Resolve(item.storeUrl) }, Application.OpenedUrls.ToArray());
    }

    [Fact]
    public void While_a_finger_is_down_the_character_looks_at_the_point_under_it()
    {
        var (app, hub) = OpenHub();
        using var _ = app;
        var camera = Camera.Main!;
        // A touch high on the sky, away from the signs and buttons: the follower is 5 units in front of the camera there.
        app.Host.Post(InputEvent.TouchDown(0, 200, 240));
        app.Step(3);
        // Touch y counts down from the top and ScreenToWorldPoint's y counts up from the bottom.
        // The third component is the distance from the camera, which must match the follower's own
        // depth for the points to agree.
        var expected = camera.ScreenToWorldPoint(new Vector3(200, Screen.Height - 240, LookAtFinger.Depth));
        Assert.True(Vector3.Distance(expected, hub.wumblet!.LookTargetPosition) < 0.05f, $"looks at {hub.wumblet.LookTargetPosition}, finger at {expected}");
        app.Host.Post(InputEvent.TouchMove(0, 900, 200));
        app.Step(3);
        expected = camera.ScreenToWorldPoint(new Vector3(900, Screen.Height - 200, LookAtFinger.Depth));
        Assert.True(Vector3.Distance(expected, hub.wumblet.LookTargetPosition) < 0.05f, "the look follows the finger");
        app.Host.Post(InputEvent.TouchUp(0, 900, 200));
        app.Step(3);
        // Taken after the finger has lifted, as the base for showing that the look moves on by
        // itself.
        var held = hub.wumblet.LookTargetPosition;
        app.Host.StepSeconds(1.6f); // then it looks around again
        Assert.NotEqual(held, hub.wumblet.LookTargetPosition);
    }

    /// <summary>
    /// The hub built again (back from an activity) takes the meadow's meshes and the signs' pictures it made the first
    /// time; every sign shares one post; a kept mesh that was destroyed is made anew.
    /// </summary>
    [Fact]
    public void The_hub_built_again_reuses_its_meadow_and_sign_art_and_remakes_what_was_destroyed()
    {
        var (app, _) = OpenHub();
        using var _app = app;
        static Mesh MeshOf(string path) => GameObject.Find(path)!.GetComponent<MeshFilter>()!.SharedMesh!;
        // Distinct leaves a single entry only if the signs share the same mesh object; equal
        // copies would show up as several.
        var posts = GameObject.FindAllInScenes<SignView>().Select(v => v.Transform.Find("Post")!.GetComponent<MeshFilter>()!.SharedMesh).Distinct().ToList();
        Assert.Single(posts);
        var ground = MeshOf("Ground");
        var picture = GameObject.FindAllInScenes<SignView>()[0].picture!.GetComponent<Wumblet.Engine.UI.Image>()!.Sprite;

        app.Runtime.Scenes.LoadScene(AppBootstrap.EmptyScene);
        app.Step(3);
        // Destroyed while the empty scene is active, so the kept reference is dead by the time the
        // hub is built again. The post and picture are left alone to show reuse beside remaking.
        EngineObject.Destroy(ground);
        app.Runtime.Scenes.LoadScene(HubScene.SceneName);
        app.Step(3);
        Assert.Same(posts[0], GameObject.FindAllInScenes<SignView>()[0].Transform.Find("Post")!.GetComponent<MeshFilter>()!.SharedMesh);
        // Searches all the signs, so the check does not depend on the order in which they are
        // found.
        Assert.Contains(GameObject.FindAllInScenes<SignView>(), v => ReferenceEquals(v.picture!.GetComponent<Wumblet.Engine.UI.Image>()!.Sprite, picture));
        var remade = MeshOf("Ground");
        Assert.NotSame(ground, remade);
        // A different reference is not enough: the new mesh must be alive and have geometry.
        Assert.True(remade.Exists() && remade.VertexCount > 0);
    }
}
