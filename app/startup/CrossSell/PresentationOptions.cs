/*
 * Tests the bits of an AssetPresentationOption: IconsAndBooks is 5 (4 + 1) and passes both tests,
 * Bricks is 2 and passes only UsesItemPictures.
 */
using TWBookshelf;

namespace Wumblet.App.Startup;

internal static class PresentationOptions
{
    public static bool UsesIcons(this AssetPresentationOption o) => ((int)o & 1) != 0;
    public static bool UsesItemPictures(this AssetPresentationOption o) => ((int)o & (2 | 4)) != 0;
}
