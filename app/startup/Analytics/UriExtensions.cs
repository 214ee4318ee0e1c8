using Tallowick.Core;
using System.Collections.ObjectModel;
using System.Text.RegularExpressions;
using Wumblet.App.Core;

namespace Firebase.Tallowick
{
    /// <summary>Reads key/value pairs out of the query of a link.</summary>
    public static class UriExtensions
    {
        public const string DefaultPattern = @"[?&](\w[\w.]*)=([^?&]+)";

        // Links come from outside the app: matching is bounded in time.
        private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

        private static Regex _regex { get => _regexSlot.Value; set => _regexSlot.Value = value; }
        private static readonly AppSlot<Regex> _regexSlot = AppSlot<Regex>.Made(() => new Regex(DefaultPattern, RegexOptions.CultureInvariant, MatchTimeout));

        public static IReadOnlyDictionary<string, string> ParseQueryString(this Uri uri) => ParseQueryString(uri, DefaultPattern);

        /// <summary>
        /// Matches <paramref name="pattern"/> (when given it becomes the shared pattern) over the link's path and query as
        /// escaped; group 1 is a key, group 2 (when present) its value. The pairs keep the order of the matches; a key
        /// that comes twice is refused with an <see cref="ArgumentException"/>.
        /// </summary>
        public static IReadOnlyDictionary<string, string> ParseQueryString(this Uri uri, string? pattern)
        {
            var regex = _regex;
            if (pattern is not null)
            {
                if (!string.Equals(regex.ToString(), pattern, StringComparison.Ordinal))
                    regex = new Regex(pattern, RegexOptions.CultureInvariant, MatchTimeout);
                _regex = regex;
            }
            var text = uri.IsAbsoluteUri ? uri.GetComponents(UriComponents.PathAndQuery, UriFormat.UriEscaped) : uri.OriginalString;
            var result = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            foreach (Match m in regex.Matches(text))
            {
                if (m.Groups.Count < 2) continue;
                var value = m.Groups.Count > 2 && m.Groups[2].Success ? m.Groups[2].Value : "";
                result.Add(m.Groups[1].Value, value);
            }
            return new ReadOnlyDictionary<string, string>(result);
        }
    }
}
