using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;

namespace Tallowick.Stickers
{
    using Tallowick.AppClips;

    public sealed class StickerIcon
    {
        public float size;
        public string fileName = "";
        public string? platform;
        public Idiom idiom;
        public Scale scale;
    }
}
