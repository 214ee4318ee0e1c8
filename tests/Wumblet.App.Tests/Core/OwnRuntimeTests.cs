using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Core;
using Velk.Main;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Core;

/// <summary>
/// Two apps side by side on one thread: objects of the first are used while the second is the thread's runtime (as a
/// host's callback or the other app's frame would), and each must act on the app it lives in.
/// </summary>
public class OwnRuntimeTests
{
    /// <summary>Builds in app a (and its counterpart in b), acts with b current, says whether a got the effect and whether b did.</summary>
    private delegate (bool inA, bool inB) Case(AppTestHost a, AppTestHost b);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a framework singleton asked for by an app is made in that app"] = (a, b) =>
        {
            var made = MessagingManager.In(a.Context);
            return (ReferenceEquals(made.Runtime, a.Runtime) && ReferenceEquals(a.Context.GetInstance<MessagingManager>(), made),
                ReferenceEquals(made.Runtime, b.Runtime) || b.Context.GetInstance<MessagingManager>() is not null);
        },
        ["a shapes singleton asked for by an app is made in that app"] = (a, b) =>
        {
            var made = Velk.ShapesColors.CloneObjectsController.In(a.Context);
            return (ReferenceEquals(made.Runtime, a.Runtime),
                ReferenceEquals(made.Runtime, b.Runtime) || b.Context.GetInstance<Velk.ShapesColors.CloneObjectsController>() is not null);
        },
        ["a touched toy's music plays on its own app's audio manager"] = (a, b) =>
        {
            AudioManager? musicA = null, musicB = null;
            AnimationSFX? toy = null;
            a.Runtime.RunAsCurrent(() =>
            {
                musicA = new GameObject("music").AddComponent<AudioManager>();
                toy = new GameObject("toy").AddComponent<AnimationSFX>();
            });
            b.Runtime.RunAsCurrent(() => musicB = new GameObject("music").AddComponent<AudioManager>());
            toy!.PlayMusicClip(null);
            return (musicA!.Requests == 1, musicB!.Requests != 0);
        },
        ["the splash leaves for its own app's hub"] = (a, b) =>
        {
            SplashScreenManager? splash = null;
            a.Runtime.RunAsCurrent(() => splash = new GameObject("splash").AddComponent<SplashScreenManager>());
            foreach (var app in new[] { a, b }) app.Runtime.Scenes.Register(SplashScreenManager.MainMenuScene, _ => { });
            splash!.LoadMainMenu(force: true);
            a.Step();
            b.Step();
            return (a.Runtime.Scenes.ActiveScene.Name == SplashScreenManager.MainMenuScene,
                b.Runtime.Scenes.ActiveScene.Name == SplashScreenManager.MainMenuScene);
        },
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_object_acts_on_its_own_app_while_another_app_runs_on_the_thread(string name)
    {
        using var a = new AppTestHost();
        using var b = new AppTestHost(); // b is the thread's runtime from here on
        Assert.Same(b.Runtime, EngineRuntime.Current);

        var (inA, inB) = Cases[name](a, b);

        Assert.True(inA, "app a did not get the effect");
        Assert.False(inB, "app b got app a's effect");
    }
}
