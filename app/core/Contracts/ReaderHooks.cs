// Hooks of the book reader that start-up fills; the reader completes these partial types.

namespace Tallowick.Reader
{
    public partial class Book
    {
        /// <summary>Run (when set) as a book's scene starts, before it takes its payload.</summary>
        public static Action? PreInitialize;

        /// <summary>Run (when set) right after the payload was taken, before the book's assets load.</summary>
        public static Action? PostInitialize;
    }

    public partial class Localization
    {
        /// <summary>Suffix appended to localised element sources and sound collections ("_en" or "_en_uk").</summary>
        public static string LocaleSuffix = "_en";
    }

    public partial class AdornedPageBuilder
    {
        /// <summary>Commands a book's run-command behaviour can name, after the page's own table.</summary>
        public static readonly Dictionary<string, Action<string>> SystemCommandMethods = new(StringComparer.Ordinal);
    }
}

namespace Tallowick.Reader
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
