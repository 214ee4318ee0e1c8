/*
 * Steps of picture size; the numbers are ordinals, not scales, so x4 is 3 and x32 is 4.
 */
namespace TWBookshelf
{
    public enum AssetSize { InvalidSize = 0, x1 = 1, x2 = 2, x4 = 3, x32 = 4 }
}
