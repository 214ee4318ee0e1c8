/*
 * Checks triggers and behaviours on small pages assembled from markup strings. Most cases are rows
 * in Pages, each with a script that one theory reads step by step, acting on elements by name and
 * comparing visibility, opacity or transform. Two separate tests cover screen events with
 * navigation direction, and the handling of malformed attributes. Time moves in fixed frames of
 * 1/16 s, and taps and signals are delivered inside a frame's update through InFrame, so frame
 * counts decide what a check sees. BuildPage needs a running AppTestHost, which each test creates
 * first.
 */
using System.Globalization;
using System.Numerics;
using Tallowick.Reader;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Reader;

/// <summary>Small pages whose triggers and behaviours are driven by a script of taps, signals and time.</summary>
public class TriggerBehaviorTests
{
    // 1/16 s frames: every duration below is a whole number of frames, so sampled values are exact.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// The attrs text goes into the tag as it is, so callers supply their own quotes. The triggers
    /// element is written only when there is something to put into it.
    /// </summary>
    private static string Img(string name, string attrs = "", string triggers = "") =>
        $"<sb2image name=\"{name}\" width=\"100\" height=\"100\" {attrs}>" + (triggers.Length > 0 ? $"<sb2image.triggers>{triggers}</sb2image.triggers>" : "") + "</sb2image>";

    /// <summary>
    /// Wraps behaviours in a trigger that fires on touch; attrs carries extras such as a name,
    /// startsactive or multitrigger.
    /// </summary>
    private static string OnTouch(string behaviours, string attrs = "") => $"<sb2trigger type=\"ontouch\" {attrs}>{behaviours}</sb2trigger>";

    /// <summary>
    /// Puts the elements on a canvas of 1024 by 768 with a camera of its own. A caller that passes
    /// no screens gets a single screen named A, so most rows need not mention screens at all.
    /// </summary>
    internal static StoryPageBuilder BuildPage(string elements, string screens = "")
    {
        var camObject = new GameObject("cam") { Tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        var page = new GameObject("page").AddComponent<StoryPageBuilder>();
        page.PageCamera = cam;
        if (screens.Length == 0) screens = "<sb2storyscreen name=\"A\" width=\"1024\" height=\"768\"><sb2canvas/></sb2storyscreen>";
        page.BuildStoryPage(ReaderFixtures.Element(
            $"<sb2storypage><sb2storypage.sb2storyscreens>{screens}</sb2storypage.sb2storyscreens><sb2canvas width=\"1024\" height=\"768\">{elements}</sb2canvas></sb2storypage>"));
        // A static call that is not tied to this page. It comes after the build, when the page's
        // behaviours exist, and before any test fires a trigger.
        StoryPageBuilder.PrepareBehaviors();
        return page;
    }

    /// <summary>
    /// Each row holds a description, the page's elements and a script whose steps are separated by
    /// semicolons. In the row on motion layers, the finished translate gives 100,-50 and the bob,
    /// at its lowest point after 1 s, adds 0,-20, which makes 100,-70. The scales 2 and 1.5
    /// multiply to 3, and a quarter turn reads -90. One second later the bob is back at rest and
    /// only the translate's 100,-50 remains.
    /// </summary>
    public static TheoryData<string, string, string> Pages => new()
    {
        {
            "cycle over a blank slot",
            Img("A", "visibility=\"false\"") + Img("B", "visibility=\"false\"")
                + Img("Cycler", triggers: OnTouch("<sb2behavior type=\"cycleelements\" targets=\"A, blank, B\"/>")),
            "tap Cycler; A shown; B hidden; tap Cycler; A hidden; B hidden; tap Cycler; A hidden; B shown; tap Cycler; A shown; B hidden"
        },
        {
            "multitrigger once,3 runs from the third firing on",
            Img("A", "visibility=\"false\"") + Img("B", "visibility=\"false\"")
                + Img("Drum", triggers: OnTouch("<sb2behavior type=\"cycleelements\" targets=\"A,B\"/>", "multitrigger=\"once,3\"")),
            "tap Drum; tap Drum; A hidden; B hidden; tap Drum; A shown; tap Drum; B shown; A hidden"
        },
        {
            "multitrigger repeat,3 runs on every third firing",
            Img("A", "visibility=\"false\"") + Img("B", "visibility=\"false\"")
                + Img("Drum", triggers: OnTouch("<sb2behavior type=\"cycleelements\" targets=\"A,B\"/>", "multitrigger=\"Repeat,3\"")),
            "tap Drum; tap Drum; tap Drum; A shown; tap Drum; tap Drum; A shown; B hidden; tap Drum; B shown"
        },
        {
            "a rock swings to -30, over to +22.5 and back to rest in 0.5 s",
            Img("Boat", triggers: OnTouch("<sb2behavior type=\"rock\" angle=\"30\" name=\"sway\"/>")),
            "tap Boat; wait 0.125; Boat rot -30; wait 0.25; Boat rot 22.5; playing sway; wait 0.125; Boat rot 0; finished sway"
        },
        {
            "an endless rock stops at rest on a latched stop",
            Img("Boat", triggers: "<sb2trigger type=\"constant\"><sb2behavior type=\"rock\" name=\"sway\" repeat=\"forward,0\"/></sb2trigger>")
                + Img("Anchor", triggers: OnTouch("<sb2behavior type=\"stopbehavior\" targets=\"sway\" stopcommand=\"latched\"/>")),
            "wait 1.1875; Boat rot -30; playing sway; tap Anchor; wait 0.5; Boat rot 0; finished sway; log Stopping"
        },
        {
            "a trigger that starts inactive works once activated",
            Img("Door", "visibility=\"false\"")
                + Img("Knob", triggers: OnTouch("<sb2behavior type=\"activateelement\" target=\"Door\"/>", "name=\"open\" startsactive=\"false\""))
                + Img("Key", triggers: OnTouch("<sb2behavior type=\"activatetrigger\" target=\"open\"/>")),
            "tap Knob; Door hidden; tap Key; log - Activating Target: open; tap Knob; Door shown"
        },
        {
            "a duration hides the shown element again",
            Img("Star", "visibility=\"false\"") + Img("Wand", triggers: OnTouch("<sb2behavior type=\"activateelement\" target=\"Star\" duration=\"1\"/>")),
            "tap Wand; Star shown; wait 0.5; Star shown; wait 0.625; Star hidden"
        },
        {
            "with the execute-immediately switch on, a timed show ends hidden at once",
            Img("Star", "visibility=\"false\"") + Img("Wand", triggers: OnTouch("<sb2behavior type=\"activateelement\" target=\"Star\" duration=\"1\"/>")),
            "fast on; tap Wand; fast off; Star hidden"
        },
        {
            "a timed deactivation of a trigger switches it back on",
            Img("Bell", "visibility=\"false\"")
                + Img("Rope", triggers: OnTouch("<sb2behavior type=\"cycleelements\" targets=\"Bell,blank\"/>", "name=\"ring\""))
                + Img("Hush", triggers: OnTouch("<sb2behavior type=\"deactivatetrigger\" target=\"ring\" duration=\"1\"/>")),
            "tap Hush; tap Rope; Bell hidden; wait 1.125; tap Rope; Bell shown"
        },
        {
            "motion layers combine: moves add, scales multiply, turns add",
            Img("Kite", triggers: OnTouch(
                "<sb2behavior type=\"translate\" offset=\"100,50\" direction=\"to\" duration=\"0.5\"/>"
                + "<sb2behavior type=\"scale\" initialscale=\"1,1\" targetscale=\"2,2\" duration=\"0.5\"/>"
                + "<sb2behavior type=\"scale\" initialscale=\"1,1\" targetscale=\"1.5,1.5\" duration=\"0.5\"/>"
                + "<sb2behavior type=\"spin\" spincount=\"0.25\" duration=\"0.5\"/>"
                + "<sb2behavior type=\"bob\" offset=\"0,-20\" duration=\"2\"/>")),
            "tap Kite; wait 1; Kite pos 100,-70; Kite scale 3,3; Kite rot -90; wait 1; Kite pos 100,-50"
        },
        {
            "a signal opens the door",
            Img("Door", "visibility=\"false\"", "<sb2trigger type=\"onsignal\" signal=\"knock\"><sb2behavior type=\"activateelement\" target=\"Door\"/></sb2trigger>"
                    + "<sb2trigger type=\"onsignal\" signal=\"Knock\"><sb2behavior type=\"deactivateelement\" target=\"Door\"/></sb2trigger>")
                + Img("Bell", triggers: OnTouch("<sb2behavior type=\"sendsignal\" signal=\"knock\"/>")),
            "tap Bell; Door shown; log Bell - Sending signal: knock"
        },
        {
            "an on-complete chain fires once every behaviour has finished",
            Img("A", "visibility=\"false\"") + Img("B", "visibility=\"false\"")
                + Img("Go", triggers: "<sb2trigger type=\"ontouch\"><sb2behavior type=\"activateelement\" target=\"A\" duration=\"0.5\"/>"
                    + "<sb2trigger.oncomplete><sb2behavior type=\"activateelement\" target=\"B\"/></sb2trigger.oncomplete></sb2trigger>"),
            "tap Go; A shown; B hidden; wait 0.625; A hidden; B shown"
        },
        {
            "a fade to 0 hides its element at the end",
            Img("Ghost", triggers: OnTouch("<sb2behavior type=\"fade\" initialalpha=\"1\" targetalpha=\"0\" duration=\"0.5\"/>")),
            "tap Ghost; wait 0.25; Ghost opacity 0.5; Ghost shown; wait 0.375; Ghost opacity 0; Ghost hidden"
        },
        {
            "a fade to 1 shows a hidden element and its hidden parent first",
            "<sb2canvas name=\"Box\" visibility=\"false\">" + Img("Moon", "visibility=\"false\"") + "</sb2canvas>"
                + Img("Night", triggers: "<sb2trigger type=\"ontouch\"><sb2behavior type=\"fade\" initialalpha=\"0\" targetalpha=\"1\" duration=\"0.5\"/></sb2trigger>")
                + Img("Lamp", triggers: OnTouch("<sb2behavior type=\"activateelement\" target=\"Box\"/>")),
            "Night hidden; tap Night; Night shown; Night opacity 0; wait 0.625; Night opacity 1"
        },
        {
            "a bob goes 20 down and back in 2 s",
            Img("Bee", triggers: OnTouch("<sb2behavior type=\"bob\"/>")),
            "tap Bee; wait 1; Bee pos 0,-20; wait 1; Bee pos 0,0"
        },
        {
            "a pulse peaks 10 % wider and 20 % shorter at 1.25 s",
            Img("Heart", triggers: OnTouch("<sb2behavior type=\"pulse\"/>")),
            "tap Heart; wait 1.25; Heart scale 1.1,0.8; wait 1.25; Heart scale 1,1"
        },
        {
            "a translate from an offset waits there and moves in",
            Img("Car", triggers: OnTouch("<sb2behavior type=\"translate\" offset=\"0,100\" duration=\"1\"/>")),
            "Car pos 0,-100; tap Car; wait 0.5; Car pos 0,-75; wait 0.5; Car pos 0,0"
        },
        {
            "a non-restartable behaviour ignores a second firing while it plays; a restartable one starts over",
            Img("Top", triggers: OnTouch("<sb2behavior type=\"spin\" name=\"top\" duration=\"1\" spinease=\"false\" spincount=\"0.5\"/>"))
                + Img("Toy", triggers: OnTouch("<sb2behavior type=\"spin\" name=\"toy\" duration=\"1\" spinease=\"false\" spincount=\"0.5\" restartable=\"true\"/>")),
            // The second tap comes 9 frames in: the plain spin ignores it and ends on time; the restartable one starts
            // another half turn from where it is (-90 - 180 * 7/16 after 7 more frames).
            "tap Top; wait 0.5; tap Top; wait 0.4375; Top rot 180; finished top; tap Toy; wait 0.5; tap Toy; wait 0.4375; Toy rot -168.75; playing toy"
        },
        {
            "an idle trigger fires once after its time on screen",
            Img("Owl", "visibility=\"false\"") + Img("Tree", triggers: "<sb2trigger type=\"inactivity\" time=\"0.5\"><sb2behavior type=\"cycleelements\" targets=\"Owl,blank\"/></sb2trigger>"),
            "wait 0.375; Owl hidden; wait 0.25; Owl shown; wait 1; Owl shown"
        },
        {
            "a query trigger applies its setter while the chrome's query holds and undoes it when it does not",
            Img("Hint", "visibility=\"false\"", "<querytrigger query=\"Test.Ready\" value=\"True\"><setter targetname=\"Hint\" property=\"Visibility\" value=\"Visible\"/></querytrigger>")
                + Img("Arrow", triggers: "<querytrigger query=\"Test.Ready\" value=\"false\"><setter targetname=\"Arrow\" property=\"margin\" value=\"10,0,0,0\"/></querytrigger>"),
            "wait 0.0625; Hint hidden; Arrow pos 10,0; ready on; wait 0.0625; Hint shown; Arrow pos 0,0; ready off; wait 0.0625; Hint hidden"
        },
        {
            "a pressed trigger sets a margin while the button is held and undoes it on release",
            Img("Key", triggers: "<trigger property=\"IsPressed\"><setter targetname=\"Key\" property=\"Margin\" value=\"0,8,0,0\"/></trigger>"),
            "press Key; Key pos 0,-8; release Key; Key pos 0,0; press Key; Key pos 0,-8"
        },
        {
            "a timed cycle shows each element in turn, as often as repeated, and leaves the last one shown",
            Img("A", "visibility=\"false\"") + Img("B", "visibility=\"false\"") + Img("C", "visibility=\"false\"")
                + Img("Wheel", triggers: OnTouch("<sb2behavior type=\"cycleelements\" name=\"turn\" targets=\"A,B,C\" duration=\"3\" repeat=\"forward,2\"/>")),
            "tap Wheel; A shown; wait 1; B shown; A hidden; wait 1; C shown; B hidden; wait 1; A shown; C hidden; wait 2; C shown; playing turn; wait 1; finished turn; C shown; A hidden"
        },
        {
            "a second fade on the element stops the first where it is and fades on from there",
            Img("Ghost", triggers: OnTouch("<sb2behavior type=\"fade\" name=\"out\" initialalpha=\"1\" targetalpha=\"0\" duration=\"1\"/>")
                + "<sb2trigger type=\"onsignal\" signal=\"back\"><sb2behavior type=\"fade\" name=\"in\" initialalpha=\"existing\" targetalpha=\"1\" duration=\"0.5\"/></sb2trigger>"),
            "tap Ghost; wait 0.5; Ghost opacity 0.5; signal back; finished out; playing in; Ghost opacity 0.5; wait 0.5; Ghost opacity 1; finished in"
        },
        {
            "a stop in time lets an endless rock run for its own duration more",
            Img("Boat", triggers: "<sb2trigger type=\"constant\"><sb2behavior type=\"rock\" name=\"sway\" repeat=\"forward,0\"/></sb2trigger>")
                + Img("Anchor", triggers: OnTouch("<sb2behavior type=\"stopbehavior\" targets=\"sway\" stopcommand=\"Time\"/>")),
            "wait 0.25; tap Anchor; wait 0.4375; playing sway; wait 0.0625; finished sway"
        },
        {
            "inert behaviours only log",
            Img("Box", triggers: OnTouch("<sb2behavior type=\"toggleelement\"/><sb2behavior type=\"toggletrigger\"/><sb2behavior type=\"particleemitter\"/><sb2behavior type=\"nosuchthing\"/>")),
            "tap Box; log Toggling Element; log Toggling Trigger; log Particle emitting"
        },
    };

    /// <summary>
    /// Plays one row of Pages. The description takes no part in the run; it names the row in test
    /// output and in the exceptions thrown for a script mistake.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_runs_its_triggers_and_behaviours(string what, string elements, string script)
    {
        using var app = new AppTestHost(frameTime: Frame);
        var ready = false;
        // The query is registered before the page is built. Its lambda captures the local variable
        // itself, so a later ready step changes what the next evaluation returns without
        // registering anything again.
        var chrome = new GameObject("chrome").AddComponent<AdornedPageBuilder>();
        chrome.QueryMethods["Test.Ready"] = () => ready;
        var page = BuildPage(elements);
        app.Step(); // the first frame has no frame time
        // Throws with the row's description instead of returning null, so a misspelt name in a
        // script is reported as such and not as a null reference.
        UIElement E(string name) => page.GetUIElement(name) ?? throw new InvalidOperationException(what + ": no element " + name);
        // Looks behaviours up by their name attribute, so a row can use playing and finished only
        // for behaviours it has named.
        Behavior B(string name) => page.FindNamedBehavior(name) ?? throw new InvalidOperationException(what + ": no behaviour " + name);
        // ExecuteImmediately is static and would outlive this page. The finally block resets it
        // even when a check fails between fast on and fast off; otherwise later tests would run
        // with the switch still on.
        try
        {
            foreach (var raw in script.Split(';'))
            {
                var step = raw.Trim();
                // The split stops at three words, which covers a subject, a check and its value,
                // as in Boat rot -30.
                var words = step.Split(' ', 3);
                // Commands are tried first and go on to the next step; whatever is left is read as
                // an element name followed by a check. An element named exactly like a command, in
                // lower case, could therefore not be checked. The rows use capitals for elements,
                // so the behaviour top and the element Top do not collide.
                switch (words[0])
                {
                    // A tap uses up one frame of its own. For a behaviour already playing that
                    // frame counts as well: a tap after a wait of 0.5 s falls into the ninth
                    // frame, not the eighth.
                    case "tap": InFrame(app, () => E(words[1]).OnTouch(Vector2.Zero)); continue;
                    // Turns seconds into frames: 0.4375 / 0.0625 is 7 and 1.1875 / 0.0625 is 19.
                    // Waits should be multiples of 1/16 s, as anything else is rounded to the
                    // nearest frame.
                    case "wait": app.Step((int)MathF.Round(float.Parse(words[1], CultureInfo.InvariantCulture) / Frame)); continue;
                    case "fast": Behavior.ExecuteImmediately = words[1] == "on"; continue;
                    case "ready": ready = words[1] == "on"; continue;
                    // Press and release call the element directly and use no frame, so the check
                    // that follows sees the setter's effect at once.
                    case "press": E(words[1]).OnBeingPressed(); continue;
                    // Delivered inside a frame like a tap, and so it also takes one frame.
                    case "signal": InFrame(app, () => page.BroadcastSignal(words[1])); continue;
                    case "release": E(words[1]).OnBeingPressedEnd(); continue;
                    // Messages contain spaces, so the text is cut from the whole step after the
                    // four characters of the command and its space, not taken from the split
                    // words. A message with a semicolon could not be written in a script.
                    case "log": Assert.True(app.Logs.Contains(step[4..]), step); continue;
                    case "playing": Assert.True(B(words[1]).IsPlaying, step); continue;
                    // Both flags are checked: a behaviour counts as finished only when it has
                    // ended and is not playing again.
                    case "finished": Assert.True(B(words[1]).IsFinished && !B(words[1]).IsPlaying, step); continue;
                }
                var e = E(words[0]);
                switch (words[1])
                {
                    case "shown": Assert.True(e.Visibility, step); break;
                    case "hidden": Assert.False(e.Visibility, step); break;
                    case "opacity": Assert.Equal(float.Parse(words[2], CultureInfo.InvariantCulture), e.Opacity, 3); break;
                    case "rot":
                        // Brings the angle into the range from 0 up to 360 for comparison with the
                        // Euler angle. The remainder keeps the sign in C#, hence the added 360:
                        // -30 becomes 330, -168.75 becomes 191.25, and 180 stays as it is.
                        var expected = (float.Parse(words[2], CultureInfo.InvariantCulture) % 360 + 360) % 360;
                        var actual = e.Transform.LocalEulerAngles.Z;
                        // The second half accepts values on either side of the wrap: an expected 0
                        // and an actual 359.995 differ by 359.995, which is within 0.01 of a full
                        // turn.
                        Assert.True(MathF.Abs(expected - actual) < 0.01f || MathF.Abs(MathF.Abs(expected - actual) - 360) < 0.01f, $"{step}: {actual}");
                        break;
                    case "pos":
                        var p = Pair(words[2]);
                        // Measured from the element's initial position, so scripts state offsets
                        // and not places on the page. Here y grows upwards: a top margin of 8
                        // moves the element down and is written 0,-8.
                        var d = e.Transform.LocalPosition - e.InitTransform.position;
                        Assert.True(Vector2.Distance(p, new Vector2(d.X, d.Y)) < 0.01f, $"{step}: {d}");
                        break;
                    case "scale":
                        var s = Pair(words[2]);
                        // Unlike the position, the scale is compared as it stands, so 1,1 means
                        // the unscaled element.
                        var ls = e.Transform.LocalScale;
                        Assert.True(Vector2.Distance(s, new Vector2(ls.X, ls.Y)) < 0.001f, $"{step}: {ls}");
                        break;
                    // A misspelt check throws instead of being skipped; otherwise a row could pass
                    // without testing what it says.
                    default: throw new InvalidOperationException(what + ": unknown step " + step);
                }
            }
        }
        finally { Behavior.ExecuteImmediately = false; }
    }

    /// <summary>
    /// Walks from A to B and back to A, so that the same screen is entered once going forward and
    /// once in reverse. Triggers filtered by screen, by direction and by transition can then be
    /// told apart on one page.
    /// </summary>
    [Fact]
    public void Screen_events_fire_by_screen_and_direction_and_a_transition_runs_backwards_on_the_way_back()
    {
        using var app = new AppTestHost(frameTime: Frame);
        // The book supplies the navigation direction that the triggers filter on, and it is
        // created before the page is built.
        var book = new GameObject("book").AddComponent<Book>();
        const string screens = """
            <sb2storyscreen name="A" canvas.left="0" width="1024" height="768" nexttransitionduration="0.25"><sb2canvas/></sb2storyscreen>
            <sb2storyscreen name="B" canvas.left="1024" width="1024" height="768" nexttransitionduration="0.25"><sb2canvas>
              <sb2image name="Sign" width="10" height="10"><sb2image.triggers>
                <sb2trigger type="onsignal" signal="wave"><sb2behavior type="cycleelements" targets="Flag"/></sb2trigger>
              </sb2image.triggers></sb2image>
            </sb2canvas></sb2storyscreen>
            """;
        var page = BuildPage(
            Img("Flag", "visibility=\"false\"")
            + Img("Back", "visibility=\"false\"") + Img("Any", "visibility=\"false\"")
            + Img("Kite", triggers:
                "<sb2trigger type=\"onscreentransition\" from=\"A\" to=\"B\"><sb2behavior type=\"translate\" offset=\"100,0\" direction=\"to\" duration=\"0.25\"/></sb2trigger>"
                + "<sb2trigger type=\"onbeginscreen\" storyscreen=\"A\" direction=\"Reverse\"><sb2behavior type=\"activateelement\" target=\"Back\"/></sb2trigger>"
                + "<sb2trigger type=\"onbeginscreen\" storyscreen=\"ANY\"><sb2behavior type=\"cycleelements\" targets=\"Any,blank\"/></sb2trigger>"),
            screens);
        var kite = page.GetUIElement("Kite")!;
        app.Step();
        // The direction is set by hand before the switch, because the reverse-only trigger on
        // screen A must stay quiet now and fire when A is entered again at the end.
        book.NavDirection = DirectionType.Forward;
        page.SwitchToStoryScreen(0);
        Assert.True(app.Host.StepUntil(() => !page.IsInTransitionProcess, 100));
        Assert.True(page.GetUIElement("Any")!.Visibility, "'any' matches the first screen");
        Assert.False(page.GetUIElement("Back")!.Visibility, "a reverse-only trigger ignores forward navigation");

        page.NextStoryScreen();
        Assert.True(app.Host.StepUntil(() => !page.IsInTransitionProcess, 100));
        // Eight frames are 0.5 s, twice the translate's 0.25 s, so the kite has come to rest
        // before it is measured.
        app.Step(8);
        Assert.Equal(100f, kite.Transform.LocalPosition.X - kite.InitTransform.position.X, 2);
        // The cycle alternates between the element and a blank slot: its first firing shows Any
        // and its second hides it. A hidden Any therefore proves that the trigger fired a second
        // time and is not a sign that it failed.
        Assert.False(page.GetUIElement("Any")!.Visibility, "'any' fires again on the second screen");

        // A signal reaches the screens' canvases too.
        page.BroadcastSignal("wave");
        // The listening trigger sits on Sign in screen B's canvas while Flag is on the page's own
        // canvas, so the signal has to go down into the screen and the target name has to be found
        // outside it.
        Assert.True(page.GetUIElement("Flag")!.Visibility);

        book.NavDirection = DirectionType.Reverse;
        page.PrevStoryScreen();
        Assert.True(app.Host.StepUntil(() => !page.IsInTransitionProcess, 100));
        app.Step(8);
        // No trigger is written for the way from B to A. The one from A to B runs backwards, which
        // takes the offset from 100 back to 0.
        Assert.Equal(0f, kite.Transform.LocalPosition.X - kite.InitTransform.position.X, 2);
        Assert.True(page.GetUIElement("Back")!.Visibility, "entered after a backward navigation");
    }

    /// <summary>
    /// Mixes malformed attributes with valid ones on a single page, to show that one bad behaviour
    /// stops neither the build nor its neighbours.
    /// </summary>
    [Fact]
    public void Attribute_errors_are_logged_and_defaults_kept()
    {
        using var app = new AppTestHost(frameTime: Frame);
        var page = BuildPage(Img("X", triggers: OnTouch(
            "<sb2behavior type=\"rock\" name=\"r\" repeat=\"3\"/>"
            + "<sb2behavior type=\"spin\" name=\"s\" repeat=\"reverse,3\" delay=\"1:30\"/>"
            + "<sb2behavior type=\"activateelement\"/>"
            + "<sb2behavior type=\"scale\" targetscale=\"2\"/>"
            + "<sb2behavior type=\"fade\" targetalpha=\"half\"/>"))
            + "<sb2image name=\"Y\"><sb2image.triggers><querytrigger query=\"No.Such.Query\"/></sb2image.triggers></sb2image>");
        var rock = (Rock)page.FindNamedBehavior("r")!;
        var spin = (Spin)page.FindNamedBehavior("s")!;
        // A repeat of 3 without a direction is rejected and logged, so the count stays at 1. The
        // angle was not given and keeps its default of 30.
        Assert.Equal(1, rock.Repetitions);
        Assert.Equal(30f, rock.Angle);
        Assert.Equal(0.5f, rock.Duration);
        // This behaviour is well formed: reverse,3 gives both direction and count, and the delay
        // 1:30 is read as minutes and seconds, 60 + 30 = 90.
        Assert.Equal((Behavior.RepeatDirection.Reverse, 3, 90f), (spin.RepeatDir, spin.Repetitions, spin.Delay));
        // Only fragments are compared. Most begin with the end of a type name, which ties each
        // message to the behaviour that caused it.
        foreach (var message in new[]
                 {
                     "Tallowick.Reader.Rock), Invalid 'repeat' attribute!", "Rock), Invalid or missing 'angle' attribute!",
                     "ActivateElement), Invalid or missing 'target' attribute!", "Scale), Missing 'InitialScale' attribute!",
                     "Scale), Invalid 'TargetScale' attribute!", "Fade), Invalid 'targetAlpha' attribute value!",
                     "invalid Query attribute!!!", "Y: Invalid queries in query trigger!!!",
                 })
            Assert.True(app.Logs.Contains(message), message);
        // The trigger with the unknown query is left out of the element's list, while the element
        // itself is still built and can be found.
        Assert.Empty(page.GetUIElement("Y")!.QueryTriggers);
    }

    /// <summary>Runs the action inside the next frame's update, as a touch arrives.</summary>
    internal static void InFrame(AppTestHost app, Action action)
    {
        // The runner is a new object for each call, so it cannot carry an action over from an
        // earlier frame.
        var runner = new GameObject("frame action").AddComponent<FrameAction>();
        runner.Action = action;
        app.Step();
        // FrameAction clears the field as it runs, so null here proves that the single step above
        // did reach the action.
        Assert.Null(runner.Action);
        // Removes the runner so that repeated taps do not pile up objects in the scene.
        EngineObject.Destroy(runner.GameObject);
    }

    /// <summary>
    /// Holds one action and runs it in the first update that finds it set; later updates do nothing
    /// until a new one is assigned.
    /// </summary>
    private sealed class FrameAction : Behaviour
    {
        public Action? Action;

        protected override void Update()
        {
            // The field is cleared before the call, so the action runs once even if it throws or
            // leads to another update.
            var a = Action;
            Action = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// Reads a script value such as 1.1,0.8. The comma separates x from y, so the invariant culture
    /// is needed to keep the point as the decimal sign on any machine.
    /// </summary>
    private static Vector2 Pair(string text)
    {
        var p = text.Split(',');
        return new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
    }
}
