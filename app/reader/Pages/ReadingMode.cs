using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>How a book is read: the child reads alone, or every screen is read aloud.</summary>
    public enum ReadingMode
    {
        LearnToRead = 0,
        ReadAboutTheWorld = 1,
    }
}
