using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Tallowick.UI;
using Wumblet.App.Content;
using Wumblet.App.Content.Net;
using Wumblet.Engine;

namespace AssetBundles
{
    public sealed class VideoManifest
    {
        public List<VideoManifestEntry> entries = new();
    }
}
