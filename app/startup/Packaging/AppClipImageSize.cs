using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;

namespace Tallowick.AppClips
{
    public enum AppClipImageSize { Small = 0, Medium = 1, Large = 2 }
}
