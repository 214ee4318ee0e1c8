/*
 * Checks small queries to the device: Kids Home, the keychain session, free disk space, and the
 * notification prompt and permission. Apart from the keychain, which answers a fixed session, a
 * test builds an AppTestHost first and then sets the device profile, a platform or a wrapper flag
 * before it asks. For Kids Home a missing or throwing native side must come back as false plus a
 * log line, not as an exception.
 */
using Samsung.Billing.Internal;
using Tallowick.Utils;
using Velk.Core;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Native;

public class NativeQueryTests
{
    /// <summary>
    /// The flag picks the failing step: true throws while fetching the activity, false lets that
    /// pass and throws when the helper is fetched.
    /// </summary>
    private sealed class FailingPlatform(Exception failure, bool onActivity) : IKidsHomePlatform
    {
        public object GetCurrentActivity() => onActivity ? throw failure : new object();
        public ISamsungUtils GetInstance() => throw failure;
    }

    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, "false", false)] // helper class missing from the packaging
    [InlineData(true, "true", true)]
    public void Kids_home_query_answers_the_device_profile_and_never_throws(bool kidsMode, string? available, bool expected)
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.KidsMode = kidsMode;
        // Null leaves the entry out of the profile, which covers the default: without it the
        // helper counts as present.
        if (available is not null) DeviceProfile.Current.Extra[DesktopKidsHomePlatform.AvailableKey] = available;
        Assert.Equal(expected, SamsungStoreBillingUtil.IsUsingKidsHome());
        // Comparing two booleans also demands that the failure line is absent when the helper is
        // there.
        Assert.Equal(available == "false", app.Logs.Contains("the Kids Home query failed"));
        // Has no result to check; the test fails only if this call throws.
        SamsungStoreBillingUtil.ShowKidsHomePin();
    }

    /// <summary>
    /// Pairs of exception and failing step. They range up to OutOfMemoryException, so the query may
    /// not limit itself to a few expected types.
    /// </summary>
    public static TheoryData<Exception, bool> Failures => new()
    {
        { new NullReferenceException("activity is null"), true },
        { new MissingMethodException("isKidsHome"), false },
        { new InvalidOperationException("bridge"), false },
        { new OutOfMemoryException("native heap"), true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Any_failure_of_the_bridge_is_logged_and_answered_false(Exception failure, bool onActivity)
    {
        using var app = new AppTestHost();
        SamsungStoreBillingUtil.Platform = new FailingPlatform(failure, onActivity);
        Assert.False(SamsungStoreBillingUtil.IsUsingKidsHome());
        Assert.True(app.Logs.Contains(failure.GetType().Name));
        SamsungStoreBillingUtil.ShowKidsHomePin(); // neither throws
    }

    [Theory]
    [InlineData("key", "group", "service", false)]
    [InlineData("", "", "", true)]
    public void Keychain_reads_answer_the_stub_session(string key, string group, string service, bool force)
    {
        Assert.Equal("Editor-Test", KeyChainServiceHandler.GetKeyChainSession(key, group, service, force));
        // Neither storing nor deleting changes what is read: the same fixed session comes back
        // afterwards, with empty arguments too.
        KeyChainServiceHandler.SetKeyChainSession("id", key, group, service);
        KeyChainServiceHandler.DeleteUserSession(key, group, service);
        Assert.Equal("Editor-Test", KeyChainServiceHandler.GetKeyChainSession(key, group, service, force));
    }

    /// <summary>
    /// 6000 MB is 6,291,456,000 bytes, which a 32-bit value could not hold. A negative size is
    /// raised to zero; converted directly to unsigned it would become a huge number.
    /// </summary>
    [Theory]
    [InlineData(6000L, 6000UL * 1024 * 1024)] // above 4 GiB: exact in 64 bits
    [InlineData(0L, 0UL)]
    [InlineData(-5L, 0UL)]
    public void Free_disk_space_comes_from_the_device_profile_in_bytes(long mb, ulong bytes)
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.FreeDiskMb = mb;
        Assert.Equal(bytes, FileSystemUtils.GetFreeDiskSpaceBytes());
        Assert.False(FileSystemUtils.CanOpenSettings());
    }

    [Fact]
    public void Prompt_shown_is_written_to_disk_at_once()
    {
        using var app = new AppTestHost();
        NotificationsHelper.RegisterPromptShown();
        // A fresh read of the file, as after the app was killed right away.
        var fromDisk = new SettingsStore(Path.Combine(app.PersistentDir, "settings.json"));
        // The running app could answer from memory even if nothing had been saved, so a second
        // store reads the file itself.
        Assert.Equal(1, fromDisk.GetInt(PlayerPrefKeys.NotificationPopupShown));
        Assert.True(NotificationsHelper.GetPromptShown());
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Authorization_request_logs_only_when_messaging_is_on_or_forced(bool overrideCheck, bool messagingEnabled, bool logged)
    {
        using var app = new AppTestHost();
        var wrapper = Firebase.Tallowick.FirebaseService.Instance!;
        wrapper.IsMessagingEnabled = messagingEnabled;
        // Drops what the set-up logged, so that only the request can produce the line.
        app.Logs.Clear();
        NotificationsHelper.RequestAuthorization(overrideCheck);
        Assert.Equal(logged, app.Logs.Contains("Notifications:: request messaging permission"));
    }

    /// <summary>
    /// No entry counts as granted. "ask" is the only row that is undetermined, and it is not
    /// authorised either; "denied" is decided but not authorised.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData("granted", false, true)]
    [InlineData("denied", false, false)]
    [InlineData("ask", true, false)]
    public void Notification_authorisation_follows_the_profile(string? value, bool notDetermined, bool authorised)
    {
        using var app = new AppTestHost();
        if (value is not null) DeviceProfile.Current.Permissions["notifications"] = value;
        Assert.Equal(notDetermined, NotificationsHelper.IsNotDetermined());
        Assert.Equal(authorised, NotificationsHelper.IsAuthorized());
        NotificationsHelper.OpenDeviceSettings();
    }
}
