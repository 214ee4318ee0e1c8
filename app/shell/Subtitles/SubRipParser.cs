using System.Globalization;
using System.Text.RegularExpressions;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Reads subtitles in the SubRip form: a cue number, a line "HH:MM:SS,mmm --> HH:MM:SS,mmm", one line of text and
    /// one or more line breaks. Text that does not fit is skipped; so is a cue whose number or times do not read.
    /// "&lt;br&gt;" in a cue's line stands for a line break.
    /// </summary>
    public static partial class SubRipParser
    {
        public const string LineBreakMarker = "<br>";

        [GeneratedRegex(@"([\d]*)\r?\n(([\d]{2}):([\d]{2}):([\d]{2}),([\d]{3}) --> ([\d]{2}):([\d]{2}):([\d]{2}),([\d]{3}))\r?\n(.*)(\r?\n)+",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
        private static partial Regex CuePattern();

        /// <summary>The cues of <paramref name="text"/> in the order of the text (none for an empty or null text).</summary>
        public static List<SubtitleTerm> Parse(string? text)
        {
            var cues = new List<SubtitleTerm>();
            if (string.IsNullOrEmpty(text)) return cues;
            // The cue pattern ends with a line break: a text whose last cue has none still shows that cue.
            if (!text.EndsWith('\n')) text += "\n";
            foreach (Match m in CuePattern().Matches(text))
            {
                if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "VideoPlayerSubtitle - skipped a cue without a number at '{0}'", m.Groups[2].Value));
                    continue;
                }
                var line = m.Groups[11].Value.TrimEnd('\r').Replace(LineBreakMarker, "\n", StringComparison.OrdinalIgnoreCase);
                cues.Add(new SubtitleTerm(id, Seconds(m, 3), Seconds(m, 7), line));
            }
            return cues;
        }

        /// <summary>Hours × 3600 + minutes × 60 + seconds + milliseconds / 1000 from four groups starting at <paramref name="first"/>.</summary>
        private static float Seconds(Match m, int first)
        {
            int Part(int i) => int.Parse(m.Groups[first + i].Value, NumberStyles.None, CultureInfo.InvariantCulture);
            return Part(0) * 3600f + Part(1) * 60f + Part(2) + Part(3) / 1000f;
        }

        /// <summary>"HH:MM:SS,mmm" of a time in seconds (for authored texts and logs).</summary>
        public static string FormatTime(double seconds)
        {
            var t = TimeSpan.FromMilliseconds(Math.Round(Math.Max(0, seconds) * 1000));
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00},{3:000}", (int)t.TotalHours, t.Minutes, t.Seconds, t.Milliseconds);
        }
    }
}
