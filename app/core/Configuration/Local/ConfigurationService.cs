using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tallowick.Collections;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Configuration.Local;

/// <summary>
/// Reads "Data/Config/AppConfig" once at start-up (command-line <c>--config KEY=VALUE</c> overrides win over the file)
/// and answers look-ups for the rest of the run.
/// </summary>
public class ConfigurationService : Singleton<ConfigurationService>, IConfigurationService
{
    public const string ConfigPath = "Data/Config/AppConfig";
    public const string Staging = "staging";

    public const string KeyBundleId = "App.BundleId";
    public const string KeyAppStore = "App.AppStore";
    public const string KeyVersion = "App.Version";
    public const string KeyBuildNumber = "App.BuildNumber";
    public const string KeyDeployment = "App.Deployment";
    public const string KeyDebugConsole = "App.DebugConsole";
    /// <summary>"false" keeps outbound links in the log instead of opening them in the desktop's browser.</summary>
    public const string KeyOpenLinksInBrowser = "App.OpenLinksInBrowser";
    public const string KeyStoreUrl = "App.StoreURL";

    /// <summary>Name of the engine in the "about" block.</summary>
    public const string EngineName = "Wumblet Engine";

    private IDataStore store = new DataStore();

    protected override void OnInitialize()
    {
        store = ConfigurationSerializer.LoadFromResources(ConfigPath);
        var unknown = new List<string>();
        var overridden = ApplyCommandLineOverrides(store, AppOptions.Current, unknown);
        ApplyPlatformIdentity();
        RegisterAboutCommand();
        ApplyBrowserSetting();
        foreach (var key in overridden)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ConfigurationService::OnInitialize - '{0}' set from the command line", key));
        foreach (var key in unknown)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ConfigurationService::OnInitialize - '{0}' from the command line is not a key of the configuration (a typo?)", key));
        base.OnInitialize();
    }

    /// <summary>Replaces the store (tests and tools).</summary>
    internal void SetStoreForTests(IDataStore data) => store = data;

    public virtual string BundleId => store[KeyBundleId];
    public virtual string AppStore => store[KeyAppStore];
    public virtual string Version => store[KeyVersion];
    public virtual string BuildNumber => store[KeyBuildNumber];

    public virtual string DeploymentTarget
    {
        get
        {
            var v = store[KeyDeployment];
            return v.Length == 0 ? Staging : v;
        }
    }

    public virtual IEnumerable<KeyValuePair<string, string>> Items => store.Items;

    public virtual bool TryGetValue(string key, [MaybeNullWhen(false)] out string value) => store.TryGetValue(key, out value);

    /// <summary>True when <paramref name="deploymentTarget"/> is exactly "staging" (a capitalised "Staging" is production).</summary>
    public static bool IsStaging(string? deploymentTarget) => string.Equals(deploymentTarget, Staging, StringComparison.Ordinal);

    /// <summary>Applies the command line's KEY=VALUE overrides (later ones win); returns the keys, in order.</summary>
    private static List<string> ApplyCommandLineOverrides(IDataStore data, AppOptions options, List<string> unknown)
    {
        var keys = new List<string>();
        foreach (var (key, value) in options.ConfigOverrides)
        {
            if (!data.TryGetValue(key, out _) && !keys.Contains(key)) unknown.Add(key);
            data[key] = value;
            if (!keys.Contains(key)) keys.Add(key);
        }
        return keys;
    }

    /// <summary>On the desktop the configured identity is the platform's: "App.BundleId" and "App.Version" when present.</summary>
    private void ApplyPlatformIdentity()
    {
        if (BundleId.Length > 0) Application.Identifier = BundleId;
        if (Version.Length > 0) Application.Version = Version;
    }

    /// <summary>The console command that logs the build's identity and configuration.</summary>
    public const string AboutCommand = "about";

    private void ApplyBrowserSetting()
    {
        if (store.TryGetValue(KeyOpenLinksInBrowser, out var open) && bool.TryParse(open.Trim(), out var yes) && !yes)
        {
            Application.UrlOpener = null;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ConfigurationService::OnInitialize - '{0}' is false: outbound links are logged, not opened", KeyOpenLinksInBrowser));
        }
    }

    private void RegisterAboutCommand()
    {
        // Run through the console's command execution, so that every run's log begins with the configuration.
        Tallowick.UI.ConsoleView.RegisterCommand(AboutCommand, PrettyPrintAbout);
        Tallowick.UI.ConsoleView.ExecuteCommand(AboutCommand, Array.Empty<string>());
    }

    /// <summary>The "about" command: logs the build's identity and every configuration entry.</summary>
    public void PrettyPrintAbout(string[] args) => Log.Info(AboutText());

    /// <summary>The text of the "about" block.</summary>
    public string AboutText()
    {
        string now;
        try { now = DateTime.Now.ToString(CultureInfo.CurrentCulture); }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException) { now = "mm/dd/yyyy HH:mm:ss tt"; }
        var lines = new List<string>
        {
            string.Format(CultureInfo.InvariantCulture, " *** {0} - {1} *** ", Application.ProductName, now),
            " --- " + EngineName + " Configuration --- ",
            string.Format(CultureInfo.InvariantCulture, " - BundleId: {0}", Application.Identifier),
            string.Format(CultureInfo.InvariantCulture, " - Version: {0}", Application.Version),
            string.Format(CultureInfo.InvariantCulture, " - PersistentDataPath: {0}", Application.PersistentDataPath),
            string.Format(CultureInfo.InvariantCulture, " - StreamingAssetsPath: {0}", Application.StreamingAssetsPath),
            " --- App Configuration --- ",
        };
        foreach (var (k, v) in store.Items) lines.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", k, v));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }
}
