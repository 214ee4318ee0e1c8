/*
 * Selects which overlay picture a book tile in the news panel receives.
 */
namespace Velk.Core.News
{
    public enum BookCategory { None = 0, LearnAboutTheWorld = 1, LearnToRead = 2 }
}
