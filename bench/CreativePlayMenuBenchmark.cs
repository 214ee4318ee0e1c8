using Velk.CreativePlay;
using Wumblet.App;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// The template picker as the app runs it (booted app, 1280 × 720, 60 fps): a steady picker frame at rest, and a page
/// turn (a breadcrumb move to the next page, stepped until it settles, then back).
/// </summary>
public static class CreativePlayMenuBenchmark
{
    public static void Run()
    {
        BenchApp.InTempFolder("picker", persistent =>
        {
            var options = new AppOptions();
            options.ConfigOverrides.Add(new("Debug.StartScene", CreativePlayMenuScene.SceneName));
            AppOptions.Current = options;
            using var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720);
            AppBootstrap.Boot(host.Runtime, options);
            host.Step(200);
            FlickNavigation nav = null!;
            host.Runtime.RunAsCurrent(() => nav = GameObject.Find("Menu")!.GetComponent<FlickNavigation>()!);
            Console.WriteLine($"picker frame at rest (update + record): {Steady.Measure(() => host.Step())}");
            var page = 0;
            void Turn()
            {
                page = 1 - page;
                host.Runtime.RunAsCurrent(() => nav.BreadCrumbClicked(page));
                var frames = 0;
                while (nav.Focus != page || nav.panels[0].AnchoredPosition.X != -nav.spacing * page)
                {
                    host.Step();
                    if (++frames > 600) throw new InvalidOperationException("the page turn did not settle");
                }
            }
            Console.WriteLine($"picker page turn (to rest):             {Steady.Measure(Turn)}");
        });
    }
}
