/*
 * Builds a small test scene and runs one chosen shell effect in it. Register adds the scene and a
 * console command, and can start a mode from the configuration. Start stores the mode and loads
 * the scene; Build then draws the picture and adds a DemoDriver, whose coroutine reads the mode
 * and acts on it. The mode lives in the runtime context because it has to outlast the scene load
 * between Start and the driver.
 */
using System.Collections;
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Tallowick.Core;
using Tallowick.DotsTransition;
using Tallowick.UI;
using Velk.Core.UI.Dialogs;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// A hidden scene for looking at the shell: a sunny meadow with a context that keeps the base dots, which then covers
    /// itself with a forward fade (the dots rain in) and comes back, or opens one dialog of each kind. Started with
    /// <c>--config Shell.Demo=MODE</c> (modes: fade, info, error, user, loading, notification, review, email, swipegate), or from
    /// the console with "shell_demo MODE".
    /// </summary>
    public static class ShellDemoScene
    {
        public const string SceneName = "SCN_ShellDemo";
        public const string ConfigKey = "Shell.Demo";

        public static void Register(SceneManager scenes)
        {
            scenes.Register(SceneName, _ => Build());
            ConsoleView.RegisterCommand("shell_demo", args => Start(args.Length > 0 ? args[0] : "fade"));
            // A missing or empty setting leaves the demo to the console command.
            if (AppOptions.Current.ConfigOverride(ConfigKey) is { Length: > 0 } mode)
            {
                // Waits for the first scene loaded after registration. It removes itself before
                // calling Start, since Start loads a scene too and would otherwise trigger it
                // again without end.
                void First(Scene scene, LoadSceneMode loadMode)
                {
                    scenes.SceneLoaded -= First;
                    Start(mode);
                }
                scenes.SceneLoaded += First;
            }
        }

        /// <summary>
        /// Getter and setter share one ModeHolder in the current runtime context, made on first
        /// use, so the mode belongs to that context and not to a static field.
        /// </summary>
        private static string Mode
        {
            get => AppRuntimeContext.Current.GetOrAdd(() => new ModeHolder()).Value;
            set => AppRuntimeContext.Current.GetOrAdd(() => new ModeHolder()).Value = value;
        }

        /// <summary>
        /// Until a mode is set it reads as "fade", the same default the console command uses
        /// without an argument.
        /// </summary>
        private sealed class ModeHolder { public string Value = "fade"; }

        /// <summary>
        /// The mode is stored before the load because the new scene's driver reads it from there.
        /// The word is not checked: an unknown one shows the scene and does nothing more.
        /// </summary>
        public static void Start(string mode)
        {
            Mode = mode;
            EngineRuntime.Current.Scenes.LoadScene(SceneName);
        }

        private static void Build()
        {
            var canvas = UIFactory.CreateCanvas("ShellDemoCanvas", ShellUi.ReferenceResolution);
            var root = canvas.Transform;
            var sky = new Painter(Painter.NewTexture(4, 128, "DemoSky")).Gradient(Color.Hex("#BDE8FF"), Color.Hex("#FFF4D6")).Done();
            var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            background.RaycastTarget = false;
            var sun = UIFactory.CreateImage(root, "Sun", new Vector2(180, 180), Palette.SunnyYellow, UiSprites.Disc(128));
            sun.RectTransform.AnchoredPosition = new Vector2(430, 200);
            // Only the top of this large disc is meant to show as a hill: with a centred pivot,
            // half of 520 is 260, so its crown reaches -470 + 260 = -210.
            var hill = UIFactory.CreateImage(root, "Hill", new Vector2(1700, 520), Palette.LeafGreen, UiSprites.Disc(256));
            hill.RectTransform.AnchoredPosition = new Vector2(-150, -470);
            var farHill = UIFactory.CreateImage(root, "FarHill", new Vector2(1400, 420), Color.Hex("#9BDB7E"), UiSprites.Disc(256));
            farHill.RectTransform.AnchoredPosition = new Vector2(520, -430);
            var title = UIFactory.CreateText(root, "Title", "Hello, friend!", 84, Palette.DeepBlue, new Vector2(900, 120));
            title.Bold = true;
            title.RectTransform.AnchoredPosition = new Vector2(0, 120);
            // The picture is decoration, so none of it may catch pointer input.
            foreach (var r in new Graphic[] { sun, hill, farHill, title }) r.RaycastTarget = false;

            var setup = new GameObject("ContextSetup");
            LoadSceneContextSetup.Add(setup, SceneName, null, staticDotsVisible: true);
            // The driver only starts its coroutine in Start, and the scene is complete by the time
            // the chosen effect runs.
            new GameObject("ShellDemo").AddComponent<DemoDriver>();
        }

        private sealed class DemoDriver : Behaviour
        {
            protected override void Start() => StartCoroutine(Run());

            private IEnumerator Run()
            {
                // Counted in unscaled time, so a changed or stopped time scale does not hold the
                // demo up.
                yield return new WaitForUnscaledSeconds(0.5f);
                var dialogs = ServiceContainer.GetService<IDialogService>();
                string mode = Mode;
                // The mode is used up here: "idle" matches no case below, so loading the scene
                // again without Start does not repeat the effect.
                Mode = "idle";
                switch (mode)
                {
                    case "fade":
                        UIDotsController.InteractionEnabled = true;
                        // The callback loads this same scene again as "idle", which shows the way
                        // back; passing "fade" there would repeat the fade over and over.
                        ServiceContainer.GetService<IUIOverlay>()?.Hide(() => ShellDemoScene.Start("idle"), UIOverlayTransitionType.FORWARD, 2.5f);
                        break;
                    case "info": dialogs?.ShowInfo("Your new stories are ready to read!", null); break;
                    case "error": dialogs?.ShowError("We could not download the painting pictures. Please check the internet connection and try again.", "ERR_DOWNLOAD_404", null); break;
                    // The callback is null here as in most dialog modes: the dialog is there to be
                    // looked at, and its answer goes nowhere.
                    case "user": dialogs?.ShowUserDialog("Would you like to download the garden activity now?", DialogButtonOptions.YesNo, null); break;
                    case "loading": dialogs?.ShowLoadingOverlay(DialogString.InfoProcessing.GetLocalisedString()); break;
                    // This dialog belongs to the wider interface, so a service that does not
                    // implement it shows nothing.
                    case "notification": (dialogs as IVornDialogService)?.ShowNotificationOnboardingDialog(null); break;
                    case "review": dialogs?.ShowGoToStoreReviewDialog(null); break;
                    case "email": dialogs?.ShowEmailSupportDialog(null); break;
                    // The gate does not need the dialog service to appear; only the message in its
                    // callback does.
                    case "swipegate": SwipeParentalGate.Show(() => dialogs?.ShowInfo("The gate is open.", null)); break;
                }
            }
        }
    }
}
