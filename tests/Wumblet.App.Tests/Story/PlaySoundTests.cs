/*
 * Checks that a sound player picks from its own list, by index, by name and at random. Each test
 * fills a fresh component and reads LastPlayed or looks for an object named "StorySound " plus the
 * clip name.
 */
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

public class PlaySoundTests
{
    [Theory]
    [InlineData(1, "chime")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void A_sound_by_index_plays_only_inside_the_list(int index, string played)
    {
        using var app = new AppTestHost();
        var sound = new GameObject("Sounds").AddComponent<PlaySound>();
        sound.soundEvents = new[] { "pop", "chime", "buzz" };
        sound.PlayAudioClip(index);
        Assert.Equal(played, sound.LastPlayed);
        // An empty expected name stands for silence, so in that case no such object may exist.
        Assert.Equal(played.Length > 0, GameObject.Find("StorySound " + played) is not null);
    }

    [Fact]
    public void An_unknown_sound_warns_and_plays_nothing_and_a_random_pick_stays_in_the_list()
    {
        using var app = new AppTestHost();
        var sound = new GameObject("Sounds").AddComponent<PlaySound>();
        sound.PlayAudioClip("thunder");
        Assert.True(app.Logs.Contains("StorySounds: no sound named thunder"));
        Assert.Null(GameObject.Find("StorySound thunder"));
        sound.soundEvents = new[] { "pop", "chime" };
        var seen = new HashSet<string>();
        // With even odds, forty picks miss one of two names about once in 2^39 runs, so the count
        // of 2 below is dependable.
        for (int i = 0; i < 40; i++) { sound.PlayAudioClip(); seen.Add(sound.LastPlayed); }
        Assert.Subset(new HashSet<string> { "pop", "chime" }, seen);
        Assert.Equal(2, seen.Count);
    }
}
