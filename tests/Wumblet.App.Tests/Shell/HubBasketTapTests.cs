using System.Numerics;
using Velk.Core;
using Velk.Core.Inventory;
using Velk.Main;
using Wumblet.App.Hub;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;

namespace Wumblet.App.Tests.Shell;

/// <summary>
/// The hub's reward basket in windows of several shapes: every pixel where the basket is drawn belongs to the basket
/// when the hit test is asked, and a tap there throws food instead of opening a sign.
/// Run apart from the others: in the full suite, with other runtimes stepping on the same pool of threads, the
/// compared captures have been seen to disagree with the hit test (an open question of the headless capture).
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class HubBasketTapTests
{
    private static (AppTestHost app, MainMenuManager hub, InventoryBasket basket) HubWithBasket(int width, int height)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        var app = new AppTestHost(options, frameTime: 0.05f);
        Screen.SetSize(width, height);
        app.Boot();
        app.Step();
        foreach (var t in new[] { ItemType.FruitPear, ItemType.FruitApple, ItemType.FruitPlum })
            InventoryManager.In(app.Context).AddItem(t);
        app.Step(3);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        Assert.NotNull(hub);
        Assert.True(app.Host.StepUntil(() => GameObject.FindInScenes<InventoryBasket>() is { model: { } m } && m.GameObject.ActiveSelf, 200));
        app.Host.StepSeconds(4f); // the basket has faded in and the overlay has uncovered the hub
        return (app, hub, GameObject.FindInScenes<InventoryBasket>()!);
    }

    /// <summary>
    /// Screen pixels (origin bottom-left) where the basket is what the child sees: they change when it is hidden, are
    /// the same in two frames with it and in two without it (nothing moving passed over them) and are not the mere shade it casts.
    /// </summary>
    private static List<(int x, int y)> DrawnBasketPixels(AppTestHost app, InventoryBasket basket)
    {
        var with = ScreenCapture.CaptureScreenshotAsTexture();
        basket.model!.GameObject.SetActive(false);
        app.Step();
        var without = ScreenCapture.CaptureScreenshotAsTexture();
        app.Step();
        var withoutAgain = ScreenCapture.CaptureScreenshotAsTexture();
        basket.model.GameObject.SetActive(true);
        app.Step();
        var again = ScreenCapture.CaptureScreenshotAsTexture();
        var cam = Camera.Main!;
        var b = basket.model.GetComponent<Renderer>()!.Bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(corner);
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        var pixels = new List<(int, int)>();
        for (int y = Math.Max(0, (int)y0); y <= Math.Min(Screen.Height - 1, (int)y1); y++)
            for (int x = Math.Max(0, (int)x0); x <= Math.Min(Screen.Width - 1, (int)x1); x++)
            {
                var a = with.GetPixel(x, y);
                var c = without.GetPixel(x, y);
                if (Differ(a, c) > 0.12f && Differ(a, again.GetPixel(x, y)) < 0.02f && Differ(c, withoutAgain.GetPixel(x, y)) < 0.02f && !Shade(a, c)) pixels.Add((x, y));
            }
        return pixels;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    [InlineData(1920, 1080)]
    public void Every_drawn_point_of_the_waiting_basket_takes_the_tap_and_a_tap_there_throws_food(int width, int height)
    {
        var (app, hub, basket) = HubWithBasket(width, height);
        using var _ = app;
        // Work on other threads (the news and the shelf's data from the content host) may arrive late on a busy
        // machine and pass over the hub for a moment: look again until the basket stands in the open.
        var drawn = DrawnBasketPixels(app, basket);
        for (int i = 0; i < 10 && drawn.Count <= 400; i++)
        {
            app.Host.StepSeconds(1f);
            drawn = DrawnBasketPixels(app, basket);
        }
        Assert.True(drawn.Count > 400, $"the basket is drawn on {drawn.Count} pixels at {width}x{height}");
        // The whole basket is in view: none of its drawn pixels touches the window's edge.
        Assert.DoesNotContain(drawn, p => p.x <= 0 || p.y <= 0 || p.x >= width - 1 || p.y >= height - 1);

        var system = EventSystem.Current!;
        var results = new List<RaycastResult>();
        var wrong = new List<string>();
        int step = Math.Max(1, drawn.Count / 40);
        for (int i = 0; i < drawn.Count; i += step)
        {
            var (x, y) = drawn[i];
            system.RaycastAll(new PointerEventData(system) { Position = new Vector2(x + 0.5f, y + 0.5f) }, results);
            var front = results.Count > 0 ? results[0].GameObject : null;
            if (front is null || front.GetComponentInParent<InventoryBasket>() != basket) wrong.Add($"({x},{y}) -> {front?.Name ?? "nothing"}");
        }
        Assert.True(wrong.Count == 0, $"at {width}x{height} drawn basket points go elsewhere: " + string.Join(", ", wrong));

        // A real tap in the middle of the drawn wicker throws a food and opens no sign.
        int clicked = 0;
        foreach (var item in hub.items) item.Clicked.AddListener(_ => clicked++);
        var mid = drawn.OrderBy(p => Vector2.DistanceSquared(new Vector2(p.x, p.y), Centroid(drawn))).First();
        int before = InventoryManager.In(app.Context).GetItems().Count;
        app.Host.Tap(mid.x + 0.5f, height - mid.y - 0.5f);
        app.Step(3);
        Assert.Equal(0, clicked);
        Assert.Equal(before - 1, InventoryManager.In(app.Context).GetItems().Count);
    }

    [Fact]
    public void A_sign_takes_taps_on_its_board_post_and_name_plate_but_not_on_the_grass_beside_its_post()
    {
        var (app, hub, _) = HubWithBasket(1280, 720);
        using var __ = app;
        var sign = hub.items.First(i => i.SceneToLoad == "SCN_CreativePlay_Arts");
        var view = sign.GetComponent<SignView>()!;
        var cam = Camera.Main!;
        var system = EventSystem.Current!;
        var results = new List<RaycastResult>();
        int clicked = 0;
        sign.Clicked.AddListener(_ => clicked++);
        void Tap(Vector3 screen)
        {
            app.Host.Tap(screen.X, Screen.Height - screen.Y);
            app.Step(2);
        }
        var root = sign.Transform;
        // Grass shows beside the thin post, under the board: a tap there is no tap on the sign.
        var beside = cam.WorldToScreenPoint(root.Position + root.Right * (SignView.BoardRadius * 0.9f) + new Vector3(0f, 0.12f, 0f));
        system.RaycastAll(new PointerEventData(system) { Position = new Vector2(beside.X, beside.Y) }, results);
        Assert.Equal("Ground", results.Count > 0 ? results[0].GameObject!.Name : null);
        Tap(beside);
        Assert.Equal(0, clicked);
        // The board and the name plate drawn over the glade open the sign.
        Tap(cam.WorldToScreenPoint(root.Position + new Vector3(0f, SignView.BoardHeight - SignView.BoardRadius * 0.5f, 0f)));
        Assert.Equal(1, clicked);
        var corners = view.plate!.GetWorldCorners();
        Tap((corners[0] + corners[2]) / 2f);
        Assert.Equal(2, clicked);
    }

    private static float Differ(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    /// <summary>Whether <paramref name="shown"/> is <paramref name="bare"/> only darkened (a shadow on the grass).</summary>
    private static bool Shade(Color shown, Color bare)
    {
        float k = (shown.R + shown.G + shown.B) / MathF.Max(1e-3f, bare.R + bare.G + bare.B);
        return k < 1f && Differ(shown, new Color(bare.R * k, bare.G * k, bare.B * k, 1f)) < 0.08f;
    }

    private static Vector2 Centroid(List<(int x, int y)> points)
    {
        var sum = Vector2.Zero;
        foreach (var (x, y) in points) sum += new Vector2(x, y);
        return sum / points.Count;
    }
}
