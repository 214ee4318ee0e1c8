/*
 * Tells PNG from JPEG picture data; an unset value reads as PNG.
 */
namespace TWBookshelf
{
    public enum TextureFormatType { PNG = 0, JPEG = 1 }
}
