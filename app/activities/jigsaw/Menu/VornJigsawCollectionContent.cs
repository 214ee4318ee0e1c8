using Velk_Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// A menu entry that stands for a downloadable collection of pictures: the menu shows one tile per picture that the
    /// picture list gives for its bundle, and a tap takes the collection road (bundle download, then the picture).
    /// </summary>
    public sealed class VornJigsawCollectionContent : VornMenuContent
    {
        /// <summary>The collection bundle, as the picture list's "bundle_id" names it.</summary>
        public string bundleName = "";
        /// <summary>The folder of the collection asset inside the bundle.</summary>
        public string assetBundlePath = "";
    }
}
