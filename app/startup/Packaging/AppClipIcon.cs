/*
 * Describes one app clip icon: plain fields hold its values, and the text properties derive their
 * strings from them at every read.
 */
using Tallowick.AppIcons;
using Wumblet.Engine;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.AppClips
{
    public sealed class AppClipIcon
    {
        public string fileName = "";
        public AppClipIdiom idiom;
        public string? platform;
        public AppClipRole role;
        public Scale scale;
        public float size;
        public int subType;
        public Texture2D? texture;

        /// <summary>
        /// Goes by the enum member's name, so renaming a member changes what CatalogTexts receives.
        /// </summary>
        public string IdiomText => CatalogTexts.Idiom(idiom.ToString());
        public string ScaleText => CatalogTexts.Scale(scale);
        /// <summary>The role's name as written; none for <see cref="AppClipRole.None"/>.</summary>
        public string? RoleText => role == AppClipRole.None ? null : role.ToString();
        public string? SubTypeText => CatalogTexts.SubType(subType);
    }
}
