/*
 * Holds the background colour, fill, filter and scaling choices that AppClipIcons.Picture hands to
 * the scaler when it derives icons from the large picture. Packs read them from XML attributes;
 * missing attributes keep the defaults set here.
 */
using System.Globalization;
using System.Xml.Serialization;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppIcons
{
    /// <summary>How an icon collection's pictures are made from their large source picture.</summary>
    public sealed class IconExportSettings
    {
        [XmlIgnore] public Color BackgroundColor { get; set; } = Color.White;

        /// <summary>The background colour as "#RRGGBB" or "#RRGGBBAA" in data files.</summary>
        [XmlAttribute("BackgroundColor")]
        public string BackgroundColorText
        {
            // Alpha is written even when opaque, so white becomes "#ffffffff", in lower case.
            get => "#" + ((Color32)BackgroundColor).R.ToString("x2", CultureInfo.InvariantCulture) + ((Color32)BackgroundColor).G.ToString("x2", CultureInfo.InvariantCulture)
                   + ((Color32)BackgroundColor).B.ToString("x2", CultureInfo.InvariantCulture) + ((Color32)BackgroundColor).A.ToString("x2", CultureInfo.InvariantCulture);
            // Text that does not parse gives white and no error.
            set => BackgroundColor = Color.TryParseHex(value, out var c) ? c : Color.White;
        }

        /// <summary>
        /// Divided by 100 before scaling, so 80 is passed on as 0.8.
        /// </summary>
        [XmlAttribute] public int FillPercentage { get; set; } = 100;
        [XmlAttribute] public IconFilterMode FilterMode { get; set; } = IconFilterMode.Trilinear;
        [XmlAttribute] public IconScaleMode ScaleMode { get; set; } = IconScaleMode.ScaleToFit;
    }
}
