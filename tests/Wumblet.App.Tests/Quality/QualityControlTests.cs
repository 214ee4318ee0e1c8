/*
 * Checks how the quality level is chosen at start, adapted to the frame rate, locked and stored,
 * and when memory cleanups run. A test opens an AppServiceScope or a whole app host, applies a
 * DeviceProfile or a stored value, and only then calls QualityControl.Create, which settles the
 * level from them. Time moves only when a test steps the host, so each frame count is exact for
 * the frame time given. Results are read back through static QualityControl members,
 * StoredSettings and the scope's log, which is why each test disposes its scope or host when it
 * ends.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Level = Tallowick.Core.QualityControl.QualityLevels;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Quality;

public class QualityControlTests
{
    /// <summary>Registers three scenes and loads the given one (the first two of the build are not measured).</summary>
    private static void LoadScene(AppServiceScope scope, int buildIndex)
    {
        // Registration order gives the build index: 0 is the permission scene, 1 the splash and 2
        // the main menu. Callers pass 2 for a scene whose frames are measured and 1 for one whose
        // frames are not. The single step lets the load take effect before the caller creates
        // QualityControl.
        var rt = scope.Host.Runtime;
        foreach (var n in new[] { "SCN_Permissions", "SCN_SplashDefault", "SCN_MainMenu" }) rt.Scenes.Register(n, _ => { });
        rt.Scenes.LoadScene(buildIndex);
        scope.Host.Step();
    }

    /// <summary>
    /// The rows sit on the edges of the rules: 1099 MB is Low and 1100 is Medium, while 2047 is
    /// still Medium. With an API level the memory no longer counts: 20 is Low, 21 and 22 are
    /// Medium, 29 is High. A known model beats both, so AFTKA is High even with API 19, and the
    /// model text is compared with its case.
    /// </summary>
    [Theory]
    [InlineData(1024, null, null, Level.Low)]          // desktop: no API level, judged by memory
    [InlineData(1099, null, null, Level.Low)]
    [InlineData(1100, null, null, Level.Medium)]
    [InlineData(2047, null, null, Level.Medium)]
    [InlineData(8192, null, null, Level.High)]
    [InlineData(1024, 29, null, Level.High)]           // Android: the API level decides
    [InlineData(8192, 22, null, Level.Medium)]
    [InlineData(8192, 21, null, Level.Medium)]
    [InlineData(8192, 20, null, Level.Low)]
    [InlineData(8192, 29, "AFTMM", Level.Low)]
    [InlineData(1024, 19, "AFTKA", Level.High)]
    [InlineData(8192, 29, "Amazon KFAUWI", Level.Low)]
    [InlineData(8192, 29, "amazon kfauwi", Level.High)] // not the tablet: the API rule applies
    public void First_start_detects_the_level_from_the_device_profile(int memoryMb, int? apiLevel, string? model, Level expected)
    {
        using var scope = new AppServiceScope();
        var profile = new DeviceProfile { MemoryMb = memoryMb, ApiLevel = apiLevel };
        if (model is not null) profile.Extra["DeviceModel"] = model;
        profile.Apply();

        QualityControl.Create();

        Assert.Equal(expected, QualityControl.QualityLevel);
        Assert.Equal((int)expected, QualitySettings.Level);
        // The default of -1 tells a value that was never stored from Low, which is stored as 0.
        Assert.Equal((int)expected, StoredSettings.GetInt("QualityLevel", -1));
        Assert.Contains("Quality Level set to " + expected, scope.Logs.Messages);
    }

    /// <summary>
    /// A number is returned only when the text is Android's and holds an API mark. The Linux row is
    /// full of digits and the last row starts like an Android text, yet both must give null, which
    /// sends detection to the memory rule.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002/V12.0.1.0)", 29)]
    [InlineData("Android OS 5.0 / API-21 (LRX21T)", 21)]
    [InlineData("Linux 6.1.0-18-amd64 #1 SMP PREEMPT_DYNAMIC Debian 6.1.76-1", null)]
    [InlineData("Android OS without a level", null)]
    public void The_api_level_is_read_only_from_an_android_text(string os, int? expected) =>
        Assert.Equal(expected, DeviceInfo.ParseApiLevel(os));

    /// <summary>
    /// This profile alone would give Low, since API 19 is below 21, so the Medium and High rows can
    /// only come from the store. The stored 7 lies above the highest level and is read as High.
    /// </summary>
    [Theory]
    [InlineData(0, Level.Low)]
    [InlineData(1, Level.Medium)]
    [InlineData(2, Level.High)]
    [InlineData(7, Level.High)]
    public void A_stored_level_wins_over_the_device_rules(int stored, Level expected)
    {
        using var scope = new AppServiceScope();
        new DeviceProfile { MemoryMb = 512, ApiLevel = 19 }.Apply();
        StoredSettings.SetInt("QualityLevel", stored);

        QualityControl.Create();

        Assert.Equal(expected, QualityControl.QualityLevel);
    }

    [Fact]
    public void A_steady_frame_rate_locks_the_stored_level_and_a_later_start_keeps_it()
    {
        // Both starts share this folder, so the second scope finds what the first one stored. The
        // new Guid keeps runs from meeting each other's settings.
        var folder = Path.Combine(Path.GetTempPath(), "wumblet-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var scope = new AppServiceScope(frameTime: 1f / 30f, folder: folder))
            {
                new DeviceProfile { MemoryMb = 1500 }.Apply(); // Medium
                LoadScene(scope, 2);
                var qc = QualityControl.Create();
                // 700 frames at 1/30 s are about 23 seconds at a rate that neither raises nor
                // lowers the level, long enough for it to be locked.
                scope.Host.Step(700);

                Assert.True(qc.IsQualityLocked);
                Assert.Equal(Level.Medium, QualityControl.QualityLevel);
                Assert.Equal(1, StoredSettings.GetInt("LockQuality"));
                Assert.Equal(1, StoredSettings.GetInt("QualityLevel"));
            }

            // Next start on a fast machine: the stored level and lock hold, nothing adapts.
            using (var scope = new AppServiceScope(frameTime: 1f / 120f, folder: folder))
            {
                // Read before Create, so the lock can only have come from the folder the first
                // start wrote.
                Assert.Equal(1, StoredSettings.GetInt("LockQuality"));
                LoadScene(scope, 2);
                var qc = QualityControl.Create();
                // At 120 fps an unlocked level would have had ample time to rise, as 60 fast
                // frames suffice in the next test. A FrameScore of 0 shows that a locked level
                // does not even count frames.
                scope.Host.Step(300);

                Assert.True(qc.IsQualityLocked);
                Assert.Equal(Level.Medium, QualityControl.QualityLevel);
                Assert.Equal(0, qc.FrameScore);
            }
        }
        finally
        {
            // Both scopes are disposed by now, so the folder is deleted after its users are gone,
            // also when an assert has failed.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Fast_frames_raise_the_level_and_slow_frames_lower_it()
    {
        using var scope = new AppServiceScope(frameTime: 1f / 60f);
        new DeviceProfile { MemoryMb = 1500 }.Apply(); // Medium
        LoadScene(scope, 2);
        var qc = QualityControl.Create();

        // The frame stepped in LoadScene came before Create and does not count. After 59 fast
        // frames the level still holds; the 60th raises it, stores it and sets the score back to
        // 0, so the next change has to be earned from the start.
        scope.Host.Step(59);
        Assert.Equal(Level.Medium, QualityControl.QualityLevel);
        scope.Host.Step(1);
        Assert.Equal(Level.High, QualityControl.QualityLevel);
        Assert.Equal(0, qc.FrameScore);
        Assert.Equal(2, StoredSettings.GetInt("QualityLevel"));

        scope.Host.FrameTime = 1f / 15f; // the smoothed rate falls below 25 fps after a few frames
        scope.Host.Step(120);
        // 120 slow frames may lower the level more than once, so the check accepts Medium as well
        // as Low.
        Assert.True(QualityControl.QualityLevel < Level.High);
        Assert.False(qc.IsQualityLocked);
    }

    [Fact]
    public void No_frame_is_measured_in_the_first_two_scenes()
    {
        // 700 frames at 10 fps are 70 seconds of slow frames, which would lower the level in a
        // measured scene. Build index 1 is the last one that is not measured.
        using var scope = new AppServiceScope(frameTime: 1f / 10f);
        new DeviceProfile { MemoryMb = 8192 }.Apply();
        LoadScene(scope, 1);
        var qc = QualityControl.Create();
        scope.Host.Step(700);

        Assert.Equal(Level.High, QualityControl.QualityLevel);
        Assert.Equal(0, qc.FrameScore);
        Assert.False(qc.IsQualityLocked);
    }

    [Fact]
    public void Memory_cleanup_asks_owners_to_unload_and_spreads_its_work_over_frames()
    {
        using var scope = new AppServiceScope();
        int unloads = 0;
        QualityControl.UnloadUnusedAssets += () => unloads++;
        // A handler that throws must not stop the cleanup: Create still returns, and the later
        // frames still reach the done message.
        QualityControl.UnloadUnusedAssets += () => throw new InvalidOperationException("broken cache");

        var qc = QualityControl.Create();
        Assert.Same(qc.GameObject, GameObject.Find("QualityControl"));
        // Create starts a cleanup itself and raises the event at once; only the work after it is
        // spread over the frames.
        Assert.Equal(1, unloads);
        Assert.Contains(scope.Logs.Messages, m => m.StartsWith(" Memory cleanup starting - GC Total memory ", StringComparison.Ordinal));
        Assert.DoesNotContain(scope.Logs.Messages, m => m.StartsWith(" Memory cleanup done", StringComparison.Ordinal));

        // The collections, the C heap's trim and the code pages' release each take a frame of their own.
        scope.Host.Step(QualityControl.MemoryCleanupFrames - 1);
        // One frame short of MemoryCleanupFrames the cleanup is still running, and the next step
        // ends it.
        Assert.DoesNotContain(scope.Logs.Messages, m => m.StartsWith(" Memory cleanup done", StringComparison.Ordinal));
        scope.Host.Step(1);
        Assert.Contains(scope.Logs.Messages, m => m.StartsWith(" Memory cleanup done - GC Total memory ", StringComparison.Ordinal));

        // A memory warning asks the owners again at once, without a frame being stepped.
        qc.DidReceiveMemoryWarning("low memory");
        Assert.Equal(2, unloads);
        Assert.Same(qc, QualityControl.Create()); // one object per run
        Assert.Contains("The active render pipeline is the Built-in Render Pipeline", scope.Logs.Messages);
    }

    [Fact]
    public void A_loaded_scene_gets_one_memory_cleanup_after_its_first_frames_and_a_quicker_next_load_takes_its_place()
    {
        using var scope = new AppServiceScope();
        var scenes = scope.Host.Runtime.Scenes;
        foreach (var n in new[] { "SCN_SplashDefault", "SCN_MainMenu", "SCN_Garden" }) scenes.Register(n, _ => { });
        QualityControl.Create();
        // Subscribed after Create, so the cleanup that Create starts is not in this count.
        int unloads = 0;
        QualityControl.UnloadUnusedAssets += () => unloads++;
        int Cleanups(string scene) => scope.Logs.Messages.Count(m => m == "QualityControl - memory cleanup after the first frames of " + scene);

        scenes.LoadScene("SCN_MainMenu");
        scope.Host.Step(QualityControl.CleanupAfterFrames - 5);
        scenes.LoadScene("SCN_Garden"); // before the menu's clean-up came
        // By now more than CleanupAfterFrames have passed since the menu was loaded, yet nothing
        // was unloaded: the garden's load dropped the menu's pending cleanup and started the wait
        // anew.
        scope.Host.Step(QualityControl.CleanupAfterFrames - 1);
        Assert.Equal(0, Cleanups("SCN_Garden"));
        Assert.Equal(0, unloads);
        // The 3 extra frames carry the wait past its end, and MemoryCleanupFrames more let the
        // spread work finish.
        scope.Host.Step(3 + QualityControl.MemoryCleanupFrames);
        Assert.Equal(0, Cleanups("SCN_MainMenu"));
        Assert.Equal(1, Cleanups("SCN_Garden"));
        Assert.Equal(1, unloads);
        Assert.Contains(scope.Logs.Messages, m => m.StartsWith(" Memory cleanup done - GC Total memory ", StringComparison.Ordinal));
        scope.Host.Step(QualityControl.CleanupAfterFrames * 2);
        Assert.Equal(1, Cleanups("SCN_Garden")); // once per load
    }

    [Fact]
    public void Made_once_the_first_scene_has_loaded_it_survives_later_scene_loads()
    {
        using var scope = new AppServiceScope();
        var scenes = scope.Host.Runtime.Scenes;
        scenes.Register("SCN_SplashDefault", _ => { });
        scenes.Register("SCN_MainMenu", _ => { });
        QualityControl? qc = null;
        // Create runs inside the load's own callback, the earliest moment at which the first scene
        // is there. The object must not belong to that scene, or the menu's load would take it
        // away.
        scenes.LoadScene("SCN_SplashDefault").Completed += _ => qc = QualityControl.Create();
        scope.Host.Step();
        Assert.NotNull(qc);

        scenes.LoadScene("SCN_MainMenu");
        scope.Host.Step(2);

        Assert.True(qc.Exists());
        Assert.Same(qc.GameObject, GameObject.Find("QualityControl"));
    }

    [Fact]
    public void The_app_builds_the_permission_screen_first_and_the_splash_second_so_the_splash_never_adapts()
    {
        using var app = new Wumblet.App.Tests.TestSupport.AppTestHost(frameTime: 1f / 60f, startOnSplash: true);
        // Medium is stored before Boot because it can move both ways, so a splash that was
        // measured would show as a changed level.
        StoredSettings.SetInt(QualityControl.QualityLevelKey, (int)Level.Medium);
        app.Boot();
        var scenes = app.Runtime.Scenes;
        Assert.Equal(0, scenes.BuildIndexOf("SCN_Permissions"));
        Assert.Equal(1, scenes.BuildIndexOf(Wumblet.App.AppBootstrap.FirstScene));
        // Fast frames on the splash for two seconds: a measured scene would have raised the level after one.
        app.Host.StepSeconds(2f);
        // The splash must still be active here; otherwise the two seconds would have been spent
        // partly in another scene and prove nothing about it.
        Assert.Equal(Wumblet.App.AppBootstrap.FirstScene, scenes.ActiveScene.Name);
        Assert.Equal(Level.Medium, QualityControl.QualityLevel);
        Assert.Equal((int)Level.Medium, StoredSettings.GetInt(QualityControl.QualityLevelKey));
    }
}
