using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.Core;
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Tests.Native;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.MyName;

/// <summary>A booted app with a parental gate the test answers, and touches on the my-name scenes' UI.</summary>
internal sealed class NameRig : IDisposable
{
    public NameRig(string? startScene = null, Action<AppTestHost>? beforeBoot = null)
    {
        var options = new AppOptions();
        if (startScene is not null) options.ConfigOverrides.Add(new("Debug.StartScene", startScene));
        App = new AppTestHost(options, frameTime: 1f / 30f, seed: 4);
        beforeBoot?.Invoke(App);
        App.Boot();
        App.Step(3);
        Gate = new FakeAgeGate();
        ServiceContainer.AddService<IAgeGateService>(Gate);
    }

    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;
    public FakeAgeGate Gate { get; }
    public string Scene => App.Runtime.Scenes.ActiveScene.Name;

    public void Seconds(float s) => Host.StepSeconds(s);

    public bool Reaches(string scene) => Host.StepUntil(() => Scene == scene, 2000);

    public static Vector2 Screen(Component c)
    {
        var p = UiTaps.Centre(c.GetComponent<RectTransform>()!);
        return new Vector2(p.X, Wumblet.Engine.Screen.Height - p.Y);
    }

    public void Tap(Component c) => UiTaps.Tap(Host, c);

    public void Tap(string name) => Tap(GameObject.Find(name)!.Transform);

    /// <summary>A key of the keyboard by its character ("Key_a") or its name ("Key_Shift").</summary>
    public Component KeyFace(string name) => GameObject.Find("Key_" + name)!.Transform.Find("BG")!;

    public void TapKey(string name) => Tap(KeyFace(name));

    /// <summary>Holds a key past the long press, drags onto its variant and lets go there.</summary>
    public void LongPressVariant(char key, char variant)
    {
        var from = Screen(KeyFace(key.ToString()));
        Host.Post(InputEvent.TouchDown(0, from.X, from.Y));
        Seconds(0.7f);
        var target = GameObject.Find("Special key: " + variant)!.Transform;
        var to = Screen(target);
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, to, i / 6f);
            Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            Host.Step();
        }
        Host.Post(InputEvent.TouchUp(0, to.X, to.Y));
        Host.Step();
    }

    /// <summary>A tone of the given length under a voice-over clip path (as the content pipeline lays them out), in both locales.</summary>
    public static void WriteVoice(string folder, string clipPath, float seconds)
    {
        var samples = new short[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(6000 * MathF.Sin(i * 0.07f));
        foreach (var locale in new[] { "EN", "EN_UK" })
        {
            var file = Path.Combine(folder, "Audio", "VoiceOver", locale, clipPath + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, ContentPipeline.Wav.Write(samples, 22050));
        }
    }

    public void Dispose() => App.Dispose();
}
