using Velk.MyName;
using Wumblet.App.Tests.TestSupport;

namespace Wumblet.App.Tests.MyName;

public class BadWordsFilterTests
{
    [Theory]
    // list text, name, refused
    [InlineData("boot\nmoss\n", "Anna", false)]             // a final line break is no empty entry that every name holds
    [InlineData("boot\r\n\r\nmoss\r\n", "Anna", false)]     // nor are blank lines inside the list
    [InlineData("  boot \nmoss", "Aboota", true)]           // entries are trimmed
    [InlineData("boot", "BOOTS", true)]                     // case folded on the name's side
    [InlineData("BOOT", "boots", true)]                     // and on the list's side
    [InlineData("boot", "Böot", true)]                      // an accented spelling of a listed word
    [InlineData("böot", "Boot", true)]                      // an accented list entry matches the plain spelling
    [InlineData("moss", "Mößbauer", false)]                 // ß is no accent
    [InlineData("boot", "Bo-ot", true)]                     // split by a dash: still the word
    [InlineData("boot", "B o o t", true)]                   // or by spaces
    [InlineData("boot", "Bøøt", true)]                      // ø is an o the keyboard types, and no decomposition folds it
    [InlineData("boot", "Ｂｏｏｔ", true)]                  // full-width letters are the plain ones
    [InlineData("boot", "Bo\u200bot", true)]              // an invisible character between letters changes nothing
    [InlineData("boot", "Bolt", false)]
    [InlineData("cafe", "Çafé", true)]                      // cedilla and acute both folded
    public void Names_are_checked_against_the_folded_list(string list, string name, bool refused)
    {
        name = System.Text.RegularExpressions.Regex.Unescape(name);
        using var app = new AppTestHost();
        BadWordsFilter.Load(list);
        Assert.Equal(refused, BadWordsFilter.StringContainsBadWord(name));
    }

    [Fact]
    public void The_built_in_list_is_loaded_on_the_first_check_and_has_no_empty_entry()
    {
        using var app = new AppTestHost();
        Assert.Null(BadWordsFilter.rudeWords);
        Assert.True(BadWordsFilter.StringContainsBadWord("Xshitx"));
        Assert.NotNull(BadWordsFilter.rudeWords);
        Assert.DoesNotContain("", BadWordsFilter.rudeWords!);
        Assert.False(BadWordsFilter.StringContainsBadWord("Mia-Rose"));
    }
}
