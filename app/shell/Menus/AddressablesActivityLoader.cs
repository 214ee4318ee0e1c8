using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Main
{
    /// <summary>Instantiates the addressable activity object of a key; a failure is logged with its exception.</summary>
    public sealed class AddressablesActivityLoader : IActivityLoader
    {
        public void LoadSceneTemplate(string key) =>
            AddressableContent.Instantiate(UIOverlay.Instance, key, (ok, error) =>
            {
                if (ok) return;
                Log.Error("Operation on addressables activity loader was not successful");
                if (error is not null) Log.Error(error.ToString());
            });
    }
}
