using Tallowick.Core;

namespace Tallowick.Reader
{
    public partial class AdornedPageBuilder
    {
        /// <summary>Commands a book's run-command behaviour can name, after the page's own table.</summary>
        public static Dictionary<string, Action<string>> SystemCommandMethods => SystemCommandMethodsSlot.Value;
        private static readonly AppSlot<Dictionary<string, Action<string>>> SystemCommandMethodsSlot = AppSlot<Dictionary<string, Action<string>>>.Made(() => new Dictionary<string, Action<string>>(StringComparer.Ordinal));
    }
}
