/*
 * Pins down how launch arguments are parsed and the exact shape of the messages for bad ones.
 * Parse either returns the filled options or throws a CommandLineException whose one-line message
 * names the offending argument. Help text is checked against the option table itself, so a new
 * option has to appear there too. Screenshot folders are checked by a separate call on the parsed
 * options, before a run.
 */
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Launch;

public class CommandLineTests
{
    [Fact]
    public void OptionsLandInTheirPlaces_InBothSpellingsOfAValue()
    {
        // Values come both as "--name=value" and as a separate argument, and the "-4" after --seed
        // must be read as a value although it starts with a dash.
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--frames=12", "--dt", "0.05", "--window", "800X600", "--seed", "-4", "--dpi", "160",
            "--config", "A.B=x=y", "--config=A.B=z", "--screenshot", "out/a@b.png@7", "--safe-area", "0,10,800,580", "wumblet://open",
        });
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(0.05f, o.FrameTime);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(-4, o.Seed);
        Assert.Equal(160f, o.Dpi);
        // A repeated key is resolved to its last value, while ConfigOverrides keeps the entries in
        // the order given.
        Assert.Equal("z", o.ConfigOverride("A.B"));
        // The split is at the first '=', so "A.B=x=y" gives the key A.B and the value "x=y".
        Assert.Equal("x=y", o.ConfigOverrides[0].Value);
        Assert.Equal(("out/a@b.png", 7), o.Screenshots.Single());
        Assert.Equal(new System.Drawing.RectangleF(0, 10, 800, 580), o.SafeArea);
        Assert.Equal("wumblet://open", o.Links.Single());
    }

    [Theory]
    [InlineData("--frame", "--frames")]
    [InlineData("--framess", "--frames")]
    [InlineData("--fulscreen", "--fullscreen")]
    [InlineData("--screenshots", "--screenshot")]
    [InlineData("--persistent", "--persistent-dir")]
    [InlineData("--bogus", null)]
    [InlineData("-x", null)]
    public void AnUnknownOptionIsNamedWithTheNearestKnownOne(string option, string? nearest)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { option, "600" }));
        // Some suggestion is always expected here; where nearest is null, which option gets
        // suggested is left open.
        Assert.StartsWith($"unknown option '{option}' (did you mean --", e.Message);
        if (nearest is not null) Assert.Contains($"did you mean {nearest}?", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Several of these are well formed but out of range: a frame time of 0 or 2, a 10x10 window,
    /// and a screenshot at frame 0.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc", "N, a whole number")]
    [InlineData("--frames", "-1", "N, a whole number of 0 or more")]
    [InlineData("--seed", "x", "N, a whole number")]
    [InlineData("--seed", "1.5", "N, a whole number")]
    [InlineData("--dpi", "-3", "N, a density of 0 or more")]
    [InlineData("--dpi", "NaN", "N, a density")]
    [InlineData("--dt", "0", "SECONDS")]
    [InlineData("--dt", "2", "SECONDS")]
    [InlineData("--window", "800", "WxH")]
    [InlineData("--window", "800x", "WxH")]
    [InlineData("--window", "10x10", "WxH")]
    [InlineData("--window", "axb", "WxH")]
    [InlineData("--config", "novalue", "KEY=VALUE")]
    [InlineData("--screenshot", "shot.png", "FILE@FRAME")]
    [InlineData("--screenshot", "shot.png@0", "FILE@FRAME")]
    [InlineData("--safe-area", "1,2,3", "X,Y,W,H")]
    [InlineData("--safe-area", "1,2,3,z", "X,Y,W,H")]
    public void ABadValueIsOneLineNamingTheOptionAndTheFormItWants(string option, string value, string form)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { option, value }));
        Assert.StartsWith($"{option} '{value}' is not ", e.Message);
        Assert.Contains(form, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The names of .NET number types would show that a raw parser exception had leaked into
        // the message.
        Assert.DoesNotContain("Int32", e.Message);
        Assert.DoesNotContain("Single", e.Message);
    }

    [Fact]
    public void AMissingValueAndAValueGivenToAFlagAreBadArguments()
    {
        // The option stands last, so there is no argument left to serve as its value.
        Assert.Equal("--frames needs a value: --frames N", Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--headless", "--frames" })).Message);
        Assert.Contains("takes no value", Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--headless=yes" })).Message);
    }

    [Fact]
    public void ArgumentsThatAreNotOptionsMustBeLaunchLinks()
    {
        // The predicate decides which bare arguments are accepted, and the last string is put into
        // the error as the description of what was wanted.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "600" }, a => a.StartsWith("wumblet://", StringComparison.Ordinal), "a wumblet:// link"));
        Assert.Equal("'600' is not an option or a wumblet:// link (see --help)", e.Message);
        Assert.Equal("wumblet://x", CommandLine.Parse(new[] { "wumblet://x" }, a => a.StartsWith("wumblet://", StringComparison.Ordinal)).Links.Single());
    }

    [Fact]
    public void HelpListsEveryOptionWithItsForm()
    {
        Assert.True(CommandLine.Parse(new[] { "-h" }).ShowHelp);
        Assert.True(CommandLine.Parse(new[] { "--version" }).ShowVersion);
        var help = CommandLine.HelpText("wumblet", "Summary.", "links");
        // A null Form marks an option without a value, which is listed by name alone; others must
        // appear as name, one space, form.
        foreach (var option in CommandLine.Options)
            Assert.Contains(option.Form is null ? option.Name : option.Name + " " + option.Form, help);
    }

    [Fact]
    public void AScreenshotFolderThatCannotBeWrittenIsFoundBeforeTheRun()
    {
        var dir = Directory.CreateTempSubdirectory("wumblet-cli-").FullName;
        try
        {
            // An ordinary file sits where the folder should be, so no folder can be created under
            // that path.
            var blocker = Path.Combine(dir, "a-file");
            File.WriteAllText(blocker, "");
            var bad = CommandLine.Parse(new[] { "--screenshot", Path.Combine(blocker, "shot.png") + "@5" });
            var e = Assert.Throws<CommandLineException>(() => CommandLine.CheckScreenshotFolders(bad));
            Assert.Contains("cannot be written", e.Message);

            var good = CommandLine.Parse(new[] { "--screenshot", Path.Combine(dir, "new", "shot.png") + "@5" });
            CommandLine.CheckScreenshotFolders(good);
            // GetFiles throws on a missing folder, so this shows both that the check created "new"
            // and that it left no trial file in it.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "new")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
