/*
 * Boots the app in a test host and checks what start-up registers in the ServiceContainer: the
 * deployment's effect on remote configuration and bug reports, and the promotion switch before and
 * after its fetch. The fetch reads a JSON file in the persistent folder, which the tests write
 * before Boot. It finishes only as frames are stepped, so the tests step until a condition holds.
 */
using Firebase.Tallowick;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.Logs;
using Velk.Core.RemoteConfig;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Startup;

public class PlatformStartupTests
{
    [Theory]
    [InlineData("staging", "Sandbox", true)]
    [InlineData("production", "production", false)]
    public void The_deployment_target_reaches_the_remote_configuration_and_the_bug_report(string deployment, string environment, bool sandbox)
    {
        using var app = new AppTestHost(PlatformTestKit.With(("App.Deployment", deployment)));
        app.Boot();
        var rc = ServiceContainer.GetService<IRemoteConfig>()!;
        Assert.Equal(environment, rc.Environment);
        // The environment name stands between dots in the address, so staging must give
        // ".Sandbox.remoteconfig/app.remoteconfig.xml", capital letter included.
        Assert.Contains("." + environment + ".remoteconfig/app.remoteconfig.xml", ((S3RemoteConfig)rc).RemoteConfigUrl, StringComparison.Ordinal);
        var bugs = ServiceContainer.GetService<IFileSystemService>()!;
        Assert.Equal(sandbox, bugs.IsSandbox);
        Assert.Equal("", bugs.baseUri); // no support host of ours: reports are kept as files
        // The factory hands back the instance already registered, whatever this argument says, so
        // both routes share one configuration.
        Assert.Same(rc, Tallowick.Configuration.Remote.RemoteConfigFactory.Create("ignored"));
    }

    private static void WriteAnalyticsConfig(AppTestHost app, string json) =>
        File.WriteAllText(Path.Combine(app.PersistentDir, LocalBackendClient.RemoteConfigFileName), json);

    /// <summary>
    /// A text that is no boolean and a missing key both read as false, yet in all three cases the
    /// fetch itself must count as completed.
    /// </summary>
    [Theory]
    [InlineData("{\"promo_visibility_override\": true}", true)]
    [InlineData("{\"promo_visibility_override\": \"maybe\"}", false)]
    [InlineData("{}", false)]
    public void The_promotion_switch_reads_false_until_fetched_and_then_the_fetched_value(string json, bool expected)
    {
        using var app = new AppTestHost();
        WriteAnalyticsConfig(app, json);
        app.Boot();
        var facade = (FirebaseRemoteConfigService)ServiceContainer.GetService<RemoteConfigService>()!;
        // Read straight after Boot with no frame stepped, so the default shows even where the file
        // says true.
        Assert.Equal(false, facade.GetValue(RemoteConfigService.KEY_PARENT_CENTER_PROMO_OVERRIDE, RemoteConfigService.ValueType.Bool));
        Assert.True(app.Host.StepUntil(() => facade.HasFetchedValues, PlatformTestKit.Wait));
        Assert.Equal(expected, facade.GetValue(RemoteConfigService.KEY_PARENT_CENTER_PROMO_OVERRIDE, RemoteConfigService.ValueType.Bool));
        Assert.True(app.Logs.Contains("FirebaseRemoteConfigService:: promo_visibility_override : "));
    }

    [Fact]
    public void A_failed_fetch_keeps_the_defaults()
    {
        using var app = new AppTestHost();
        WriteAnalyticsConfig(app, "not json");
        app.Boot();
        var facade = (FirebaseRemoteConfigService)ServiceContainer.GetService<RemoteConfigService>()!;
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("FirebaseRemoteConfigService::"), PlatformTestKit.Wait));
        // A few more frames give a late change the chance to show before its absence is asserted.
        app.Step(3);
        Assert.False(facade.HasFetchedValues);
        Assert.Equal(false, facade.GetValue(RemoteConfigService.KEY_PARENT_CENTER_PROMO_OVERRIDE, RemoteConfigService.ValueType.Bool));
    }
}
