using System.Xml;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>The word spans of a SMIL timing file: for each "par", the "text" src and the "audio" clip bounds.</summary>
    public static class SmilTimings
    {
        public readonly record struct Span(string WordId, float Begin, float End);

        /// <summary>Plain seconds with an optional unit letter "s"; anything else (clock values) counts 0.</summary>
        public static float ParseClipTime(string? value) =>
            Parsing.ParseFloat((value ?? "0").Replace("s", "", StringComparison.Ordinal), 0f);

        public static List<Span> Read(XmlDocument smil)
        {
            var spans = new List<Span>();
            // SMIL documents usually carry the SMIL namespace; elements are matched by their local names.
            foreach (XmlNode par in smil.SelectNodes("//*[local-name()='par']")!)
            {
                var id = par.SelectSingleNode("*[local-name()='text']")?.Attr("src") ?? "";
                var audio = par.SelectSingleNode("*[local-name()='audio']");
                var begin = audio is null ? 0f : ParseClipTime(audio.Attr("clipbegin") ?? "0");
                var end = audio is null ? 0f : ParseClipTime(audio.Attr("clipend") ?? "0");
                spans.Add(new Span(id, begin, end));
            }
            return spans;
        }
    }
}
