using Tallowick.Core;

namespace Tallowick.Reader
{
    public partial class Localization
    {
        /// <summary>Suffix appended to localised element sources and sound collections ("_en" or "_en_uk").</summary>
        public static string LocaleSuffix { get => LocaleSuffixSlot.Value; set => LocaleSuffixSlot.Value = value; }
        private static readonly AppSlot<string> LocaleSuffixSlot = new("_en");
    }
}
