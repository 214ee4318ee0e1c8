/*
 * Checks which commands and scenes a book may reach through AdornedPageBuilder, and where the back
 * key leads. Scene requests pass two tests, the list of scenes open to books and whether the build
 * has the scene, and each refusal has its own log line. Commands are looked up on the page first
 * and then among the app's. Book.RootScene and SystemCommandMethods are static and outlive a test,
 * so the tests reset what they change or depend on.
 */
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

public class ReaderCommandTests
{
    [Theory]
    [InlineData("SCN_Bookshelf", true)]
    [InlineData("SCN_MainMenu", true)]
    [InlineData("SCN_Secret_Debug", false)]
    [InlineData("../SCN_MainMenu", false)]
    public void Book_data_opens_only_allow_listed_scenes(string scene, bool opens)
    {
        using var app = new AppTestHost();
        // All three scenes exist, so a refusal of SCN_Secret_Debug comes from the list of
        // permitted scenes and not from a missing scene.
        foreach (var s in new[] { "SCN_Bookshelf", "SCN_MainMenu", "SCN_Secret_Debug" }) app.Runtime.Scenes.Register(s, _ => { });
        Book.RootScene = null;
        var chrome = new GameObject("chrome").AddComponent<AdornedPageBuilder>();
        // True means that the command was recognised, not that the scene opened; refused scenes
        // return it too.
        Assert.True(chrome.RunCommand("LoadAppScene", scene));
        app.Step(3);
        // The active scene is compared where opening is expected; a refusal is recognised by the
        // log line below.
        Assert.Equal(opens ? scene : "", opens ? app.Runtime.Scenes.ActiveScene.Name : "");
        Assert.Equal(!opens, app.Logs.Contains($"LoadAppScene - The scene '{scene}' may not be opened from a book."));
    }

    [Theory]
    [InlineData("SCN_ABC_LearnToRead", "SCN_ABC_LearnToRead")]
    [InlineData("SCN_Missing_Menu", "SCN_Bookshelf")] // a return scene this build lacks: back to the bookshelf
    public void The_back_key_leaves_for_the_books_return_scene_or_the_bookshelf_when_that_is_missing(string rootScene, string lands)
    {
        using var app = new AppTestHost();
        foreach (var s in new[] { "SCN_Bookshelf", "SCN_ABC_LearnToRead" }) app.Runtime.Scenes.Register(s, _ => { });
        app.Boot();
        app.Step();
        // BackButton reads this static value, so it has to be set before the key is pressed.
        Book.RootScene = rootScene;
        var chrome = new GameObject("chrome").AddComponent<AdornedPageBuilder>();
        // Gives the new chrome a frame to start before the key is used.
        app.Step();
        chrome.BackButton();
        app.Step(3);
        Assert.Equal(lands, app.Runtime.Scenes.ActiveScene.Name);
        Book.RootScene = null;
    }

    [Fact]
    public void A_scene_a_book_may_open_but_this_build_lacks_is_refused_saying_so()
    {
        using var app = new AppTestHost();
        Book.RootScene = null;
        var chrome = new GameObject("chrome").AddComponent<AdornedPageBuilder>();
        Assert.False(chrome.TryLoadAppScene("SCN_ABC_LearnToRead"));
        Assert.True(app.Logs.Contains("LoadAppScene - There is no scene 'SCN_ABC_LearnToRead' in this build."));
        // The name passed the permission list and failed on existence, so the permission message
        // must be absent.
        Assert.False(app.Logs.Contains("may not be opened from a book"));
    }

    [Fact]
    public void The_page_commands_come_before_the_apps_and_unknown_ones_are_refused()
    {
        using var app = new AppTestHost();
        var chrome = new GameObject("chrome").AddComponent<AdornedPageBuilder>();
        var ran = new List<string>();
        // These entries are shared by every builder, hence the removal in the finally block even
        // when a check fails.
        AdornedPageBuilder.SystemCommandMethods["Test.Both"] = p => ran.Add("app " + p);
        AdornedPageBuilder.SystemCommandMethods["Test.AppOnly"] = p => ran.Add("apponly " + p);
        try
        {
            chrome.CommandMethods["Test.Both"] = p => ran.Add("page " + p);
            chrome.RunCommand("Test.Both", "1");
            chrome.RunCommand("Test.AppOnly", "2");
            Assert.False(chrome.RunCommand("Test.Nothing", "3"));
            // "Test.Both" is registered in both places, and "app 1" is missing from the list, so
            // the page's handler replaces the app's and does not run in addition to it.
            Assert.Equal(new[] { "page 1", "apponly 2" }, ran);
            // With no book present, queries log the problem and still answer: forward movement is
            // allowed and the page does not count as the first.
            Assert.True(chrome.Query("TWLib.StoryBookv2.CanMoveForward"));
            Assert.False(chrome.Query("TWLib.StoryBookv2.IsOnFirstPage"));
            Assert.True(app.Logs.Contains("The book data cannot be read: there is no book instance."));
        }
        finally
        {
            AdornedPageBuilder.SystemCommandMethods.Remove("Test.Both");
            AdornedPageBuilder.SystemCommandMethods.Remove("Test.AppOnly");
        }
    }
}
