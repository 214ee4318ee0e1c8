/*
 * Boots the complete app in a test host and checks through the static ConsoleView which commands
 * start-up registers and how App.Deployment and App.DebugConsole change the console. Settings must
 * be in the AppOptions before the host is built. After Boot, a few frames are stepped before
 * anything is asserted.
 */
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.DebugConsole;

/// <summary>The commands that a real start-up registers (no test registers its own).</summary>
public class ConsoleStartupTests
{
    [Fact]
    public void StartUpRegistersTheBuiltInAndServiceCommandsAndHelpListsAbout()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step(10);
        foreach (var name in new[] { "echo", "help", "clear", "about", "set_lang", "get_lang", "get_string", "remote_cfg_info", "remote_cfg_add" })
            Assert.True(ConsoleView.Commands.Contains(name), $"'{name}' is not registered at start-up");

        // Start-up logs lines of its own, so the log is emptied first; the "about" found below
        // then comes from help.
        app.Logs.Clear();
        ConsoleView.ExecuteCommand("help", Array.Empty<string>());
        Assert.Contains(app.Logs.Messages, m => m.EndsWith("about", StringComparison.Ordinal));

        // "about" logs the configuration block, as it did once at start-up.
        app.Logs.Clear();
        ConsoleView.ExecuteCommand("about", Array.Empty<string>());
        Assert.Contains(app.Logs.Messages, m => m.Contains(" --- App Configuration --- ") && m.Contains("App.BundleId: "));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("staging", true)]
    [InlineData("production", false)]
    public void Only_a_test_deployment_lets_the_console_change_the_remote_configuration(string deployment, bool offered)
    {
        var options = new Wumblet.Engine.Hosting.AppOptions();
        options.ConfigOverrides.Add(new("App.Deployment", deployment));
        options.ConfigOverrides.Add(new("App.DebugConsole", "true"));
        using var app = new AppTestHost(options);
        app.Boot();
        app.Step(10);
        // Expected in all three rows: it shows that registration has run, so a missing
        // remote_cfg_add means it was withheld, not that the app stepped too few frames.
        Assert.True(ConsoleView.Commands.Contains("remote_cfg_info"));
        Assert.Equal(offered, ConsoleView.Commands.Contains("remote_cfg_add"));
        var rc = ServiceContainer.GetService<Tallowick.Configuration.Remote.IRemoteConfig>()!;
        // On "production" the name is unknown, so this call must leave the flag unset.
        ConsoleView.ExecuteCommand("remote_cfg_add", new[] { "Injected.Flag", "TRUE" });
        Assert.Equal(offered, rc.TryGetValue<bool>("Injected.Flag", out _));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("true", true)]
    public void The_console_and_its_tab_are_off_in_the_familys_configuration_and_a_developer_turns_them_on(string? setting, bool shown)
    {
        var options = new Wumblet.Engine.Hosting.AppOptions();
        // With null no override is added, so the row tests the configuration's own default.
        if (setting is not null) options.ConfigOverrides.Add(new("App.DebugConsole", setting));
        using var app = new AppTestHost(options);
        app.Boot();
        app.Step(5);
        // Inactive objects are included because the console object is switched off in the null
        // row.
        var console = GameObject.FindAllInScenes<Transform>(includeInactive: true).Single(t => t.Name == GameLoader.DebugConsoleObjectName);
        Assert.Equal(shown, console.GameObject.ActiveInHierarchy);
        // The backquote key opens nothing while the console is off.
        app.Host.Post(InputEvent.KeyDown(KeyCode.BackQuote));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.BackQuote));
        app.Step(2);
        // A missing Instance counts as not shown.
        Assert.Equal(shown, ConsoleView.Instance?.IsShown ?? false);
    }
}
