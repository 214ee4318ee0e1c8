using Tallowick.Core;
using Velk.Settings;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Shell;

public class SettingsServiceTests
{
    [Fact]
    public void The_sound_switch_is_stored_and_only_a_change_is_announced()
    {
        using var shell = new ShellFixture();
        var settings = ServiceContainer.GetService<ISettingsService>()!;
        var toggles = new List<bool>();
        settings.AudioToggled.AddListener(toggles.Add);
        Assert.True(settings.AudioEnabled);
        settings.AudioEnabled = true;
        settings.AudioEnabled = false;
        settings.AudioEnabled = false;
        Assert.Equal(new[] { false }, toggles);
        Assert.Equal(0, StoredSettings.GetInt("Velk.Settings.AudioEnabled", 1));
    }
}
