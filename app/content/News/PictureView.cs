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
    /// <summary>A picture view that keeps the picture and shows or hides its own object.</summary>
    public sealed class PictureView : Behaviour, IPictureView
    {
        public Texture2D? Picture { get; set; }
        public bool Active { get => GameObject.ActiveSelf; set => GameObject.SetActive(value); }
    }
}
