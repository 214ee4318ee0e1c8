using System.Numerics;
using ContentPipeline;
using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Coding;

/// <summary>
/// The app booted on a fixed clock with the sample content in a local content host, for plays of the coding game:
/// taps and drags go through the event system at the screen points of the canvas's pieces.
/// </summary>
internal sealed class CodingRig : IDisposable
{
    public const float FrameTime = 1f / 30f;
    public const string SettingsFile = "settings.json";

    /// <summary>The stored settings as this run has written them to its folder.</summary>
    public byte[] StoredSettingsFile() => File.ReadAllBytes(Path.Combine(App.PersistentDir, SettingsFile));
    private readonly string _host;
    private readonly bool _ownHost;

    /// <param name="storedSettings">The settings file of an earlier run, written into this run's folder before it boots.</param>
    public CodingRig(string? host = null, byte[]? storedSettings = null, int seed = 3)
    {
        _ownHost = host is null;
        _host = host ?? BuildHost();
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", _host));
        App = new AppTestHost(options, frameTime: FrameTime, seed: seed);
        if (storedSettings is not null) File.WriteAllBytes(Path.Combine(App.PersistentDir, SettingsFile), storedSettings);
        App.Boot();
        App.Step(3);
    }

    public static string BuildHost()
    {
        var host = Path.Combine(Path.GetTempPath(), "wumblet-coding-" + Guid.NewGuid().ToString("N")[..10]);
        Pipeline.Run(new PipelineOptions { Source = ContentEndToEndTests.ContentSources(), Output = host, Resources = null, Video = false });
        return host;
    }

    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;
    public string HostFolder => _host;

    public string Scene => App.Runtime.Scenes.ActiveScene.Name;

    public void Until(Func<bool> condition, float seconds, string what)
    {
        int frames = (int)(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Host.Step();
        }
        var problems = App.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Warning).Select(l => l.message).TakeLast(3)
            .Concat(App.LogFileLines().SkipWhile(l => !l.Contains("Exception", StringComparison.Ordinal)).Take(6));
        Assert.True(condition(), "timed out waiting for " + what + " (scene " + Scene + "); last problems: " + string.Join(" | ", problems));
    }

    public void Seconds(float s) => Host.StepSeconds(s);

    public static Vector2 ScreenPoint(Transform t) => new(t.Position.X, Screen.Height - t.Position.Y);

    public void Tap(Transform t)
    {
        var p = ScreenPoint(t);
        Host.Post(InputEvent.TouchDown(0, p.X, p.Y));
        Host.Step();
        Host.Post(InputEvent.TouchUp(0, p.X, p.Y));
        Host.Step();
    }

    /// <summary>A finger drag from one piece of the canvas to another, in a few moves.</summary>
    public void Drag(Transform from, Transform to)
    {
        var a = ScreenPoint(from);
        var b = ScreenPoint(to);
        Host.Post(InputEvent.TouchDown(0, a.X, a.Y));
        Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(a, b, i / 6f);
            Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            Host.Step();
        }
        Host.Post(InputEvent.TouchUp(0, b.X, b.Y));
        Host.Step(2);
    }

    /// <summary>The palette command of a direction.</summary>
    public static DraggableCommand Palette(DirectionEnum d) =>
        GameObject.FindAllInScenes<DraggableCommand>().Single(c => c.Direction == d);

    public static CodingManager Manager => CodingManager.Instance ?? throw new InvalidOperationException("no coding manager");

    /// <summary>Waits for a challenge scene whose manager has set up its board.</summary>
    public CodingManager WaitForChallenge(int index, string level)
    {
        Until(() => Scene == CodingManager._codingSceneName && CodingManager.Instance is { IsReady: true } m && m.CurrentChallengeIndex == index && m.CurrentLevel?.Name == level, 20f, "challenge " + index + " of " + level);
        // The overlay has faded away once taps come through again.
        Seconds(2.2f);
        return Manager;
    }

    /// <summary>Drags each command of the program from the palette to its slot.</summary>
    public void Program(params DirectionEnum[] program)
    {
        var slots = Manager._codingCanvas!.Slots;
        for (int i = 0; i < program.Length; i++)
        {
            if (program[i] == DirectionEnum.None) continue;
            Drag(Palette(program[i]).Transform, slots[i].Transform);
        }
    }

    public void PressRun() => Tap(Manager._codingCanvas!._runButton!.Transform);

    /// <summary>The content label of the coding levels.</summary>
    public const string CodingLabel = "coding";

    /// <summary>
    /// True once the coding content is on the device (every file of the label verified in the cache) and no coding
    /// menu still runs its download of it. Only the menu's own controller knows of its download: a new one always
    /// answers "not downloading", so a wait on it would end at once and the next tap land in the running download
    /// (whose "still downloading" dialog then covers the menu and takes every later touch).
    /// </summary>
    public static bool CodingContentArrived() =>
        Wumblet.App.Content.Addressables.Addressables.GetDownloadSizeNow(CodingLabel, out var error) == 0 && error is null
        && GameObject.FindAllInScenes<CodingMenuController>().All(m => !m.contentController.IsDownloading(CodingLabel));

    /// <summary>Steps until the condition holds while work runs on real threads (a download): a real-time limit, so a busy machine only makes it slower.</summary>
    public void UntilLoaded(Func<bool> condition, string what)
    {
        if (Host.StepUntil(condition, TimeSpan.FromSeconds(60))) return;
        Until(condition, 0f, what);
    }

    /// <summary>True when an error dialog was shown in this run.</summary>
    public bool ShowedErrorDialog => App.Logs.Contains("DialogService::ShowError");

    /// <summary>Opens the menu scene and taps a level's card until its challenge scene opens (the first tap downloads).</summary>
    public void OpenLevelFromMenu(string level)
    {
        if (Scene != CodingMenuController.SceneName)
        {
            App.Runtime.Scenes.LoadScene(CodingMenuController.SceneName);
            Host.Step(3);
        }
        Seconds(2.2f);
        var card = GameObject.Find(level)!.Transform.Find("Face")!;
        for (int attempt = 0; attempt < 20 && Scene == CodingMenuController.SceneName; attempt++)
        {
            Tap(card);
            UntilLoaded(() => Scene != CodingMenuController.SceneName || CodingContentArrived(), "the coding content");
            Seconds(3f);
        }
        Assert.False(ShowedErrorDialog, "an error dialog covers the menu: " + string.Join(" | ", App.Logs.Messages.Where(m => m.Contains("ShowError", StringComparison.Ordinal))));
    }

    public void Dispose()
    {
        App.Dispose();
        if (_ownHost) TryDelete(_host);
    }

    public static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
