using Tallowick.Core;
using Velk.Books;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>Start-up's reader-engine step: the resource manifest, then the book catalogue.</summary>
    public sealed class ReaderEngineSetup : IReaderEngineSetup
    {
        private readonly AppRuntimeContext context;

        /// <summary>A step for the app of <paramref name="context"/>.</summary>
        public ReaderEngineSetup(AppRuntimeContext context) => this.context = context;

        public void InitializeResourceManifest() => ResourceManifestManager.In(context).Initialize();
        public void InitializeBookCatalogue() => BookCatalogue.In(context).Initialize();

        /// <summary>Registers the reader's scenes and its start-up step.</summary>
        public static void Register(Wumblet.Engine.SceneManager scenes)
        {
            BookshelfScenes.Register(scenes);
            ServiceContainer.AddService<IReaderEngineSetup>(new ReaderEngineSetup(AppRuntimeContext.For(scenes.Persistent.Runtime)));
        }
    }
}
