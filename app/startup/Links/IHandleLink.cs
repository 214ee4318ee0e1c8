namespace Velk.Core.Link
{
    /// <summary>Opens the destination of a dynamic link; the list's first word is the destination.</summary>
    public interface IHandleLink
    {
        void HandleLink(List<string> parameters);
    }
}
