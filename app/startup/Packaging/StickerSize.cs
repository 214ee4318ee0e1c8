/*
 * Sticker sizes with fixed numbers; StickerPack starts at Medium.
 */
namespace Tallowick.Stickers
{
    public enum StickerSize { Small = 0, Medium = 1, Large = 2 }
}
