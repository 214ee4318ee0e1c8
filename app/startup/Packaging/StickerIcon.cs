using Tallowick.AppIcons;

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
