/*
 * Drives the bookshelf, its launcher button, a link button and a notifications option through
 * simulated taps, keys and frames, and checks what the user would see. Shelf tests go through the
 * nested helper: it registers fake services, loads the shelf scene, waits for the launcher to
 * appear, taps it and hands back the opened shelf. The other tests build a canvas by hand on a
 * bare test context. Much of the state is static (services, opened addresses, the resources lock,
 * the last scroll position, the screen, reachability), so tests clear or restore what they change.
 * Nothing loads, moves or fades until frames are stepped, so assertions follow a step or a bounded
 * wait.
 */
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.UI;
using TWBookshelf;
using Velk.Core;
using Velk.Core.UI.Upsell;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.Native;
using Wumblet.App.Tests.Permissions;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.CrossSell;

public class ShelfUiTests
{
    /// <summary>
    /// One test's running app with the shelf scene loaded. Field initialisers run before the
    /// constructor body, so the context already exists when the services are added.
    /// </summary>
    private sealed class Shelf : IDisposable
    {
        public readonly ShelfTestContext Ctx = new(withServer: false);
        public readonly FakeAgeGate Gate = new();
        public readonly RecordingDialogService Dialogs = new();
        public BookShelfLauncher Launcher = null!;

        public Shelf()
        {
            // The fakes are registered before the scene loads, so code that looks up a service
            // during loading already finds them.
            ServiceContainer.AddService<IAgeGateService>(Gate);
            ServiceContainer.AddService<IDialogService>(Dialogs);
            ServiceContainer.AddService<IHardwareButtonService>(HardwareButtonService.Instance);
            // The list is static and may still hold addresses from an earlier test, which would
            // upset the exact comparisons made later.
            Application.OpenedUrls.Clear();
            var scenes = Ctx.App.Runtime.Scenes;
            CrossSellShelfScene.Register(scenes);
            scenes.LoadScene(CrossSellShelfScene.SceneName);
            // The launcher is read after one frame, once the scene has had a chance to create it.
            // The null-forgiving mark hides a missing launcher here; it would surface in Open
            // instead.
            Ctx.App.Step();
            Launcher = CrossSellShelfScene.Launcher!;
        }

        /// <summary>
        /// Returns the shelf straight after the tap, while it is still sliding in and loading, so a
        /// test can look at the early state. Use OpenAndLoad when the cards are needed.
        /// </summary>
        public TWBookshelfUI Open()
        {
            // The launcher is inactive until the shelf data is ready, so the tap has to wait for
            // it. A wait that runs out fails the test here.
            Assert.True(Ctx.App.Host.StepUntil(() => Launcher.GameObject.ActiveSelf, TimeSpan.FromSeconds(60)));
            UiTaps.Tap(Ctx.App.Host, Launcher);
            var ui = Launcher.OpenedShelf!;
            Assert.NotNull(ui);
            return ui;
        }

        public TWBookshelfUI OpenAndLoad()
        {
            var ui = Open();
            // Both conditions are needed: a shelf that is not loading may still be empty, and
            // cards may exist before the loading ends.
            Assert.True(Ctx.App.Host.StepUntil(() => !ui.IsLoading && ui.Items.Count > 0, TimeSpan.FromSeconds(60)));
            // Half a second lets the slide and the fades finish, so cards are in their final place
            // when a test computes where to tap.
            Ctx.App.Host.StepSeconds(0.5f);
            return ui;
        }

        public void Dispose() => Ctx.Dispose();
    }

    [Fact]
    public void The_shelf_slides_in_with_rounded_cards_in_item_order_and_frees_its_pictures_when_closed()
    {
        using var s = new Shelf();
        bool opened = false, closed = false;
        // Subscribed before the tap, because the opened event has already fired by the time Open
        // returns.
        s.Launcher.BookshelfOpened += () => opened = true;
        s.Launcher.BookshelfClosed += () => closed = true;
        var ui = s.Open();
        Assert.True(opened);
        Assert.True(ui.shelfRect!.AnchoredPosition.Y < 0); // starts below and left of its place
        Assert.True(s.Ctx.App.Host.StepUntil(() => !ui.IsLoading && ui.Items.Count == 6, TimeSpan.FromSeconds(60)));
        s.Ctx.App.Host.StepSeconds(0.5f);
        Assert.Equal(Vector2.Zero, ui.shelfRect.AnchoredPosition);
        Assert.Equal(1f, ui.canvasGroup!.Alpha);
        // A shelf that has finished loading gives the lock back while it is still open, so other
        // users of it need not wait for the shelf to close.
        Assert.False(TWBookshelfResourcesLock.IsLocked);

        var cards = ui.scrollContent!.GetComponentsInChildren<TWBookshelfUIItem>();
        Assert.Equal(new[] { "WumbletGarden", "PuddleJumpers", "StarryStories", "TinyTunes", "ShapeParade", "MoonbeamDreams" }, cards.Select(c => c.Item.product));
        Assert.Equal("Wumblet's Garden", cards[0].bookshelfTitle!.Text);
        Assert.StartsWith("Plant seeds", cards[0].bookShelfDescription!.Text);
        // The flags follow the product order above: WumbletGarden and StarryStories carry a strap,
        // the other four do not.
        Assert.Equal(new[] { true, false, true, false, false, false }, cards.Select(c => c.strapImage!.GameObject.ActiveSelf));
        Assert.NotNull(cards[0].strapImage!.Texture);
        Assert.All(cards, c => Assert.Equal(1f, c.canvasGroup!.Alpha));
        // With no server running, each of the six cards has to fall back to its built-in picture.
        Assert.Equal(6, ui.PicturesFromBuiltIn);
        // Taken while the shelf is open, since the card cannot be asked for it after closing. The
        // texture itself is checked for destruction below.
        var picture = cards[0].productImage!.Sprite!.Texture;

        ui.Close();
        // No frame is stepped after Close, so the closed event must come from the call itself,
        // before the shelf object is gone.
        Assert.True(closed);
        Assert.True(s.Ctx.App.Host.StepUntil(() => !ui.Exists(), TimeSpan.FromSeconds(60)));
        Assert.False(picture.Exists());
        // The button service is a shared instance that outlives the shelf; a listener left behind
        // would keep receiving keys for a destroyed shelf.
        Assert.Empty(HardwareButtonService.Instance.Listeners);
    }

    [Fact]
    public void The_launcher_stays_hidden_until_the_shelf_data_is_ready()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var canvas = TWBookshelfTemplates.CreateCanvas();
        // Made before a manager exists, and it stays hidden to the end: a launcher does not pick
        // up a manager that is created after it.
        var orphan = TWBookshelfTemplates.CreateLauncherButton(canvas.Transform, Vector2.Zero);
        Assert.False(orphan.GameObject.ActiveSelf); // no manager at all
        var m = TWBookshelfResourceManager.CreatePersistent();
        var launcher = TWBookshelfTemplates.CreateLauncherButton(canvas.Transform, Vector2.Zero);
        Assert.False(launcher.GameObject.ActiveSelf);
        Assert.True(ctx.App.Host.StepUntil(() => m.IsReady, TimeSpan.FromSeconds(60)));
        Assert.True(launcher.GameObject.ActiveSelf);
        Assert.False(orphan.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_asks_the_gate_once_and_opens_the_store_page_only_when_passed_and_online()
    {
        using var s = new Shelf();
        var ui = s.OpenAndLoad();
        var card = ui.Items[1];
        UiTaps.Tap(s.Ctx.App.Host, card.button!);
        // Tapping another card while the gate is open must not open a second gate, so the count
        // stays at 1 after two taps.
        UiTaps.Tap(s.Ctx.App.Host, ui.Items[2].button!);
        Assert.Equal(1, s.Gate.Shown);
        Assert.True(ui.IsGateActive);
        Assert.True(s.Ctx.App.Logs.Contains("Tapped: PuddleJumpers"));

        // A failed gate opens no address and shows the first of the two error dialogs counted in
        // this test.
        s.Gate.Answer("fail");
        Assert.Empty(Application.OpenedUrls);
        Assert.Single(s.Dialogs.Errors);

        UiTaps.Tap(s.Ctx.App.Host, card.button!);
        // Written with a capital here and in lower case further down; this spelling has to count
        // as a pass too.
        s.Gate.Answer("Success");
        // The expected address goes through the same link table as the app, so the test keeps
        // working when the table maps a stored address to another one.
        Assert.Equal(new[] { Wumblet.App.Startup.LinkTable.Resolve(card.Item.storeUrl) }, Application.OpenedUrls);
        // No store handler is registered, so the shelf logs that and opens the plain address
        // instead.
        Assert.True(s.Ctx.App.Logs.Contains("TWBookshelfUI::GatePassed - IAppStoreHandler is NULL!"));

        Application.InternetReachability = NetworkReachability.Offline;
        try
        {
            s.Ctx.App.Host.StepSeconds(1.2f);
            UiTaps.Tap(s.Ctx.App.Host, card.button!);
            s.Gate.Answer("success");
            // The one address left is from the online pass above. The passed gate adds none while
            // offline but raises a second error, so the count goes from 1 to 2.
            Assert.Single(Application.OpenedUrls);
            Assert.Equal(2, s.Dialogs.Errors.Count);
        }
        finally { Application.InternetReachability = NetworkReachability.ViaLocalNetwork; }
    }

    [Fact]
    public void A_store_address_that_is_not_a_web_address_never_opens()
    {
        using var s = new Shelf();
        var ui = s.OpenAndLoad();
        // Calls the handler directly with a changed copy, so the card's own item keeps its
        // address. The gate is passed, which leaves the address check as what stops the opening;
        // the log line below confirms that reason.
        ui.OnItemTapped(ui.Items[0].Item with { storeUrl = "market://details?id=com.evil" });
        s.Gate.Answer("success");
        Assert.Empty(Application.OpenedUrls);
        Assert.True(s.Ctx.App.Logs.Contains("refused to open an address"));
    }

    [Fact]
    public void Closing_while_items_load_destroys_the_shelf_and_releases_the_lock()
    {
        using var s = new Shelf();
        // A promotion holds the lock: the shelf waits for it and builds nothing.
        var promotion = new object();
        Assert.True(TWBookshelfResourcesLock.RequestLock(promotion));
        var waiting = s.Open();
        s.Ctx.App.Step(10);
        Assert.True(waiting.IsLoading);
        Assert.Empty(waiting.Items);
        waiting.Close();
        Assert.True(s.Ctx.App.Host.StepUntil(() => !waiting.Exists(), TimeSpan.FromSeconds(60)));
        // The waiting shelf never owned the lock, so closing it must leave the promotion's
        // ownership alone.
        Assert.True(TWBookshelfResourcesLock.IsLockOwnedBy(promotion));
        // Without this release the next shelf would wait as well and never reach the building
        // stage.
        TWBookshelfResourcesLock.ReleaseLock(promotion);

        // Closed while it holds the lock and builds its cards: the lock is freed with the shelf.
        var building = s.Open();
        // Stops at the first frame on which the shelf owns the lock, so that Close interrupts the
        // building rather than a finished shelf.
        Assert.True(s.Ctx.App.Host.StepUntil(() => TWBookshelfResourcesLock.IsLockOwnedBy(building), TimeSpan.FromSeconds(60)));
        building.Close();
        Assert.True(s.Ctx.App.Host.StepUntil(() => !building.Exists(), TimeSpan.FromSeconds(60)));
        Assert.False(TWBookshelfResourcesLock.IsLocked);
    }

    [Fact]
    public void The_back_key_closes_the_shelf()
    {
        using var s = new Shelf();
        var ui = s.OpenAndLoad();
        s.Ctx.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        s.Ctx.App.Step();
        s.Ctx.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        // The single frame stepped so far has seen the press but not the release, so the press
        // alone must start the closing.
        Assert.True(ui.IsClosing);
        Assert.True(s.Ctx.App.Host.StepUntil(() => !ui.Exists(), TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void The_scroll_position_is_kept_between_openings_of_one_run()
    {
        using var s = new Shelf();
        var ui = s.OpenAndLoad();
        // The value is static and outlives each shelf, so the test first makes sure it starts from
        // 0.
        Assert.Equal(0f, TWBookshelfUI.LastScrollPosition, 3);
        ui.scrollView!.HorizontalNormalizedPosition = 0.75f;
        // The shelf copies its scroll position to the static value during a frame, so closing
        // without this step could lose it.
        s.Ctx.App.Step();
        Assert.Equal(0.75f, TWBookshelfUI.LastScrollPosition, 2);
        ui.Close();
        Assert.True(s.Ctx.App.Host.StepUntil(() => !ui.Exists(), TimeSpan.FromSeconds(60)));
        var again = s.OpenAndLoad();
        Assert.Equal(0.75f, again.scrollView!.HorizontalNormalizedPosition, 2);
    }

    /// <summary>
    /// The diagonal in pixels divided by the density gives inches. For 2048x1536 it is 2560 pixels:
    /// 2560 / 213 is about 12 in and gives height 1024, 2560 / 284 is about 9 in and gives 768. For
    /// 1920x1080 it is about 2203 pixels, and 2203 / 367 is about 6 in, giving 500. Density 0
    /// reports -1 inches and uses 768.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 213f, 1024)]   // 12 in
    [InlineData(2048, 1536, 284f, 768)]    // 9 in
    [InlineData(1920, 1080, 367f, 500)]    // 6 in
    [InlineData(1920, 1080, 0f, 768)]      // unknown density
    public void The_shelf_canvas_is_sized_by_the_screen_diagonal(int w, int h, float dpi, int referenceHeight)
    {
        using var ctx = new ShelfTestContext(withServer: false);
        // Set before the canvas is created, because the scaler's size is worked out from these
        // values at that point.
        Screen.SetSize(w, h);
        Screen.Dpi = dpi;
        try
        {
            var canvas = TWBookshelfTemplates.CreateCanvas();
            var scaler = canvas.GetComponent<CanvasScaler>()!;
            Assert.Equal(referenceHeight, scaler.ReferenceResolution.Y);
            // The width follows the screen's shape: 1920 / 1080 * 500 gives a canvas of about
            // 889x500.
            Assert.Equal(new Vector2(w / (float)h * referenceHeight, referenceHeight), CanvasController.CanvasSize);
            Assert.Equal(dpi > 0 ? MathF.Sqrt(w * w + h * h) / dpi : -1f, CanvasController.ScreenSizeInInches, 3);
        }
        finally { Screen.SetSize(1280, 720); Screen.Dpi = 0; }
    }

    [Fact]
    public void The_multi_graphic_button_tints_its_whole_card()
    {
        using var s = new Shelf();
        var ui = s.OpenAndLoad();
        var button = (BSMultiImageButton)ui.Items[0].button!;
        Assert.True(button.Group.Count >= 4); // shadow, card, picture, texts
        // With no fade the pressed colour applies at once; otherwise the check two frames later
        // could catch a half-blended tint.
        button.Colors = button.Colors with { PressedColor = Color.Red, FadeDuration = 0 };
        var centre = UiTaps.Centre(button.GetComponent<RectTransform>()!);
        // Touch input counts y from the opposite edge to the canvas, hence the flip: on a screen
        // 720 high, a centre at 500 becomes a touch at 220.
        s.Ctx.App.Host.Post(InputEvent.TouchDown(0, centre.X, Screen.Height - centre.Y));
        s.Ctx.App.Step(2);
        Assert.All(button.Group.Where(g => g.Exists()), g => Assert.Equal(Color.Red.R, g.TintColor.R, 2));
        s.Ctx.App.Host.Post(InputEvent.TouchUp(0, centre.X, Screen.Height - centre.Y));
        s.Ctx.App.Step();
    }

    /// <summary>
    /// A Google or universal address shows the button; an iOS or Amazon address on its own leaves
    /// it hidden.
    /// </summary>
    [Theory]
    [InlineData("", "", "https://example.org/ios", "", false)]
    [InlineData("", "", "", "https://example.org/amazon", false)]
    [InlineData("https://example.org/google", "", "", "", true)]
    [InlineData("", "https://example.org/any", "", "", true)]
    public void A_link_button_shows_only_with_an_address_for_this_store(string google, string universal, string ios, string amazon, bool shown)
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var canvas = UIFactory.CreateCanvas("Menu");
        var button = UIFactory.CreateButton(canvas.Transform, "Ad", "Ad", new Vector2(100, 100), Color.White, Color.Black);
        var ad = button.GameObject.AddComponent<CrossSellAd>();
        // All four links are set before the first frame, when the component decides whether to
        // stay visible.
        ad.link_Google = google; ad.link_Universal = universal; ad.link_iOS = ios; ad.link_Amazon = amazon;
        ctx.App.Step();
        Assert.Equal(shown, button.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("https://example.org/app", "success", true)]
    [InlineData("https://example.org/app", "fail", false)]
    [InlineData("javascript:alert(1)", "success", false)]
    public void A_link_button_opens_web_addresses_after_the_gate(string link, string gateResult, bool opened)
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var gate = new FakeAgeGate();
        ServiceContainer.AddService<IAgeGateService>(gate);
        Application.OpenedUrls.Clear();
        var canvas = UIFactory.CreateCanvas("Menu");
        // The taps below need an event system to reach the button; no scene is loaded here that
        // could bring one.
        UIFactory.CreateEventSystem();
        var button = UIFactory.CreateButton(canvas.Transform, "Ad", "Ad", new Vector2(100, 100), Color.White, Color.Black);
        var ad = button.GameObject.AddComponent<CrossSellAd>();
        ad.link_Universal = link;
        ctx.App.Step();
        UiTaps.Tap(ctx.App.Host, button);
        UiTaps.Tap(ctx.App.Host, button);
        // A refused address may never open the gate, so an answer is sent only when one is
        // waiting. The double tap must not have opened more than one.
        if (gate.Open.Count > 0) gate.Answer(gateResult);
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), Application.OpenedUrls);
        Assert.True(gate.Shown <= 1);
    }

    [Theory]
    [InlineData(0, "Notification settings")]
    [InlineData(1, "Turn on notifications")]
    public void The_notifications_option_is_hidden_and_its_label_follows_the_choice(int maybeLater, string label)
    {
        using var ctx = new ShelfTestContext(withServer: false);
        StoredSettings.SetInt(NotificationSettingOptionDisabler.MaybeLaterKey, maybeLater);
        var canvas = UIFactory.CreateCanvas("ParentCentre");
        var text = UIFactory.CreateText(canvas.Transform, "Label", "", 20, Color.Black, new Vector2(200, 40));
        var option = text.GameObject.AddComponent<NotificationSettingOptionDisabler>();
        option.displayText = text;
        // Called by hand before any frame, so the label is checked on its own; the first frame
        // then hides the option whichever choice is stored.
        option.UpdateText();
        Assert.Equal(label, text.Text);
        ctx.App.Step();
        Assert.False(text.GameObject.ActiveSelf);
    }
}
