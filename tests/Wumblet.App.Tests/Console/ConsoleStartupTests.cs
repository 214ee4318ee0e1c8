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

        app.Logs.Clear();
        ConsoleView.ExecuteCommand("help", Array.Empty<string>());
        Assert.Contains(app.Logs.Messages, m => m.EndsWith("about", StringComparison.Ordinal));

        // "about" logs the configuration block, as it did once at start-up.
        app.Logs.Clear();
        ConsoleView.ExecuteCommand("about", Array.Empty<string>());
        Assert.Contains(app.Logs.Messages, m => m.Contains(" --- App Configuration --- ") && m.Contains("App.BundleId: "));
    }
}
