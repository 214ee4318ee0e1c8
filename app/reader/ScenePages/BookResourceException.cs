namespace Tallowick.BookReader
{
    /// <summary>A book whose content is not on the device yet.</summary>
    public sealed class BookResourceException : Exception
    {
        public BookResourceException(Book book) : base("Book content not resolved " + book.Name) { }
    }
}
