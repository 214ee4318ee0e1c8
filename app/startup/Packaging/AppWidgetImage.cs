/*
 * Adds a widget size to AppClipImage, stored as an XML attribute and given as lower-case text.
 */
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppWidget
{
    using Tallowick.AppClips;

    public sealed class AppWidgetImage : AppClipImage
    {
        [XmlAttribute] public AppWidgetImageSize imageSize { get; set; }

        public string ImageSizeText => CatalogTexts.ImageSize(imageSize);

        public override void CopyFrom(AppClipImage image, int i)
        {
            base.CopyFrom(image, i);
            // Copying from a plain AppClipImage leaves the present imageSize unchanged.
            if (image is AppWidgetImage w) imageSize = w.imageSize;
        }
    }
}
