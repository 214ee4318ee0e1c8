using Tallowick.Core;
// Hooks of the book reader that start-up fills; the reader completes these partial types.

namespace Tallowick.Reader
{
    public partial class Book
    {
        /// <summary>Run (when set) as a book's scene starts, before it takes its payload.</summary>
        public static Action? PreInitialize { get => PreInitializeSlot.Value; set => PreInitializeSlot.Value = value; }
        private static readonly AppSlot<Action?> PreInitializeSlot = new(default(Action?)!);

        /// <summary>Run (when set) right after the payload was taken, before the book's assets load.</summary>
        public static Action? PostInitialize { get => PostInitializeSlot.Value; set => PostInitializeSlot.Value = value; }
        private static readonly AppSlot<Action?> PostInitializeSlot = new(default(Action?)!);
    }

    public partial class Localization
    {
        /// <summary>Suffix appended to localised element sources and sound collections ("_en" or "_en_uk").</summary>
        public static string LocaleSuffix { get => LocaleSuffixSlot.Value; set => LocaleSuffixSlot.Value = value; }
        private static readonly AppSlot<string> LocaleSuffixSlot = new("_en");
    }

    public partial class AdornedPageBuilder
    {
        /// <summary>Commands a book's run-command behaviour can name, after the page's own table.</summary>
        public static Dictionary<string, Action<string>> SystemCommandMethods => SystemCommandMethodsSlot.Value;
        private static readonly AppSlot<Dictionary<string, Action<string>>> SystemCommandMethodsSlot = AppSlot<Dictionary<string, Action<string>>>.Made(() => new Dictionary<string, Action<string>>(StringComparer.Ordinal));
    }
}
