using System.Globalization;
using AssetBundles;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Content;

namespace Velk.Main
{
    /// <summary>
    /// Placed in an activity's scene: creates the activity's root object from the template the app registers under the
    /// bundle's path, else from its content bundle (without remote content, from the built-in templates). Subclasses
    /// set the bundle, the path prefix and the template path.
    /// </summary>
    public abstract class ActivityLoaderController : Behaviour
    {
        public string assetBundleName = "";
        public string assetBundlePath = "";
        public string activityTemplatePath = "";
        public IAssetManager? assetManager;

        /// <summary>The file extension of object templates inside a bundle.</summary>
        public const string TemplateExtension = ".prefab";

        protected override void Awake() => assetManager = ServiceContainer.HasService<IAssetManager>() ? ServiceContainer.GetService<IAssetManager>() : null;

        public abstract void SetActivityParameters();

        /// <summary>Creates one instance of the activity's template; logs an error and creates nothing when it is missing.</summary>
        public virtual GameObject? LoadSceneTemplate()
        {
            Template? template = null;
            if (PlayerPrefKeys.RemoteBuild)
            {
                // A template the app builds itself (registered under the bundle's path) needs no bundle: asking for it
                // there would only log a missing asset or a missing bundle before falling back to it.
                if (!Templates.TryGet(assetBundlePath + activityTemplatePath, out template))
                    template = assetManager?.GetAsset<Template>(assetBundleName, assetBundlePath + activityTemplatePath, new[] { TemplateExtension });
            }
            else if (Templates.TryGet(activityTemplatePath, out var builtIn)) template = builtIn;
            if (template is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "ActivityLoaderController - the template is null: bundle path '{0}', template path '{1}'", assetBundlePath, activityTemplatePath));
                return null;
            }
            return template.Instantiate();
        }
    }
}
