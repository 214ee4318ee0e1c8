/*
 * Lets a caller use an already loaded news list or wait for it.
 */
namespace Velk.Core.News
{
    public interface INewsContentService
    {
        void LoadXMLData(Action<List<NewsContentItem>>? OnResourcesLoadCallback);
        string ResourcesPath { get; }
        bool IsXMLDataLoaded { get; }
        List<NewsContentItem> NewsContentList { get; }
    }
}
