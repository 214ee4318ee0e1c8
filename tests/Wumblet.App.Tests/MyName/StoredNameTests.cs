using System.Text.RegularExpressions;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.MyName;

/// <summary>A stored name (older settings, a hand edit) is checked and bounded on every read, like a typed one.</summary>
public class StoredNameTests
{
    [Theory]
    // stored (escapes unescaped), the name used (null: refused)
    [InlineData("Mia", "Mia")]
    [InlineData("  Zoé--Ann ", "Zoé-Ann")]            // cleaned as the keyboard cleans
    [InlineData("Ann2", "Ann")]                      // a digit an older version let in: left out, the rest spelled
    [InlineData("Jo-2-Ann", "Jo-Ann")]
    [InlineData("Mi\\u200ba", null)]                 // a zero-width space
    [InlineData("Mi\\u00ada", null)]                 // a soft hyphen (a format character)
    [InlineData("\\uff2d\\uff49\\uff41", null)]      // full-width letters
    [InlineData("Mi\\u0430", null)]                  // a Cyrillic look-alike
    [InlineData("Mi\\u0007a", null)]                 // a control character
    [InlineData("Mia\\ud83d\\ude00", null)]          // an emoji
    [InlineData("Abcdefghijklmnop", null)]           // 16 letters: more than the keyboard takes
    [InlineData(" - ", null)]                        // no letters
    [InlineData("Bø-øt", null)]                      // a listed word in a typeable disguise
    public void A_stored_name_is_used_only_when_the_keyboard_could_have_stored_it(string stored, string? used)
    {
        using var app = new AppTestHost();
        BadWordsFilter.Load("boot");
        StoredSettings.SetString(StoredName.Key, Regex.Unescape(stored));
        var state = StoredName.Read(out var name);
        Assert.Equal(used is null ? StoredName.State.Refused : StoredName.State.Good, state);
        Assert.Equal(used ?? "", name);
        if (used is null) Assert.True(app.Logs.Contains("StoredName - the stored name"));
    }

    [Fact]
    public void Missing_or_of_the_wrong_type_is_no_name()
    {
        using var app = new AppTestHost();
        Assert.Equal(StoredName.State.Missing, StoredName.Read(out _));
        StoredSettings.SetInt(StoredName.Key, 5);
        Assert.Equal(StoredName.State.Refused, StoredName.Read(out _));
        Assert.Equal("My Name", StoredName.ReadOr("My Name"));
    }

    [Theory]
    [InlineData(MyNameScenes.TapLetters)]
    [InlineData(MyNameScenes.Laundry)]
    public void A_huge_or_hostile_stored_name_sends_the_scene_to_the_entry_screen_and_is_logged_escaped(string scene)
    {
        var hostile = "Mia\u202e\nx" + new string('a', 17_500);
        using var rig = new NameRig(scene, app => StoredSettings.SetString(EnterNameScreen.SavedNameKey, hostile));
        Assert.True(rig.Reaches(MyNameScenes.EnterName), "on " + rig.Scene);
        rig.Seconds(1f);
        Assert.Equal("", EnterNameScreen.Instance!.inputTextPanel.Text);
        Assert.True(rig.App.Logs.Contains("StoredName - the stored name \"Mia\\u202e\\u000ax"));
        Assert.DoesNotContain(rig.App.Logs.Lines, l => l.message.Contains('\u202e') || l.message.Contains(new string('a', 100)));
    }
}
