using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;

namespace Tallowick.BookReader
{
    /// <summary>Loads the page templates of a book and releases them again.</summary>
    public interface IBookContentManager : IDisposable
    {
        AddressableOperation<TemplateAsset> LoadPage(int pageIndex);
        void ReleaseInstance(AddressableOperation<TemplateAsset> handle);
    }
}
