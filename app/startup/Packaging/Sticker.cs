using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.Stickers
{
    /// <summary>One sticker: a picture or an animated sequence.</summary>
    public sealed class Sticker
    {
        [XmlAttribute] public string Name { get; set; } = "";
        [XmlAttribute] public int Fps { get; set; } = 15;
        [XmlAttribute] public int Repetitions { get; set; }
        [XmlAttribute] public int Index { get; set; }
        [XmlAttribute] public bool Sequence { get; set; }
        [XmlElement("Frame")] public List<string> FrameSources { get; set; } = new();

        /// <summary>The frames, drawn at <paramref name="pixels"/> on first use.</summary>
        public List<Texture2D> Frames(int pixels) =>
            FrameSources.Select((s, i) => PackagingArt.Create(s, pixels, Name + "_" + i)).Where(t => t is not null).Select(t => t!).ToList();
    }
}
