using Wumblet.App.Core;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    public class Localization : Wumblet.Engine.Behaviour
    {
        /// <summary>Suffix appended to localised element sources and sound collections ("_en" or "_en_uk"; start-up sets it).</summary>
        public static string LocaleSuffix { get => ReaderHooks.Current.LocaleSuffix; set => ReaderHooks.Current.LocaleSuffix = value; }

        /// <summary>The path with the locale suffix before its last "." (appended when it has none).</summary>
        public static string Localize(string path)
        {
            var dot = path.LastIndexOf('.');
            return dot < 0 ? path + LocaleSuffix : path.Insert(dot, LocaleSuffix);
        }
    }
}
