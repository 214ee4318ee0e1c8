/*
 * Works the birth year gate as a grown-up would: a test opens it through the service, presses its
 * keys, and reads the panel's state and the answers collected by the callback. The fourth digit
 * starts the check. A wrong year costs one of three attempts and shakes the panel, the third one
 * answers "fail", and a right year answers "success". Booted pins the current year, so the years
 * typed here keep the same ages.
 */
using Tallowick.AgeGate;
using Tallowick.Core;
using Velk.Core.UI;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class BirthYearGateTests
{
    /// <summary>
    /// With the year pinned to 2031, 1980 counts as 51 and 2020 as 11 whatever the clock says.
    /// </summary>
    private static AppTestHost Booted()
    {
        var app = new AppTestHost();
        app.Boot();
        app.Step();
        Velk.AgeGate.CurrentYear = static () => 2031;
        return app;
    }

    /// <summary>
    /// Gate and View are looked up on each use, so they belong to the host of the running test. The
    /// tests read View after the gate has been shown.
    /// </summary>
    private static IAgeGateService Gate => ServiceContainer.GetService<IAgeGateService>()!;
    private static BirthYearGateView View => AgeGateHandler.Instance.AgeGateObject!.GetComponent<BirthYearGateView>()!;

    private static void Type(string digits)
    {
        // Subtracting '0' turns a digit character into its number: '7' gives 7. The text must
        // therefore hold digits alone.
        foreach (var c in digits) View.Key(c - '0').Press();
    }

    /// <summary>
    /// The age is the plain difference of the years, with no regard to birthdays: 2031 - 2013 = 18
    /// passes and 2031 - 2014 = 17 does not. Both ends of the range are included.
    /// </summary>
    [Theory]
    [InlineData(2013, true)]  // 18
    [InlineData(1932, true)]  // 99
    [InlineData(2014, false)] // 17
    [InlineData(1931, false)] // 100
    [InlineData(2032, false)] // not born yet
    [InlineData(2031, false)]
    public void Only_ages_18_to_99_pass(int year, bool adult) => Assert.Equal(adult, Velk.AgeGate.IsAdultYear(year, 2031));

    [Fact]
    public void The_keys_fill_the_places_and_delete_clears_only_the_last_one()
    {
        using var app = Booted();
        Gate.ShowAgeGate(_ => { });
        var gate = PlatformTestKit.Panel;
        var places = gate.yearInputText!;
        Assert.Equal("_ _ _ _", places.Text);
        View.DeleteKey!.Press(); // nothing to delete
        Assert.Equal(("____", 0), (gate.YearInput, gate.InputPosition));

        Type("198");
        Assert.Equal("1 9 8 _", places.Text);
        View.DeleteKey.Press();
        // InputPosition counts the filled places: three digits less one leaves 2, and the freed
        // place is an underscore again.
        Assert.Equal(("19__", 2), (gate.YearInput, gate.InputPosition));
        Assert.Equal("1 9 _ _", places.Text);
        Type("75");
        Assert.Equal("1975", gate.YearInput);
        View.DeleteKey.Press(); // four places filled: the year is being checked
        Assert.Equal("1975", gate.YearInput);
    }

    [Fact]
    public void A_wrong_year_shakes_the_panel_and_ignores_keys_until_the_shake_ends()
    {
        using var app = Booted();
        var results = new List<string>();
        Gate.ShowAgeGate(results.Add);
        var gate = PlatformTestKit.Panel;
        var panel = gate.ageGatePanel!;
        // Kept before the shake starts, since the panel must come back to exactly this place.
        var rest = panel.LocalPosition;
        Type("2020");
        Assert.True(gate.IsShaking);
        Assert.Equal(2, gate.AttemptsRemaining);
        app.Step(3);
        Assert.NotEqual(rest, panel.LocalPosition);
        Type("1"); // ignored while shaking
        Assert.Equal("2020", gate.YearInput);

        // The extra tenth of a second carries the test past the last frame of the shake; typing
        // sooner would be ignored.
        app.Host.StepSeconds(Velk.AgeGate.ShakeDuration + 0.1f);
        Assert.False(gate.IsShaking);
        Assert.Equal(rest, panel.LocalPosition);
        Assert.Equal(("____", 0), (gate.YearInput, gate.InputPosition));

        // Two wrong years, then a right one, pass.
        Type("2030");
        app.Host.StepSeconds(Velk.AgeGate.ShakeDuration + 0.1f);
        // This is the third and last attempt. The list below holds "success" alone, so the two
        // wrong years before it gave no answer.
        Type("1980");
        app.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "success" }, results);
    }

    [Fact]
    public void The_third_wrong_year_fails_once_and_a_new_showing_has_three_attempts_again()
    {
        using var app = Booted();
        var results = new List<string>();
        Gate.ShowAgeGate(results.Add);
        PlatformTestKit.FailGate(app);
        // A further second shows that no second "fail" follows.
        app.Host.StepSeconds(1);
        Assert.Equal(new[] { "fail" }, results);
        Assert.False(PlatformTestKit.Panel.IsShown);

        Assert.True(Gate.ShowAgeGate(results.Add));
        Assert.Equal((3, "____"), (PlatformTestKit.Panel.AttemptsRemaining, PlatformTestKit.Panel.YearInput));
    }

    [Fact]
    public void Closing_without_an_answer_is_a_refusal_so_the_caller_can_ask_again()
    {
        using var app = Booted();
        var results = new List<string>();
        Gate.ShowAgeGate(results.Add);
        // Two digits are left standing, so the next showing has to clear a half-typed year as
        // well.
        Type("19");
        View.CloseButton!.Press();
        Assert.Equal(new[] { "fail" }, results);
        Assert.False(PlatformTestKit.Panel.IsShown);
        Assert.False(AgeGateHandler.Instance.IsOpen);
        Assert.True(Gate.ShowAgeGate(results.Add));
        Assert.Equal("____", PlatformTestKit.Panel.YearInput);
    }

    [Fact]
    public void The_gate_takes_the_colours_of_its_properties()
    {
        using var app = Booted();
        var props = Gate.Properties;
        // Red and blue differ, so swapping the two texts would be noticed.
        props.DashColor = new System.Numerics.Vector4(1, 0, 0, 1);
        props.FinePrintColor = new System.Numerics.Vector4(0, 0, 1, 1);
        PlatformTestKit.Panel.SetProperties(props);
        Assert.Equal(new Color(1, 0, 0, 1), PlatformTestKit.Panel.yearInputText!.Color);
        Assert.Equal(new Color(0, 0, 1, 1), PlatformTestKit.Panel.finePrintText!.Color);
    }
}
