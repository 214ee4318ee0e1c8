namespace Wumblet.App.Core
{
    /// <summary>
    /// The small store that the maker's apps on one device share (the support identifier lives in it).
    /// <see cref="Retrieve"/> answers through its callback on another thread, at once or later.
    /// </summary>
    public interface ISharedFilesStore
    {
        void EnableLogging();
        void Retrieve(string fileName, Action<string?> onDataRetrieved);
        void SetUUID(string fileName, string uuid);
    }
}
