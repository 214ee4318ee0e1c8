/*
 * Runs the letter-tapping scene with different stored names and checks the tiles it builds, how
 * they are revealed and tapped, and which scene follows. A test stores its name through the rig's
 * callback, waits for the scene and then for the static activity instance, and reads the tiles
 * from that instance. The wait is needed because reaching the scene does not yet mean the activity
 * exists.
 */
using System.Numerics;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;

namespace Wumblet.App.Tests.MyName;

public class TapLettersTests
{
    /// <summary>
    /// World points count upwards from the bottom of the screen and host taps downwards from the
    /// top, hence the subtraction: Y 100 on a screen 600 high is tapped at 500. The activity must
    /// already exist.
    /// </summary>
    private static void TapWorld(NameRig rig, Vector3 world)
    {
        var s = TapingLettersActivity.Instance!.mainCamera.WorldToScreenPoint(world);
        rig.Host.Tap(s.X, Screen.Height - s.Y);
        rig.Host.Step(2);
    }

    [Fact]
    public void Every_letter_of_the_stored_name_is_revealed_tapped_and_the_next_button_leads_to_the_line()
    {
        using var rig = new NameRig(MyNameScenes.TapLetters, app =>
        {
            StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Zoé-Ann Li");
        });
        Assert.True(rig.Reaches(MyNameScenes.TapLetters));
        rig.Host.StepUntil(() => TapingLettersActivity.Instance is not null, 200);
        var activity = TapingLettersActivity.Instance!;
        rig.Seconds(0.2f);
        Assert.Equal("ZOÉ-ANN LI", activity.word);                    // no stored case: capitals
        // Three letters, a hyphen, three letters, a space and two letters: the hyphen and the
        // space get tiles too.
        Assert.Equal(10, activity.tapLetters.Count);
        Assert.All(activity.tapLetters, l => Assert.False(l.Revealed));
        var cam = activity.mainCamera;
        float a = Screen.Width / (float)Screen.Height;
        // The orthographic size is half the height of the view, so twice that times the aspect
        // ratio is its width.
        float viewWidth = 2 * cam.OrthographicSize * a;
        var last = activity.tapLetters[^1];
        Assert.True(last.Transform.Position.X + last.Bounds.Max.X < cam.Transform.Position.X + viewWidth / 2, "the name fits in view");

        // The next button skips step by step until every letter is out.
        var next = activity.nextButton.GetComponent<Wumblet.Engine.UI.Button>()!;
        // The limit of 40 taps turns a scene that is stuck into a failed assert instead of an
        // endless loop.
        for (int i = 0; i < 40 && !activity.AllLettersIntroduced; i++) { rig.Tap(next); rig.Seconds(0.1f); }
        Assert.True(activity.AllLettersIntroduced);
        Assert.All(activity.tapLetters, l => Assert.True(l.Revealed));

        foreach (var l in activity.tapLetters.Where(l => l.LetterChar != ' '))
            TapWorld(rig, l.Transform.Position + l.Bounds.Center);
        Assert.All(activity.tapLetters.Where(l => l.LetterChar != ' '), l => Assert.Equal(1, l.TapCounter));

        rig.Tap(next);
        Assert.True(rig.Reaches(MyNameScenes.Laundry), "on " + rig.Scene);
    }

    /// <summary>
    /// In "2-Bo" the digit goes first, and the hyphen then left at the front goes with it, so two
    /// tiles remain.
    /// </summary>
    [Theory]
    [InlineData("Ann2", "ANN")]
    [InlineData("2-Bo", "BO")]
    public void A_stored_character_without_letter_data_is_left_out_of_the_tiles(string stored, string shown)
    {
        using var rig = new NameRig(MyNameScenes.TapLetters, _ => StoredSettings.SetString(EnterNameScreen.SavedNameKey, stored));
        Assert.True(rig.Reaches(MyNameScenes.TapLetters));
        // Waits for the tiles as well, since an instance alone does not prove that they are built.
        rig.Host.StepUntil(() => TapingLettersActivity.Instance is { tapLetters.Count: > 0 }, 200);
        var activity = TapingLettersActivity.Instance!;
        Assert.Equal(shown, activity.word);
        Assert.Equal(shown, string.Concat(activity.tapLetters.Select(l => l.LetterChar)));
        Assert.Single(rig.App.Logs.Lines, l => l.message == "MySpecialCharacters does not contain definition for: 2");
    }

    [Fact]
    public void Without_a_stored_name_the_scene_goes_to_the_name_entry()
    {
        using var rig = new NameRig(MyNameScenes.TapLetters);
        Assert.True(rig.Reaches(MyNameScenes.EnterName), "on " + rig.Scene);
    }
}
