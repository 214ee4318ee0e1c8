/*
 * Boots the shell and drives the sound switch of the settings service through one sequence,
 * reading back both the stored number and the announcements. Each step starts from what the step
 * before it left in the store, so their order matters.
 */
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
        // Removing the key after boot makes the absent case certain, whatever start-up stored.
        StoredSettings.DeleteKey("Velk.Settings.AudioEnabled");
        // An absent setting reads as off, and reading it writes nothing.
        Assert.False(settings.AudioEnabled);
        Assert.False(StoredSettings.HasKey("Velk.Settings.AudioEnabled"));
        settings.AudioEnabled = false; // no change: nothing stored, nothing announced
        Assert.False(StoredSettings.HasKey("Velk.Settings.AudioEnabled"));
        settings.AudioEnabled = true;
        settings.AudioEnabled = true;
        Assert.Equal(1, StoredSettings.GetInt("Velk.Settings.AudioEnabled", 0));
        settings.AudioEnabled = false;
        settings.AudioEnabled = false;
        Assert.Equal(new[] { true, false }, toggles);
        // The fallback of 1 differs from the expected 0, so this passes only when a 0 was really
        // written.
        Assert.Equal(0, StoredSettings.GetInt("Velk.Settings.AudioEnabled", 1));
        StoredSettings.SetInt("Velk.Settings.AudioEnabled", 2); // only 1 means on
        Assert.False(settings.AudioEnabled);
    }
}
