using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using AssetBundles;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation;
using Tallowick.UI;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;

namespace Velk.Core.News
{
    /// <summary>Per tile: the bundles (or labels) it needs with their sizes, and the latest addressable download.</summary>
    public sealed class ContentDownloadData
    {
        public string[] bundlesToDownload = Array.Empty<string>();
        public long[] bundleSize = Array.Empty<long>();
        public long totalBundleSize;
        public bool isAddressables;
        public AddressableOperation<bool>? operationHandle;
    }
}
