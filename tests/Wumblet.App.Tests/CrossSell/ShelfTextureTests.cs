/*
 * Checks how a picture request finds its file, and how the cross-sell button follows the parent
 * centre's toggle. The texture tests start a manager without a server, put files into the live
 * folder where needed, request a picture and step frames through Finish until it is done; a
 * picture comes from the live folder, else from the built-in shelf, else the result is null.
 * Locale and size come from the static TWBookshelfDeviceDetails.implementation, which is set after
 * Start and before the request. The controller tests build a small menu, step one frame and then
 * compare the button with the stored setting.
 */
using TWBookshelf;
using Velk.Core.CrossSell;
using Velk.Core.UI.ParentCenter;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.CrossSell;

public class ShelfTextureTests
{
    /// <summary>
    /// Steps frames until the request is done, for at most 60 seconds, because reading it earlier
    /// gives null and logs an error. A null from here therefore means that no picture was found or
    /// accepted.
    /// </summary>
    private static Texture2D? Finish(AppTestHost app, TWBookshelfTextureRequest request)
    {
        Assert.True(app.Host.StepUntil(() => request.IsDone, TimeSpan.FromSeconds(60)));
        return request.GetTexture();
    }

    /// <summary>
    /// Product and type are what the tests vary to select a picture; the other fields are fixed or
    /// built from the product name.
    /// </summary>
    private static BookshelfItemDesc Item(string product, TextureType type = TextureType.Icon) =>
        new("id", product, "c", "https://example.org/" + product, product.ToLowerInvariant(), type, Promo.None);

    [Fact]
    public void A_downloaded_picture_under_the_default_locale_name_is_read()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var m = ctx.Start(AssetPresentationOption.Bricks);
        TWBookshelfDeviceDetails.implementation = new FixedDetails(Locale._fr, AssetSize.x32);
        Directory.CreateDirectory(ctx.Live + "Alpha");
        File.WriteAllBytes(ctx.Live + "Alpha/brick_en@32x.png", ShelfTestContext.Png(Color.Blue, 32));
        var request = m.LoadItemTextureAsync(Item("Alpha", TextureType.Brick));
        // The kind of request is settled at the call, before a frame runs: the live file under the
        // default-locale name is enough to get a disk request, although the device is French.
        Assert.IsType<TWBookshelfDiskTextureRequest>(request);
        // If the read is still pending, GetTexture has to return null. If it is already done, the
        // check passes without reading it.
        Assert.Null(request.IsDone ? null : request.GetTexture());
        var t = Finish(ctx.App, request);
        Assert.Equal(32, t!.Width);
        Assert.True(request.IsFromDisk);
        Assert.EndsWith("brick_en@32x.png", ((TWBookshelfDiskTextureRequest)request).PathRead);
    }

    /// <summary>
    /// Both sizes give valid PNG data, 8 by 8 and 2 by 2 pixels, so this covers pictures that
    /// decode but are still rejected.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(2)]
    public void A_broken_picture_is_dropped_and_deleted_so_it_is_downloaded_again(int size)
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var m = ctx.Start();
        Directory.CreateDirectory(ctx.Live + "Alpha");
        var file = ctx.Live + "Alpha/icon@32x.png";
        File.WriteAllBytes(file, ShelfTestContext.Png(Color.Red, size));
        Assert.Null(Finish(ctx.App, m.LoadIconTextureAsync(Item("Alpha"))));
        // Dropping the texture alone is not enough: a file left in the live folder would be found
        // again by the next request.
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Undecodable_bytes_give_no_picture()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var m = ctx.Start();
        Directory.CreateDirectory(ctx.Live + "Alpha");
        File.WriteAllText(ctx.Live + "Alpha/icon@32x.png", "not a picture");
        // Alpha is not in the built-in shelf, so no fallback picture can cover up the failed
        // decoding.
        Assert.Null(Finish(ctx.App, m.LoadIconTextureAsync(Item("Alpha"))));
    }

    [Fact]
    public void Jpeg_item_pictures_step_down_from_x4_trying_the_default_base_only_first()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var m = ctx.Start(AssetPresentationOption.Bricks);
        // The stepping down to smaller sizes checked here belongs to JPEG; the PNG test below
        // leaves the format as it is and sees no smaller size requested.
        m.TextureFormatType = TextureFormatType.JPEG;
        // A small screen makes the ordinary device details choose x4, which is checked first. The
        // fixed details then keep x4 and change only the locale.
        Screen.SetSize(480, 300);
        TWBookshelfDeviceDetails.implementation = new DeviceDetails();
        Assert.Equal(AssetSize.x4, TWBookshelfHelper.GetCurrentResolution());
        TWBookshelfDeviceDetails.implementation = new FixedDetails(Locale._de, AssetSize.x4);
        var asked = new List<string>();
        // Records the names of built-in pictures in the order they are asked for. The event is
        // static, so the handler is removed in the finally block, where the screen size is reset
        // too.
        BuiltInTextureLoad.Requested += asked.Add;
        try
        {
            // The built-in shelf draws WumbletGarden's brick in English at x1 only (besides x32): a German device
            // tries its own name at x4, the default at x4, then its own name only, and finds none.
            var prefix = "CrossSell/TWBookshelf/Products/WumbletGarden/";
            Assert.Null(Finish(ctx.App, m.LoadItemTextureAsync(Item("WumbletGarden", TextureType.Brick))));
            // Both names are tried at x4 only; at x2 and x1 just the German one is. That is why
            // the English x1 picture, which exists, is not found for this device.
            Assert.Equal(new[] { prefix + "brick_de@4x", prefix + "brick_en@4x", prefix + "brick_de@2x", prefix + "brick_de" }, asked);

            asked.Clear();
            TWBookshelfDeviceDetails.implementation = new FixedDetails(Locale._en, AssetSize.x4);
            var t = Finish(ctx.App, m.LoadItemTextureAsync(Item("WumbletGarden", TextureType.Brick)));
            Assert.Equal((128, 64), (t!.Width, t.Height));
            // For an English device its own name is the default name, so stepping down reaches
            // brick_en at x1. It is the last name asked for because the search ends there.
            Assert.Equal(prefix + "brick_en", asked[^1]);
        }
        finally { BuiltInTextureLoad.Requested -= asked.Add; Screen.SetSize(1280, 720); }
    }

    [Fact]
    public void Png_pictures_have_no_fallback_from_x32()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var m = ctx.Start(AssetPresentationOption.Books);
        var asked = new List<string>();
        BuiltInTextureLoad.Requested += asked.Add;
        try
        {
            // PuddleJumpers has no book picture in the built-in shelf.
            Assert.Null(Finish(ctx.App, m.LoadItemTextureAsync(Item("PuddleJumpers", TextureType.Book))));
            Assert.Equal(2, asked.Count); // base and default base at x32, nothing smaller
            // A control: StarryStories has a book picture, so the null above comes from the
            // missing picture and not from the Books presentation.
            Assert.NotNull(Finish(ctx.App, m.LoadItemTextureAsync(Item("StarryStories", TextureType.Book))));
        }
        finally { BuiltInTextureLoad.Requested -= asked.Add; }
    }

    [Fact]
    public void Icons_come_from_the_live_folder_else_from_the_built_in_shelf_else_none()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var m = ctx.Start();
        var builtIn = m.LoadIconTextureAsync(Item("TinyTunes"));
        // Nothing lies in the live folder for TinyTunes, so the request reads the built-in shelf,
        // and IsFromDisk stays false even after it is done.
        Assert.IsType<TWBookshelfTextureResourceRequest>(builtIn);
        var t = Finish(ctx.App, builtIn)!;
        Assert.Equal((256, 256), (t.Width, t.Height));
        Assert.False(builtIn.IsFromDisk);
        // The drawn card has rounded (clear) corners and an opaque middle.
        Assert.Equal(0, t.GetPixel(0, 0).A);
        Assert.Equal(1f, t.GetPixel(128, 128).A, 2);
        // A product found in neither place still completes, with null, so a waiting caller is not
        // left hanging.
        Assert.Null(Finish(ctx.App, m.LoadIconTextureAsync(Item("Unknown"))));
    }

    [Fact]
    public void Reading_a_request_before_it_is_done_is_an_error()
    {
        using var app = new AppTestHost();
        var request = new Pending();
        // The base class's GetTexture answers an early read with null and a log line, not an
        // exception.
        Assert.Null(request.GetTexture());
        Assert.True(app.Logs.Contains("Operation not complete!"));
    }

    /// <summary>
    /// Never gets done, which keeps GetTexture on its early-read path however many frames pass.
    /// </summary>
    private sealed class Pending : TWBookshelfTextureRequest
    {
        public override bool IsDone => false;
    }

    /// <summary>
    /// Gives a fixed locale and size, so the names tried depend on the test alone.
    /// </summary>
    private sealed class FixedDetails(Locale locale, AssetSize size) : TWBookshelfDeviceDetails
    {
        public override Locale GetCurrentLocale() => locale;
        public override AssetSize GetCurrentAssetSize() => size;
    }
}

public class CrossSellControllerTests
{
    /// <summary>
    /// Builds the button, the optional view and the controller. The fields are filled after
    /// AddComponent, so they are ready for the first stepped frame but not while the component is
    /// being added. Without a view the field is null, and the controller has to work with that.
    /// </summary>
    private static (CrossSellController controller, GameObject button, ParentCenterView? view) Menu(bool withView)
    {
        var button = new GameObject("CrossSellButton");
        var view = withView ? new GameObject("ParentCenter").AddComponent<ParentCenterView>() : null;
        var controller = new GameObject("Controller").AddComponent<CrossSellController>();
        controller.crossSellButton = button;
        controller.parentCenterView = view;
        return (controller, button, view);
    }

    [Fact]
    public void First_run_shows_the_button_and_the_toggle_on()
    {
        using var app = new AppTestHost();
        var (_, button, view) = Menu(withView: true);
        // A fresh app has no stored toggle value, so this frame shows the default, which is on.
        app.Step();
        Assert.True(button.ActiveSelf);
        Assert.True(view!.CrossSellToggleOn);
        Assert.True(view.CrossSellToggleInteractable);
    }

    [Fact]
    public void Turning_the_toggle_off_hides_the_button_now_and_after_a_restart()
    {
        using var app = new AppTestHost();
        var (_, button, view) = Menu(withView: true);
        app.Step();
        // Acts as the view's own toggle handler. The button is checked without another frame, so
        // the controller has to react within this call.
        view!.OnCrossSellTogglePressed(false);
        Assert.False(button.ActiveSelf);
        Assert.False(view.CrossSellToggleOn);
        // Opens the settings file with a second store, so the value must have reached the disk and
        // not just memory. The fallback of 1 makes a missing key fail the check.
        Assert.Equal(0, new SettingsStore(Path.Combine(app.PersistentDir, "settings.json")).GetInt(PlayerPrefKeys.ParentCenterCrossSellToggleEnabled, 1));

        StoredSettings.Reset();
        // Plays the restart with a new button and controller. There is no view to carry the state,
        // so the button can be hidden only through the stored setting.
        var (_, again, _) = Menu(withView: false);
        app.Step();
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void The_news_centre_hides_the_button_while_it_is_open()
    {
        using var app = new AppTestHost();
        var (controller, button, _) = Menu(withView: false);
        app.Step();
        controller.DisableCrossSellButton();
        Assert.False(button.ActiveSelf);
        // Hiding the button for the news centre is temporary and must not be stored as the
        // parent's choice; a 0 here would keep it hidden after the centre closes.
        Assert.Equal(1, StoredSettings.GetInt(PlayerPrefKeys.ParentCenterCrossSellToggleEnabled, 1));
        // Sets the button from the stored choice again, which is still on, so it comes back.
        controller.UpdateDisplay();
        Assert.True(button.ActiveSelf);
    }
}
