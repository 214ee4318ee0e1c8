using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;

namespace Tallowick.Stickers
{
    using Tallowick.AppClips;

    public enum StickerSize { Small = 0, Medium = 1, Large = 2 }
}
