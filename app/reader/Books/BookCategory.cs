namespace Velk.Books
{
    /// <summary>The shelf a book belongs on.</summary>
    public enum BookCategory
    {
        ReadAboutTheWorld = 0,
        LearnToRead = 1,
    }
}
