using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.Localisation;
using Tallowick.UI;
using Velk.Settings;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.Core.UI.ParentCenter;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The parent centre as a scene of its own ("SCN_ParentCentre"), for a screen that has no place for the view
    /// (and for looking at it): it opens the view over a canvas, takes the language and sound choices itself, plays the
    /// onboarding video (downloading it first when needed) and goes back to the scene it came from. The console command
    /// "parent_centre [tab]" opens it behind the parental gate.
    /// </summary>
    public sealed class ParentCentreScene : Behaviour, IParentCenterController, IParentCenterHost
    {
        public const string SceneName = "SCN_ParentCentre";
        public const int CanvasSortingOrder = 100;

        /// <summary>Where the scene goes back to and which tab it opens on (per run).</summary>
        private sealed class Request
        {
            public string ReturnScene = "";
            public int Tab;
        }

        public ParentCenterView? View { get; private set; }

        public static void Register(SceneManager scenes)
        {
            scenes.Register(SceneName, _ => Build());
            ConsoleView.RegisterCommand("parent_centre", args =>
            {
                int tab = args.Length > 0 && int.TryParse(args[0], out var t) ? t : 0;
                Open(tab);
            });
        }

        /// <summary>Shows the parental gate; once it is passed the parent centre opens on <paramref name="tab"/>.</summary>
        public static bool Open(int tab = 0) => OutboundLinks.AfterGate(() => OpenNow(tab), _ => Log.Info("ParentCentreScene - the parental gate was not passed"));

        /// <summary>Loads the parent centre's scene without the gate (callers have passed it).</summary>
        public static void OpenNow(int tab = 0)
        {
            var request = AppRuntimeContext.Current.GetOrAdd(() => new Request());
            var active = EngineRuntime.Current.Scenes.ActiveScene?.Name ?? "";
            if (active != SceneName) request.ReturnScene = active;
            request.Tab = tab;
            EngineRuntime.Current.Scenes.LoadScene(SceneName);
        }

        private static void Build()
        {
            UIFactory.CreateEventSystem();
            var canvas = GrownUpUi.Canvas("ParentCentreCanvas", CanvasSortingOrder);
            var host = canvas.GameObject.AddComponent<ParentCentreScene>();
            var localisation = ServiceContainer.HasService<ILocalisationService>() ? ServiceContainer.GetService<ILocalisationService>() : null;
            bool audioOn = ServiceContainer.HasService<ISettingsService>() ? ServiceContainer.GetService<ISettingsService>()!.AudioEnabled : AudioSettingRules.ReadStoredSetting();
            var view = ParentCenterView.Create(host, host, canvas.Transform, null, localisation?.CurrentLocale?.UniqueIdentifier, audioOn);
            host.View = view;
            view.ShowView();
            // The view has its own back button (to the scene it came from): the overlay keeps none of the last
            // scene's over it, nor that scene's back action.
            UIOverlay.In(host.App()).Show(new EmptyContext(), UIOverlayTransitionType.NONE, 0f);
            // Grown-ups' screens show no dots (as the hub clears them before its parent centre).
            if (host.App().GetInstance<Tallowick.DotsTransition.UIDotsController>() is { } dots)
                dots.ClearScreen(false, Velk.Core.UI.Navigation.UIOverlayTransitionType.NONE);
            // The app-shelf switch follows the stored choice.
            canvas.GameObject.AddComponent<Velk.Core.CrossSell.CrossSellController>().parentCenterView = view;
            int tab = host.App().GetOrAdd(() => new Request()).Tab;
            host.StartCoroutine(SelectTab(view, tab));
        }

        private static System.Collections.IEnumerator SelectTab(ParentCenterView view, int tab)
        {
            yield return null;
            var group = view.contentSectionTabGroup;
            if (group is null) yield break;
            if (tab >= 0 && tab < group.tabs.Count) group.ActivateTabAtIndex(tab);
            else if (tab == group.tabs.Count) view.ButtonSettingsPressed(); // one past the tabs: the settings
        }

        public void SetLanguage(string localeUniqueIdentifier)
        {
            var localisation = ServiceContainer.HasService<ILocalisationService>() ? ServiceContainer.GetService<ILocalisationService>() : null;
            // "EN_US" names the US spelling, whose locale is the plain "EN".
            var locale = localisation?.SupportedLocales.FirstOrDefault(l => l.UniqueIdentifier == localeUniqueIdentifier)
                         ?? (localeUniqueIdentifier == "EN_US" ? localisation?.SupportedLocales.FirstOrDefault(l => l.UniqueIdentifier == ParentCenterView.UsLocaleIdentifier) : null);
            if (localisation is null || locale is null)
            {
                Log.Warning("ParentCentreScene::SetLanguage - no locale '" + localeUniqueIdentifier + "'");
                return;
            }
            localisation.CurrentLocale = locale;
        }

        public void SetAudioState(bool on)
        {
            if (ServiceContainer.HasService<ISettingsService>()) ServiceContainer.GetService<ISettingsService>()!.AudioEnabled = on;
            var audio = ServiceContainer.HasService<IAudioManagementService>() ? ServiceContainer.GetService<IAudioManagementService>() : null;
            if (audio is not null) AudioSettingRules.StoreSetting(audio, on);
        }

        public void ParentCenterBackButtonPressed()
        {
            View?.ButtonBackPressed();
            var back = this.App().GetOrAdd(() => new Request()).ReturnScene;
            if (back.Length > 0 && this.Runtime.Scenes.Contains(back)) this.Runtime.Scenes.LoadScene(back);
        }

        /// <summary>Plays the onboarding video, downloading it first when it is not on the device yet.</summary>
        public void PlayOnboardingVideo() => OnboardingVideo.Play();
    }
}
