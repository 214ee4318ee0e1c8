using System.Text;
using Tallowick.AgeGate;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Support;

/// <summary>Helpers of the platform tests: remote configurations in a folder, waits on worker threads, the gate panel.</summary>
internal static class PlatformTestKit
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    public const string SandboxFile = "com.tallowick.wumblet.Sandbox.remoteconfig/app.remoteconfig.xml";

    /// <summary>A remote-configuration document of these name/value pairs.</summary>
    public static string ConfigXml(params (string name, string value)[] vars)
    {
        var sb = new StringBuilder("<AppRemoteConfig><ConfigVars>");
        foreach (var (n, v) in vars) sb.Append("<ConfigVar Name=\"").Append(n).Append("\" Value=\"").Append(v).Append("\" OverrideIfUserSet=\"false\"/>");
        return sb.Append("</ConfigVars></AppRemoteConfig>").ToString();
    }

    /// <summary>Options whose remote configuration is read from a new folder holding <paramref name="xml"/>.</summary>
    public static AppOptions WithLocalRemoteConfig(string xml, params (string key, string value)[] more)
    {
        var folder = AppTestHost.NewTempFolder("remote");
        var file = Path.Combine(folder, SandboxFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, xml);
        var o = With(more);
        o.ConfigOverrides.Add(new(RemoteConfigFactory.KeyBaseAddress, new Uri(folder + "/").AbsoluteUri));
        return o;
    }

    public static AppOptions With(params (string key, string value)[] overrides)
    {
        var o = new AppOptions();
        foreach (var (k, v) in overrides) o.ConfigOverrides.Add(new(k, v));
        return o;
    }

    public static S3RemoteConfig RemoteConfig => (S3RemoteConfig)ServiceContainer.GetService<IRemoteConfig>()!;

    /// <summary>Boots and waits until the remote configuration's fetch sequence has ended.</summary>
    public static void BootAndFetch(AppTestHost app)
    {
        app.Boot();
        Assert.True(app.Host.StepUntil(() => RemoteConfig.FetchFinished, Wait), "the remote configuration did not finish");
        app.Step(2);
    }

    /// <summary>The open birth-year panel of the parental gate.</summary>
    public static Velk.AgeGate Panel => AgeGateHandler.Instance.AgeGateObject!.GetComponent<Velk.AgeGate>()!;

    /// <summary>Passes the open panel (a year of an adult) and lets its short success delay run.</summary>
    public static void PassGate(AppTestHost app)
    {
        Assert.True(Panel.IsShown, "no gate panel is shown");
        Velk.AgeGate.CurrentYear = static () => 2030;
        Panel.EnterYear("1990");
        app.Host.StepSeconds(0.5f);
        Assert.False(AgeGateHandler.Instance.IsOpen);
    }

    /// <summary>Fails the open panel with three wrong years (each shake is let to end before the next year).</summary>
    public static void FailGate(AppTestHost app)
    {
        Velk.AgeGate.CurrentYear = static () => 2030;
        for (int i = 0; i < 3; i++)
        {
            Panel.EnterYear("2025");
            Assert.True(app.Host.StepUntil(() => !Panel.IsShown || Panel.InputPosition == 0, Wait), "the shake did not end");
        }
        app.Step();
    }

    public static string[] OpenedUrls()
    {
        lock (Application.OpenedUrls) return Application.OpenedUrls.ToArray();
    }
}
