/*
 * Carries the data of one sticker icon as plain fields; platform may be null.
 */
using Tallowick.AppIcons;
using Wumblet.App.Startup.Packaging;

namespace Tallowick.Stickers
{
    public sealed class StickerIcon
    {
        public float size;
        public string fileName = "";
        public string? platform;
        public Idiom idiom;
        public Scale scale;
    }
}
