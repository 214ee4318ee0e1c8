using AssetBundles;
using Wumblet.Engine;

namespace Velk.MatchingPairs
{
    public sealed partial class MatchPairsDescriptor
    {
        /// <summary>One tile of the pairs menu: its book, content bundle, mounts, resources and one entry per grid size.</summary>
        public sealed class Set
        {
            public string bookID = "";
            public bool active = true;
            public int order;
            public AssetBundleKeys.BundleNameKeys assetBundle;
            public string commonMount = "";
            public string[] commonResources = Array.Empty<string>();
            public string common = "";
            public SetDifficulty[] difficultyParams = Array.Empty<SetDifficulty>();
            /// <summary>The thumbnail's name: the set's stored identifier (the app paints the picture).</summary>
            public string thumb = "";

            /// <summary>The content label: the bundle member's name in lower case.</summary>
            public string Label => assetBundle.ToString().ToLowerInvariant();
        }

        /// <summary>What a grid size of a set opens: the second mount, the resource and entry point with their placeholders.</summary>
        public sealed class SetDifficulty
        {
            public string mount = "";
            public string bundleID = "";
            public string resource = "";
            public string launch = "";
            public int variationsElements = 1;
            public int variationsPosition = 1;
        }
    }
}
