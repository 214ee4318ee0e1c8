using Wumblet.Engine;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>The veil over a menu card whose content is not on the device: it leaves as soon as the content is there.</summary>
    public sealed class DownloadVeil : Behaviour
    {
        public string bundle = "";

        protected override void Update()
        {
            if (ShapesContent.Manager?.IsAssetBundleAvailable(bundle) == true) GameObject.SetActive(false);
        }
    }
}
