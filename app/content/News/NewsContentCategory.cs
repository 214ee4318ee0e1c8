/*
 * Sorts news items by kind, which decides template and download route.
 */
namespace Velk.Core.News
{
    public enum NewsContentCategory { None = 0, Book = 1, Template = 2, Activity = 3, Video = 4, Jigsaw = 5 }
}
