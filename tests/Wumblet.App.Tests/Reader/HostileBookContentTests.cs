/*
 * Feeds the reader book markup with unusable durations and embedded line breaks, and checks that
 * it keeps running and logs cleanly. Pages are built through TriggerBehaviorTests.BuildPage and
 * run on a host with a fixed frame time, so a motion advances by a known amount per step. A last
 * test covers the chrome around a page: elements with a touch trigger must be registered with the
 * input manager.
 */
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

/// <summary>Book pages written to hurt the reader: motions that could loop without yielding, commands that forge log lines.</summary>
public class HostileBookContentTests
{
    /// <summary>
    /// Sixteen frames make a second, and 1/16 is exact in binary, so summed frame times carry no
    /// rounding error.
    /// </summary>
    private const float Frame = 1f / 16f;

    public static TheoryData<string, string> EndlessMotions()
    {
        // Pairs each of six motions with each of five durations, thirty cases in all. Some motion
        // texts close the type attribute early and open a second one, so "rock" also arrives with
        // its angle.
        var data = new TheoryData<string, string>();
        foreach (var motion in new[] { "rock\" angle=\"30", "bob", "spin", "pulse", "translate\" offset=\"10,0", "wobble" })
            foreach (var duration in new[] { "0:00", "0", "-1", "abc", "NaN" })
                data.Add(motion, duration);
        return data;
    }

    [Theory]
    [MemberData(nameof(EndlessMotions))]
    public void An_endless_motion_with_no_usable_duration_is_refused_and_runs_with_the_smallest_step(string motion, string duration)
    {
        using var app = new AppTestHost(frameTime: Frame);
        var page = TriggerBehaviorTests.BuildPage(
            "<sb2image name=\"Kite\" width=\"100\" height=\"100\"><sb2image.triggers><sb2trigger type=\"constant\">"
            + $"<sb2behavior type=\"{motion}\" name=\"m\" repeat=\"Forward,0\" duration=\"{duration}\"/>"
            + "</sb2trigger></sb2image.triggers></sb2image>");
        var m = page.FindNamedBehavior("m")!;
        // Checked before any frame runs: without the guard the first frame would never return.
        Assert.Equal(MotionBehavior.SmallestStep, m.Duration);
        Assert.True(app.Logs.Contains("Kite (" + m.GetType().FullName + "), Invalid 'duration' attribute value"), string.Join("\n", app.Logs.Messages));
        // Six frames are 0.375 seconds. Still playing after that shows that the motion both yields
        // to the frame loop and goes on repeating.
        app.Step(6);
        Assert.True(m.IsPlaying);
    }

    [Fact]
    public void Commands_and_scene_names_from_a_book_never_write_a_log_line_of_their_own()
    {
        using var app = new AppTestHost(frameTime: Frame);
        var chrome = new GameObject("chrome").AddComponent<AdornedPageBuilder>();
        var page = TriggerBehaviorTests.BuildPage(
            "<sb2image name=\"Bell\" width=\"100\" height=\"100\"><sb2image.triggers><sb2trigger type=\"ontouch\">"
            + "<sb2behavior type=\"runcommand\" command=\"Ghost&#10;[Error] forged one\" commandparameters=\"x&#13;&#10;[Error] forged two\"/>"
            + "</sb2trigger></sb2image.triggers></sb2image>");
        app.Step();
        TriggerBehaviorTests.InFrame(app, () => page.GetUIElement("Bell")!.OnTouch(System.Numerics.Vector2.Zero));
        // The same text is also passed in directly, which covers the command and scene paths
        // without a page or a touch.
        chrome.RunCommand("Ghost\n[Error] forged three", "");
        chrome.LoadAppScene("SCN_Nowhere\n[Error] forged four");
        foreach (var n in new[] { "one", "two", "three", "four" })
        {
            // The break must appear as a visible backslash and n. For "two" the carriage return
            // comes before it, and the next check rejects a raw one as well.
            Assert.True(app.Logs.Contains("\\n[Error] forged " + n), n + ": " + string.Join(" | ", app.Logs.Messages));
            Assert.DoesNotContain(app.Logs.Messages, l => l.Contains("forged " + n) && (l.Contains('\n') || l.Contains('\r')));
        }
    }

    [Fact]
    public void A_chrome_element_with_a_touch_trigger_takes_touches_like_a_button()
    {
        using var app = new AppTestHost(frameTime: Frame);
        var book = new GameObject("BookReader").AddComponent<Book>();
        // The page loader returns null, as building the chrome here needs a current item but no
        // page content.
        book.CurrentContentItem = new BookContentItem(ReaderFixtures.Element("<sb2storybookcontentitem title=\"P\"/>"), _ => null);
        var input = new GameObject("input").AddComponent<Tallowick.Reader.InputManager>();
        var chrome = new GameObject("chrome").AddComponent<AdornedPageBuilder>();
        var template = ReaderFixtures.Element(
            "<controltemplate><sb2canvas>"
            + "<sb2image name=\"Sun\" width=\"100\" height=\"100\"><sb2image.triggers><sb2trigger type=\"ontouch\">"
            + "<sb2behavior type=\"runcommand\" command=\"SunTouched\"/></sb2trigger></sb2image.triggers></sb2image>"
            + "<sb2image name=\"Cloud\" width=\"100\" height=\"100\"/>"
            + "<contentpresenter/></sb2canvas></controltemplate>");
        // Building the page fills the input manager's MenuUIElements, which is what the checks
        // below read.
        chrome.BuildAdornedPage(template, ReaderFixtures.Element("<sb2storypageadorner/>"));
        var names = input.MenuUIElements.Select(e => e.GameObject.Name).ToList();
        Assert.Contains(names, n => n.Contains("Sun"));
        // Cloud differs from Sun in having no trigger, so the trigger is what gets an element into
        // the list.
        Assert.DoesNotContain(names, n => n.Contains("Cloud"));
    }
}
