using Tallowick.Core;

namespace Wumblet.App.Core
{
    /// <summary>
    /// What start-up hands the book reader, kept per runtime: the commands a book may run after its page's own
    /// table, the steps run as a book's scene starts and right after it took its payload, and the locale suffix of
    /// localised sources. Start-up fills them; the reader reads them (its book, page chrome and localisation keep
    /// their static names as forwarders here).
    /// </summary>
    public sealed class ReaderHooks
    {
        private static readonly AppSlot<ReaderHooks> Slot = AppSlot<ReaderHooks>.Made(() => new ReaderHooks());

        /// <summary>The hooks of the current runtime, for callers with no object.</summary>
        public static ReaderHooks Current => Slot.Value;

        /// <summary>The hooks kept by <paramref name="context"/>.</summary>
        public static ReaderHooks In(AppRuntimeContext context) => Slot.In(context);

        /// <summary>Commands a book's run-command behaviour can name, after the page's own table.</summary>
        public Dictionary<string, Action<string>> SystemCommandMethods { get; } = new(StringComparer.Ordinal);

        /// <summary>Run (when set) as a book's scene starts, before it takes its payload.</summary>
        public Action? PreInitialize { get; set; }

        /// <summary>Run (when set) right after the payload was taken, before the book's assets load.</summary>
        public Action? PostInitialize { get; set; }

        /// <summary>Suffix appended to localised element sources and sound collections ("_en" or "_en_uk").</summary>
        public string LocaleSuffix { get; set; } = "_en";
    }
}
