using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;

namespace Tallowick.AppWidget
{
    using Tallowick.AppClips;

    public enum AppWidgetImageSize { Small = 0, Medium = 1, Large = 2 }
}
