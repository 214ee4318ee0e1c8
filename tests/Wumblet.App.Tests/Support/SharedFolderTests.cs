/*
 * Checks which folder the desktop picks for the maker's shared files: a named setting beats the
 * run's own persistent folder, which beats the platform's usual place.
 */
using Tallowick.Platform;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Support;

/// <summary>Where the desktop keeps the folder the maker's apps share.</summary>
public class SharedFolderTests
{
    [Fact]
    public void A_run_with_its_own_persistent_folder_keeps_the_shared_folder_inside_it_unless_a_setting_names_one()
    {
        var options = new AppOptions();
        using var app = new AppTestHost(options);
        // An override would hide the choice under test, so it is cleared first.
        DesktopSharedFiles.FolderOverride = null;
        var real = DesktopSharedFiles.Folder;
        Assert.EndsWith(Path.DirectorySeparatorChar + DesktopSharedFiles.MakerFolderName, real);

        // The options change after the host received them, so the folder must be worked out at
        // each read.
        options.PersistentDir = app.PersistentDir;
        Assert.Equal(Path.Combine(app.PersistentDir, DesktopSharedFiles.OwnSharedFolderName), DesktopSharedFiles.Folder);

        var chosen = Path.Combine(app.PersistentDir, "chosen");
        options.ConfigOverrides.Add(new(DesktopSharedFiles.KeySharedFolder, chosen));
        app.Boot();
        app.Step();
        Assert.Equal(chosen, DesktopSharedFiles.Folder);
        Assert.False(app.Logs.Contains("'Support.SharedFolder' from the command line is not a key"));
    }
}
