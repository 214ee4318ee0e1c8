using System.Collections;
using Tallowick.Core;
using Wumblet.Engine;
using Velk.Core.Link;

namespace Wumblet.App.Startup
{
    /// <summary>Shared steps of the menu handlers: open the menu's scene unless it is active, then show the linked item.</summary>
    public abstract class MenuLinkHandler : IHandleLink
    {
        protected abstract string SceneName { get; }

        /// <summary>Open the scene even when it is already active.</summary>
        protected virtual bool AlwaysLoad => false;

        public void HandleLink(List<string> parameters)
        {
            var copy = new List<string>(parameters);
            CoroutineService.Service.InitializeCoroutine(Open(copy));
        }

        private IEnumerator Open(List<string> parameters)
        {
            var scenes = EngineRuntime.Current.Scenes;
            if (AlwaysLoad || scenes.ActiveScene.Name != SceneName)
            {
                if (!scenes.Contains(SceneName))
                {
                    Log.Warning(GetType().Name + "::HandleLink - the scene \"" + SceneName + "\" is not in this build; the link opens nothing");
                    yield break;
                }
                yield return scenes.LoadSceneAsync(SceneName);
            }
            yield return WaitForEndOfFrame.Instance;
            if (parameters.Count > 1) ShowItem(parameters[1]);
        }

        /// <summary>Turns the open menu to the item named by the link's second word.</summary>
        protected abstract void ShowItem(string word);

        /// <summary>The named object of the menu scene, or null with a warning.</summary>
        protected GameObject? FindMenuObject(string name, string what)
        {
            var go = GameObject.Find(name);
            if (go is null) Log.Warning(GetType().Name + "::HandleLink - no \"" + name + "\" object in the scene to show " + what);
            return go;
        }
    }
}
