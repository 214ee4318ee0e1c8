/*
 * Boots the app straight into the letters menu at five window shapes and compares the card faces,
 * as rectangles in window pixels, with the window edges and with one another. Faults are gathered
 * in a list and asserted once at the end, so a single failing run names each card that is cut or
 * covered. A second test needs no running app: it compares the pictures in the HubSigns tables.
 */
using System.Numerics;
using Wumblet.App.Hub;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Shell;

/// <summary>The letters menu as a child sees it: every card whole inside the window at every shape, each with a picture of its own.</summary>
public class AreaMenuCardTests
{
    /// <summary>
    /// Takes the bounding box of the corners, so their order does not matter.
    /// </summary>
    private static Rect PixelRect(Vector3[] c) => Rect.MinMax(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1600, 1200)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void Every_card_of_the_letters_menu_stands_whole_in_the_window_apart_from_the_others(int width, int height)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", "SCN_ABC_MainMenu"));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        // The size is set before Boot, so the menu is built for the shape under test.
        Screen.SetSize(width, height);
        app.Boot();
        app.Host.StepSeconds(3f);
        var rows = GameObject.FindInScenes<AreaMenu>()!.Rows;
        // Guards the loops below, which would pass without comparing anything if the list were
        // empty.
        Assert.True(rows.Count >= 5, "cards: " + rows.Count);
        var cards = rows.Select(r => (r.Label, face: PixelRect(GameObject.Find("Card_" + r.Id)!.Transform.Find("Face")!.GetComponent<RectTransform>()!.GetWorldCorners()))).ToList();
        var wrong = new List<string>();
        for (int i = 0; i < cards.Count; i++)
        {
            var r = cards[i].face;
            if (r.XMin < 0 || r.YMin < 0 || r.XMax > width || r.YMax > height) wrong.Add($"{cards[i].Label} is cut ({r.XMin:0}..{r.XMax:0})");
            // Starting at i + 1 compares each pair once: five cards give ten pairs.
            for (int j = i + 1; j < cards.Count; j++)
                if (cards[j].face.Overlaps(r)) wrong.Add(cards[i].Label + " lies on " + cards[j].Label);
        }
        Assert.True(wrong.Count == 0, $"at {width}x{height}: " + string.Join("; ", wrong));
    }

    [Fact]
    public void Each_card_of_the_letters_menu_and_the_letters_sign_shows_a_picture_of_its_own()
    {
        var pictures = HubSigns.Letters.Select(r => r.Picture).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        var letters = HubSigns.MainMenu.Single(s => s.Id == "letters").Picture;
        Assert.DoesNotContain(letters, pictures);
        // No two signs of the glade share a picture either.
        Assert.Equal(HubSigns.MainMenu.Length, HubSigns.MainMenu.Select(s => s.Picture).Distinct().Count());
    }
}
