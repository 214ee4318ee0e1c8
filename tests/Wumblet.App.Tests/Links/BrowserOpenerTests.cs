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
        if (setting is not null) options.ConfigOverrides.Add(new("App.OpenLinksInBrowser", setting));
        using var app = new AppTestHost(options);
        var opened = new List<Uri>();
        Application.UrlOpener = u => { opened.Add(u); return true; };
        app.Boot();
        app.Step();

        // A page of the app's own data opens as a file; no other file does.
        var page = new Uri(Path.Combine(app.DataDir, "Pages", "privacy.html")).AbsoluteUri;
        Assert.True(Application.OpenURL("https://example.org/books?id=7"));
        Assert.True(Application.OpenURL(page));
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        Assert.False(Application.OpenURL(new Uri(Path.Combine(app.DataDir, "Pages", "missing.html")).AbsoluteUri));
        Assert.False(Application.OpenURL("not a link"));
        Assert.Equal(opens ? new[] { "https://example.org/books?id=7", page } : Array.Empty<string>(), opened.Select(u => u.AbsoluteUri));
        // Every address is recorded, opened or not.
        lock (Application.OpenedUrls) Assert.Equal(new[] { "https://example.org/books?id=7", page, "file:///etc/passwd" }, Application.OpenedUrls.Take(3));
    }
}
