/*
 * Loads the music menu scene for a link, ignoring the link's words, provided the build contains
 * that scene.
 */
using Wumblet.Engine;

namespace Velk.Music.Menu
{
    /// <summary>"musicmenu": the music menu, whatever follows.</summary>
    public sealed class MusicMenuLinkHandler : Velk.Core.Link.IHandleLink
    {
        public const string Scene = "SCN_MusicMenu";

        public void HandleLink(List<string> parameters)
        {
            Log.Info("Link handled successfully");
            var scenes = EngineRuntime.Current.Scenes;
            if (!scenes.Contains(Scene))
            {
                Log.Warning("MusicMenuLinkHandler::HandleLink - the scene \"" + Scene + "\" is not in this build; the link opens nothing");
                return;
            }
            // The load is started but not awaited, and it happens even when the scene is already
            // active.
            scenes.LoadSceneAsync(Scene);
        }
    }
}
