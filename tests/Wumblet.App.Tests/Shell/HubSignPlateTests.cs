using System.Numerics;
using Velk.Main;
using Wumblet.App.Hub;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Shell;

/// <summary>
/// The hub's name plates in windows of several shapes: every sign's name can be read — no plate lies on another, on
/// a nearer sign's board or on one of the hub's buttons, and none reaches past the window.
/// </summary>
public class HubSignPlateTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void Every_name_plate_stands_clear_of_the_other_signs_and_the_buttons(int width, int height)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        Screen.SetSize(width, height);
        app.Boot();
        app.Host.StepSeconds(8f); // the camera has settled and the overlay has uncovered the hub
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        var layout = GameObject.FindInScenes<SignPlateLayout>()!;
        Assert.NotNull(layout);
        var signs = layout.signs.OrderBy(s => s.Depth).ToList();
        Assert.True(signs.Count >= 9, "signs: " + signs.Count);
        float scale = signs[0].canvas!.ScaleFactor;
        Rect Plate(SignView s)
        {
            var c = s.plate!.GetWorldCorners();
            return Rect.MinMax(c.Min(p => p.X) / scale, c.Min(p => p.Y) / scale, c.Max(p => p.X) / scale, c.Max(p => p.Y) / scale);
        }
        var buttons = new[] { hub.WhatsNewButtonCentre!, hub.ParentCenterButton!, hub.PrivacyPolicyButton! }
            .Select(b => b.GetComponent<RectTransform>()!.GetWorldCorners())
            .Select(c => Rect.MinMax(c.Min(p => p.X) / scale, c.Min(p => p.Y) / scale, c.Max(p => p.X) / scale, c.Max(p => p.Y) / scale))
            .ToList();
        var wrong = new List<string>();
        for (int i = 0; i < signs.Count; i++)
        {
            var r = Plate(signs[i]);
            string name = signs[i].sign!.Label;
            if (r.XMin < 0 || r.YMin < 0 || r.XMax > width / scale || r.YMax > height / scale) wrong.Add(name + " reaches past the window");
            for (int j = 0; j < signs.Count; j++)
            {
                if (j == i) continue;
                if (j > i && Plate(signs[j]).Overlaps(r)) wrong.Add(name + " lies on the plate of " + signs[j].sign!.Label);
                if (j < i)
                {
                    var c = signs[j].BoardCentre;
                    float rad = signs[j].BoardRadiusOnCanvas;
                    float nx = Math.Clamp(c.X, r.XMin, r.XMax), ny = Math.Clamp(c.Y, r.YMin, r.YMax);
                    if ((c.X - nx) * (c.X - nx) + (c.Y - ny) * (c.Y - ny) < rad * rad) wrong.Add(name + " lies on the board of " + signs[j].sign!.Label);
                }
            }
            if (buttons.Any(b => b.Overlaps(r))) wrong.Add(name + " lies on a hub button");
        }
        Assert.True(wrong.Count == 0, $"at {width}x{height}: " + string.Join("; ", wrong));
    }
}
