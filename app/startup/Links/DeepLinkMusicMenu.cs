using Wumblet.Engine;
using Tallowick.Linking;

namespace Wumblet.App.Startup
{
    /// <summary>"musicmenu": the music menu.</summary>
    public sealed class DeepLinkMusicMenu : DeepLink
    {
        public override void Execute() =>
            Tallowick.Core.CoroutineService.Service.InitializeCoroutine(AfterFirstScene(new List<string> { Velk.Core.Link.LinkDispatcher.VALUE_MUSIC_MENU }));

        // A launch link arrives during start-up: the menu opens once the app's first scene is there.
        private static System.Collections.IEnumerator AfterFirstScene(List<string> words)
        {
            while (!EngineRuntime.Current.Scenes.ActiveScene.IsLoaded || EngineRuntime.Current.Scenes.ActiveScene.BuildIndex < 0) yield return null;
            new Velk.Music.Menu.MusicMenuLinkHandler().HandleLink(words);
        }
    }
}
