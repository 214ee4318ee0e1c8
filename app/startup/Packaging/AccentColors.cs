using Tallowick.AppIcons;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppClips
{
    /// <summary>A pack's accent colours: one universal entry.</summary>
    public sealed class AccentColors
    {
        public List<AccentColor> Colors => new() { new AccentColor { idiom = Idiom.Universal, platform = null } };
    }
}
