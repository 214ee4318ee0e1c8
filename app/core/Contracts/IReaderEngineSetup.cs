namespace Wumblet.App.Core
{
    /// <summary>
    /// The reader's part of start-up: reading the resource manifest, then the book catalogue. The reader registers it
    /// in the service container before start-up runs; start-up calls it in its reader-engine step.
    /// </summary>
    public interface IReaderEngineSetup
    {
        void InitializeResourceManifest();
        void InitializeBookCatalogue();
    }
}
