using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppClips
{
    /// <summary>An image set of the App Clip (or, derived, of the widget).</summary>
    public class AppClipImage
    {
        [XmlAttribute] public string fileName { get; set; } = "";
        [XmlAttribute] public Idiom idiom { get; set; }
        [XmlAttribute] public string? platform { get; set; }
        [XmlAttribute] public int Index { get; set; }
        [XmlIgnore] public Vector2 size { get; set; }
        [XmlAttribute("Width")] public float Width { get => size.X; set => size = new Vector2(value, size.Y); }
        [XmlAttribute("Height")] public float Height { get => size.Y; set => size = new Vector2(size.X, value); }
        [XmlAttribute] public Scale scale { get; set; } = Scale.Original;
        /// <summary>Where the frames come from ("generated:…"), one per frame.</summary>
        [XmlElement("Frame")] public List<string> FrameSources { get; set; } = new();
        [XmlIgnore] public List<Texture2D> Frames { get; set; } = new();
        /// <summary>The data asset's own name.</summary>
        [XmlIgnore] public string name { get; set; } = "";

        public string IdiomText => CatalogTexts.Idiom(idiom);
        public string ScaleText => CatalogTexts.Scale(scale);

        /// <summary>Takes file name (also as its own name), idiom, size, scale and frames (the same list) from <paramref name="image"/>; Index := i.</summary>
        public virtual void CopyFrom(AppClipImage image, int i)
        {
            fileName = image.fileName;
            name = image.fileName;
            idiom = image.idiom;
            size = image.size;
            scale = image.scale;
            Frames = image.Frames;
            Index = i;
        }
    }
}
