using System.Numerics;
using Velk.Main;
using Wumblet.App.Hub;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Shell;

/// <summary>
/// The hub as a child sees it, in windows from 4:3 to 21:9: every sign's name can be read and every sign can be seen.
/// Everything is measured in window pixels from what is drawn — a name plate's face, a board's round face with its rim
/// as the glade's camera shows it, a post — not from the plate layout's own bookkeeping: no name lies on another name,
/// on another sign's board or post, or on one of the hub's buttons, none reaches past the window, and no board hides
/// another.
/// </summary>
public class HubSignPlateTests
{
    private const float BoardRimRadius = SignView.BoardRadius + 0.1f;

    private static Rect PixelRect(Vector3[] corners) =>
        Rect.MinMax(corners.Min(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.X), corners.Max(p => p.Y));

    private static Rect ScreenRect(Camera camera, Bounds b)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
        return PixelRect(corners);
    }

    private static bool TouchesDisc(Rect r, Vector2 centre, float radius)
    {
        float nx = Math.Clamp(centre.X, r.XMin, r.XMax), ny = Math.Clamp(centre.Y, r.YMin, r.YMax);
        return (centre.X - nx) * (centre.X - nx) + (centre.Y - ny) * (centre.Y - ny) < radius * radius;
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1600, 1200)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void Every_name_stands_clear_of_the_other_names_signs_and_buttons_and_no_board_hides_another(int width, int height)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        Screen.SetSize(width, height);
        app.Boot();
        app.Host.StepSeconds(8f); // the camera has settled and the overlay has uncovered the hub
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        var signs = GameObject.FindInScenes<SignPlateLayout>()!.signs;
        Assert.True(signs.Count >= 9, "signs: " + signs.Count);
        var camera = signs[0].worldCamera!;

        var seen = signs.Select(s =>
        {
            var centre = camera.WorldToScreenPoint(s.board!.Position);
            var edge = camera.WorldToScreenPoint(s.board.Position + s.Transform.Right * BoardRimRadius);
            var post = s.Transform.Find("Post")!.GetComponent<Renderer>()!;
            return (
                name: s.sign!.Label,
                plate: PixelRect(s.plate!.Transform.Find("Face")!.GetComponent<RectTransform>()!.GetWorldCorners()),
                board: (centre: new Vector2(centre.X, centre.Y), radius: MathF.Abs(edge.X - centre.X)),
                post: ScreenRect(camera, post.Bounds));
        }).ToList();
        var buttons = new[] { hub.WhatsNewButtonCentre!, hub.ParentCenterButton!, hub.PrivacyPolicyButton! }
            .Select(b => PixelRect(b.GetComponent<RectTransform>()!.GetWorldCorners())).ToList();
        if (hub.crossSellController?.crossSellButton is { ActiveInHierarchy: true } shelf)
            buttons.Add(PixelRect(shelf.GetComponent<RectTransform>()!.GetWorldCorners()));

        var wrong = new List<string>();
        foreach (var a in seen)
        {
            var r = a.plate;
            if (r.XMin < 0 || r.YMin < 0 || r.XMax > width || r.YMax > height) wrong.Add(a.name + " reaches past the window");
            if (buttons.Any(b => b.Overlaps(r))) wrong.Add(a.name + " lies on a hub button");
            foreach (var b in seen)
            {
                if (ReferenceEquals(a.name, b.name)) continue;
                if (string.CompareOrdinal(a.name, b.name) < 0 && b.plate.Overlaps(r)) wrong.Add(a.name + " and " + b.name + " lie on each other");
                if (TouchesDisc(r, b.board.centre, b.board.radius)) wrong.Add(a.name + " lies on the board of " + b.name);
                if (b.post.Overlaps(r)) wrong.Add(a.name + " lies on the post of " + b.name);
                if (string.CompareOrdinal(a.name, b.name) < 0 && Vector2.Distance(a.board.centre, b.board.centre) < a.board.radius + b.board.radius)
                    wrong.Add("the boards of " + a.name + " and " + b.name + " overlap");
            }
        }
        Assert.True(wrong.Count == 0, $"at {width}x{height}: " + string.Join("; ", wrong));
    }
}
