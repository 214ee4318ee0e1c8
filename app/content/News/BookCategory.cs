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
    public enum BookCategory { None = 0, LearnAboutTheWorld = 1, LearnToRead = 2 }
}
