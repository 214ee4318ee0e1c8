using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    public partial class Localization : Wumblet.Engine.Behaviour
    {
        /// <summary>The path with the locale suffix before its last "." (appended when it has none).</summary>
        public static string Localize(string path)
        {
            var dot = path.LastIndexOf('.');
            return dot < 0 ? path + LocaleSuffix : path.Insert(dot, LocaleSuffix);
        }
    }
}
