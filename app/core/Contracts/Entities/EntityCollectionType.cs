/*
 * Sorts collections by kind; an unset field reads NONE, which is zero.
 */
namespace Velk.RUR123
{
    public enum EntityCollectionType
    {
        NONE = 0,
        LETTER = 1,
        NUMBER = 2,
    }
}
