/*
 * Measures how the my-name screens look by reading live scene objects: colours for contrast,
 * positions for the case switch, and screen rectangles for controls that must stay in the window.
 * The contrast and window tests collect each failing control in a list and assert once at the end,
 * so one run reports them together. The window test keeps one app running and loads name entry,
 * the laundry line and the letters in turn at the same size.
 */
using System.Drawing;
using System.Globalization;
using Tallowick.Core;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Tests.Layout;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.MyName;

/// <summary>What a grown-up sees on the name entry and the laundry line: keys that read, a case switch that says what it switches, and arrows and keys inside the window at every shape.</summary>
public class NameEntryLookTests
{
    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear and then weighted,
    /// giving 0 for black and 1 for white. Alpha plays no part.
    /// </summary>
    private static double Luminance(Wumblet.Engine.Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Contrast(Wumblet.Engine.Color a, Wumblet.Engine.Color b)
    {
        // The lighter colour always goes on top, so the order of the arguments does not matter.
        // Equal colours give 1, and black with white gives 1.05 / 0.05 = 21.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Used only in failure messages. The cast truncates, so 0.5 becomes 127 and prints as 7F.
    /// </summary>
    private static string Hex(Wumblet.Engine.Color c) => string.Create(CultureInfo.InvariantCulture, $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}");

    [Fact]
    public void Every_key_label_reads_at_4_5_to_1_on_its_key_up_and_pressed()
    {
        using var rig = new NameRig(MyNameScenes.EnterName);
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(0.5f);
        var keyboard = EnterNameScreen.Instance!.keyboard;
        var problems = new List<string>();
        // Passing true includes inactive objects, so keys that are hidden at this moment are
        // measured too. The counts below keep an empty search from passing as a clean result.
        var keys = keyboard.GetComponentsInChildren<Key>(true).ToList();
        var wide = keyboard.GetComponentsInChildren<GenericKey>(true).ToList();
        Assert.True(keys.Count >= 26, "every letter and its variants");
        Assert.Equal(5, wide.Count);
        // No key is pressed: the label's colour is compared with both of the key's configured
        // backgrounds.
        foreach (var k in keys)
            foreach (var behind in new[] { k.upColor, k.downColor })
                if (Contrast(k.charImage.Color, behind) < 4.5)
                    problems.Add($"'{k.mainChar}' {Hex(k.charImage.Color)} on {Hex(behind)}: {Contrast(k.charImage.Color, behind):F2}");
        foreach (var k in wide)
        {
            // The label must be a Graphic, since that is where its colour is read from.
            var label = Assert.IsAssignableFrom<Graphic>(k.iconImage);
            foreach (var behind in new[] { k.upColor, k.downColor })
                if (Contrast(label.Color, behind) < 4.5)
                    problems.Add($"{k.GameObject.Transform.Parent!.GameObject.Name} {Hex(label.Color)} on {Hex(behind)}: {Contrast(label.Color, behind):F2}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_case_switch_shows_the_name_as_typed_on_its_left_and_capitals_on_its_right()
    {
        using var rig = new NameRig(MyNameScenes.EnterName);
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(0.5f);
        var screen = EnterNameScreen.Instance!;
        // The first page is showing, so the labels are looked up under panel 2 with inactive
        // objects included.
        var toggle = screen.screenPanels[2].Transform.Find("CaseToggle")!;
        var lower = toggle.Find("LowerLabel")!.GetComponentInChildren<UIText>(includeInactive: true)!;
        var upper = toggle.Find("UpperLabel")!.GetComponentInChildren<UIText>(includeInactive: true)!;
        Assert.Equal(("Abc", "ABC"), (lower.Text, upper.Text));
        float x(Component c) => c.Transform.Position.X;
        var track = toggle.Find("Track")!;
        Assert.True(x(lower) < x(track) && x(track) < x(upper), "the labels stand either side of the switch");
        // The knob goes to the side whose label it chooses.
        screen.SwitchCase(Keyboard.Case.Upper);
        Assert.True(screen.caseToggleKnob.Transform.Position.X > x(track));
        screen.SwitchCase(Keyboard.Case.Lower);
        Assert.True(screen.caseToggleKnob.Transform.Position.X < x(track));
    }

    private static List<string> Outside(string where, IEnumerable<RectTransform> controls)
    {
        // Allows one pixel of slack on each side: at 1280 wide the window runs from -1 to 1281.
        // Contains requires the whole rectangle to be inside, not just part of it.
        var window = new RectangleF(-1, -1, Screen.Width + 2, Screen.Height + 2);
        var found = new List<string>();
        foreach (var rt in controls)
        {
            var r = ControlMap.ScreenRect(rt, rt.GetComponentInParent<Canvas>()?.EventCamera);
            if (!window.Contains(r)) found.Add($"{where} {Screen.Width}x{Screen.Height}: {ControlMap.Path(rt.GameObject)} at {r} reaches off the window");
        }
        return found;
    }

    /// <summary>
    /// The shapes range from 4:3 (1024x768) to 21:9 (2520x1080).
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    [InlineData(2520, 1080)]
    [InlineData(1920, 1080)]
    public void The_arrows_buttons_and_keys_stay_inside_the_window_at_every_shape(int width, int height)
    {
        using var rig = new NameRig(MyNameScenes.EnterName, app =>
        {
            // The size is set before boot, so the first layout already uses it.
            Screen.SetSize(width, height);
            StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Zoé-Ann");
        });
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(0.5f);
        var screen = EnterNameScreen.Instance!;
        // The case page shows both arrows.
        screen.screenPanelPointer = 2;
        screen.ApplyPageStates();
        rig.Seconds(0.2f);
        Assert.True(screen.prevButton.GameObject.ActiveInHierarchy && screen.nextButton.GameObject.ActiveInHierarchy);
        var problems = Outside("entry", new[] { screen.prevButton, screen.nextButton }.Select(b => b.GetComponent<RectTransform>()!));
        // The keyboard, slid in, keeps every key inside too.
        screen.keyboard.Show();
        rig.Seconds(1f);
        // Only active keys are collected this time, and those marked IsSpecial are left out.
        problems.AddRange(Outside("keyboard", screen.keyboard.GetComponentsInChildren<Key>().Where(k => !k.IsSpecial).Select(k => k.GetComponent<RectTransform>()!)
            .Concat(screen.keyboard.GetComponentsInChildren<GenericKey>().Select(k => k.GetComponent<RectTransform>()!))));

        rig.App.Runtime.Scenes.LoadScene(MyNameScenes.Laundry);
        Assert.True(rig.Reaches(MyNameScenes.Laundry));
        rig.Seconds(2f);
        var game = GameController.Instance!;
        // Measures the button's "Face" child where there is one, and otherwise the button's own
        // rectangle.
        problems.AddRange(Outside("laundry", new[] { game.prevButton, game.nextButton }.Select(b => b.Transform.Find("Face")?.GetComponent<RectTransform>() ?? b.GetComponent<RectTransform>()!)));

        rig.App.Runtime.Scenes.LoadScene(MyNameScenes.TapLetters);
        Assert.True(rig.Reaches(MyNameScenes.TapLetters));
        rig.Seconds(2f);
        problems.AddRange(Outside("letters", new[] { "Button_Next", "Button_Settings" }.Select(n => GameObject.Find(n)!.GetComponent<RectTransform>()!)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
