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
    /// <summary>One item of what is new.</summary>
    public struct NewsContentItem
    {
        public string ContentName;
        public Dictionary<string, string>? CoverImageSources;
        public Dictionary<string, string>? ThumbImageSources;
        public Queue<string>? RequiredAssetBundles;
        public bool ContentInAddressables;
        public NewsContentCategory ContentCategory;
        public BookCategory BookCategory;
        public string ContentScene;
        public string VideoFileName;
        public DateTime DateAdded;

        public override readonly string ToString() => ContentName;
    }
}
