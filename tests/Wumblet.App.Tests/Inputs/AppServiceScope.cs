using System.Diagnostics;
using Firebase.Tallowick;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests;

/// <summary>
/// A fresh engine for one test: its own persistent folder and stored settings in a temp folder, an empty service
/// container, forgotten singletons and device answers, and a log capture.
/// </summary>
public sealed class AppServiceScope : IDisposable
{
    public AppServiceScope(int width = 1280, int height = 720, float frameTime = 1f / 64f, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "wumblet-services-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = folder is null;
        Directory.CreateDirectory(Folder);
        // The engine first: the folder and settings below are this runtime's own.
        Host = new HeadlessHost(frameTime, width: width, height: height);
        Application.PersistentDataPath = Folder;
        StoredSettings.Store = new SettingsStore(Path.Combine(Folder, "settings.json"));
        Logs = new LogCapture();
    }

    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }
    public string Folder { get; }
    private bool OwnsFolder { get; }

    /// <summary>Steps frames until the condition holds, giving worker threads time between frames.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 60) => Host.StepUntil(condition, TimeSpan.FromSeconds(seconds));

    /// <summary>The touch and gesture services ticked by the service updater, as the start-up makes them.</summary>
    public Tallowick.Inputs.Services.InputGestureService CreateGestureServices()
    {
        var input = new Tallowick.Inputs.Services.InputService();
        var gestures = new Tallowick.Inputs.Services.InputGestureService(input, new InputGestureSettings());
        ServiceUpdater.Instance.Add(input);
        ServiceUpdater.Instance.Add(gestures);
        ServiceContainer.AddService<IInputGestureService>(gestures);
        return gestures;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        if (OwnsFolder)
        {
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }
}
