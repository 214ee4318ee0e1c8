/*
 * Starts the letter-train activity once its scene object starts: the loaded flag lets Start call
 * SetActivityParameters a single time, and that fills the inherited bundle name, bundle path and
 * template path before loading the scene template.
 */
using AssetBundles;
using Velk.Main;

namespace Velk.LetterTrain
{
    /// <summary>Placed in the letter-train scene: creates the activity's root object "LetterTrain".</summary>
    public sealed class LetterTrainController : ActivityLoaderController
    {
        public const string RootPath = "LetterTrain";

        private bool loaded;

        protected override void Start()
        {
            if (loaded) return;
            loaded = true;
            SetActivityParameters();
        }

        public override void SetActivityParameters()
        {
            assetBundleName = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_LETTER_TRAIN_CONTENT_BUNDLE);
            assetBundlePath = AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_LETTER_TRAIN_CONTENT_BUNDLE_PATH);
            activityTemplatePath = RootPath;
            // Takes no arguments, so the fields above have to be set before this call.
            LoadSceneTemplate();
        }
    }
}
