namespace Velk.Books.New
{
    /// <summary>A shelf that accepts books added by other code.</summary>
    public interface IBookshelf
    {
        event Action? OnBookshelfAssembleComplete;
        Wumblet.Engine.GameObject CreateMenuBook(BookItem bookItemData, bool skipHandlerActivation);
    }
}
