using System.Numerics;
using System.Xml.Serialization;
using Tallowick.AppIcons;
using Wumblet.Engine;

namespace Tallowick.AppClips
{
    /// <summary>A pack's accent colours: one universal entry.</summary>
    public sealed class AccentColors
    {
        public List<AccentColor> Colors => new() { new AccentColor { idiom = Idiom.Universal, platform = null } };
    }
}
