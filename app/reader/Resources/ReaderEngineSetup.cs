using Tallowick.Core;
using Velk.Books;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>Start-up's reader-engine step: the resource manifest, then the book catalogue.</summary>
    public sealed class ReaderEngineSetup : IReaderEngineSetup
    {
        public void InitializeResourceManifest() => ResourceManifestManager.Instance.Initialize();
        public void InitializeBookCatalogue() => BookCatalogue.Instance.Initialize();

        /// <summary>Registers the reader's scenes and its start-up step.</summary>
        public static void Register(Wumblet.Engine.SceneManager scenes)
        {
            BookshelfScenes.Register(scenes);
            ServiceContainer.AddService<IReaderEngineSetup>(new ReaderEngineSetup());
        }
    }
}
