using System.Collections;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.Engine.Video;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI
{
    /// <summary>
    /// Timed subtitles under a playing video. The subtitles are a UI term in the SubRip form (each language has its
    /// own); <see cref="Init"/> reads them once into cues, and a routine shows, every frame, the cue that matches the
    /// player's current time: a cue's text appears at its start, and the next cue takes over once the current one has
    /// ended (at most one cue a frame). Between cues nothing shows.
    /// </summary>
    public sealed class VideoPlayerSubtitle : Behaviour
    {
        /// <summary>The player whose time drives the subtitles.</summary>
        public IVideoPlayer? VideoPlayer;
        private string rawSubtitles = "";
        private UIText? text;
        private Image? background;
        private Coroutine? routine;
        private List<SubtitleTerm> subtitleTerms = new();
        private int current = -1;
        private bool syncEnded;

        public IReadOnlyList<SubtitleTerm> SubtitleTerms => subtitleTerms;

        /// <summary>The subtitle text as translated (before parsing).</summary>
        public string RawSubtitles => rawSubtitles;

        /// <summary>The cue being shown or waited for (null before the first step and after the last cue).</summary>
        public SubtitleTerm? CurrentTerm => current >= 0 && current < subtitleTerms.Count ? subtitleTerms[current] : null;

        public bool IsRunning => routine is not null;

        /// <summary>The text component (its own).</summary>
        public UIText? Text => text;

        /// <summary>Starts over with the subtitles of the UI term <paramref name="subtitles"/>.</summary>
        public void Init(string subtitles)
        {
            background = FindBackground();
            text = GetComponent<UIText>();
            if (text is not null) text.Text = "";
            if (background is not null) background.Enabled = false;
            rawSubtitles = UITermLocalisation.GetTranslation(subtitles);
            subtitleTerms = SubRipParser.Parse(rawSubtitles);
            Stop();
            syncEnded = false;
            var started = StartCoroutine(Sync());
            // Without cues the routine ends in its first step.
            routine = syncEnded ? null : started;
        }

        /// <summary>Stops the sync routine when one runs.</summary>
        public void Stop()
        {
            if (routine is null) return;
            StopCoroutine(routine);
            routine = null;
        }

        protected override void OnDisable()
        {
            // Disabling stops the routine with the object.
            routine = null;
        }

        private Image? FindBackground()
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Image>() is { } image) return image;
            return null;
        }

        private IEnumerator Sync()
        {
            current = 0;
            if (subtitleTerms.Count == 0)
            {
                current = -1;
                syncEnded = true;
                routine = null;
                yield break;
            }
            SetText(subtitleTerms[0].text);
            while (true)
            {
                double t = VideoPlayer?.Time ?? 0;
                if (subtitleTerms[current].outTime < t)
                {
                    current++;
                    if (current >= subtitleTerms.Count)
                    {
                        if (text is not null) text.Enabled = false;
                        if (background is not null) background.Enabled = false;
                        syncEnded = true;
                        routine = null;
                        yield break;
                    }
                    SetText(subtitleTerms[current].text);
                }
                if (text is not null) text.Enabled = t >= subtitleTerms[current].inTime;
                if (background is not null) background.Enabled = false;
                yield return null;
            }
        }

        private void SetText(string value)
        {
            if (text is not null) text.Text = value;
        }
    }
}
