/*
 * Replaces the static Application.UrlOpener with a fake and checks what Application.OpenURL
 * returns, records and shows. The first test's fake accepts everything and lists what reached it;
 * the second's refuses everything, which leads to a dialog on a later frame. Refusal by OpenURL
 * itself and failure of the opener both return false, but only the latter may open a dialog.
 */
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Links;

/// <summary>Outbound links go to the installed opener (the desktop's browser in the program); a setting turns it off.</summary>
public class BrowserOpenerTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void Allowed_addresses_reach_the_opener_unless_the_setting_turns_the_browser_off(string? setting, bool opens)
    {
        var options = new AppOptions();
        // A null setting adds no override, so that row tests the default, which is on.
        if (setting is not null) options.ConfigOverrides.Add(new("App.OpenLinksInBrowser", setting));
        using var app = new AppTestHost(options);
        var opened = new List<Uri>();
        Application.UrlOpener = u => { opened.Add(u); return true; };
        app.Boot();
        app.Step();

        // A page of the app's own data opens as a file; no other file does.
        var page = new Uri(Path.Combine(app.DataDir, "Pages", "privacy.html")).AbsoluteUri;
        // True here means the address was allowed, not that the opener ran: the row with the
        // setting "false" gets true as well while its list stays empty.
        Assert.True(Application.OpenURL("https://example.org/books?id=7"));
        Assert.True(Application.OpenURL(page));
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        Assert.False(Application.OpenURL(new Uri(Path.Combine(app.DataDir, "Pages", "missing.html")).AbsoluteUri));
        Assert.False(Application.OpenURL("not a link"));
        Assert.Equal(opens ? new[] { "https://example.org/books?id=7", page } : Array.Empty<string>(), opened.Select(u => u.AbsoluteUri));
        // Every address is recorded, opened or not.
        lock (Application.OpenedUrls) Assert.Equal(new[] { "https://example.org/books?id=7", page, "file:///etc/passwd" }, Application.OpenedUrls.Take(3));
    }

    [Theory]
    [InlineData("https://example.org/help?topic=books", "https://example.org/help?topic=books")]
    [InlineData("mailto:help@example.org?subject=Hello", "help@example.org")]
    public void A_link_the_machine_cannot_open_shows_its_address_in_a_dialog(string url, string shown)
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step();
        Application.UrlOpener = _ => false;
        Assert.False(Application.OpenURL(url));
        // The dialog is looked for only after another frame has run.
        app.Step();
        var dialog = Assert.Single(Velk.Core.UI.Dialogs.DialogService.Instance.OpenDialogs).GetComponent<Velk.Core.UI.Dialogs.DialogView>()!;
        Assert.Equal(Wumblet.App.Shell.UnopenableLinkNotice.Text(url), dialog.textComponent!.Text);
        // For a mailto link the last line is the bare address, without scheme or subject.
        Assert.EndsWith("\n" + shown, dialog.textComponent.Text);
        Assert.StartsWith("This link cannot be opened on this computer.", dialog.textComponent.Text);
        // A refused address is not the machine's failure: no dialog.
        dialog.GetComponent<Velk.Core.UI.Dialogs.DialogView>()!.CloseDialog();
        // Gives the closed dialog frames to leave OpenDialogs; otherwise the check for an empty
        // list could still find it.
        app.Step(30);
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        Assert.Empty(Velk.Core.UI.Dialogs.DialogService.Instance.OpenDialogs);
    }
}
