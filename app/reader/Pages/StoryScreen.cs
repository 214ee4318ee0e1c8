/*
 * Holds the timing, volume and sound settings of one story screen and starts, stops and reports
 * its narration. Initiate fills the settings from the screen's XML node; ReadAllText then hands
 * VOComplete to the narrated blocks as their callback, and VOComplete passes the news to the
 * surrounding canvases and to NarrationCompleted subscribers.
 */
using System.Xml;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>One screen of a page: a rectangle of the page picture with its own overlay canvas, sounds and fades.</summary>
    public sealed class StoryScreen : UIRect
    {
        public float FadeUpDuration, FadeDownDuration, NextTransitionDuration;
        public float BackgroundMusicVolume = 1f;
        public AudioClip? AmbientClip;
        public float AmbientVolume = 1f;
        public UICanvas? mainCanvas;
        public readonly List<TextBlock> UIElements = new();
        public float TweenedOpacity;
        public AudioSource? aSource;

        public override void Initiate(XmlNode node, UIRect? parentRect)
        {
            base.Initiate(node, parentRect);
            FadeUpDuration = node.AttrTime("fadeupduration", 0f);
            // Fading down has no attribute here, so it takes the fade-up time: "1:30" gives 90
            // seconds for both.
            FadeDownDuration = FadeUpDuration;
            NextTransitionDuration = node.AttrTime("nexttransitionduration", 0f);
            BackgroundMusicVolume = node.AttrFloat("backgroundmusicvolume", 1f);
            // The clip is loaded during Initiate, so a book's own loaders must be installed by
            // then; a missing or empty attribute leaves it null.
            if (node.Attr("ambientloopsource") is { Length: > 0 } src) AmbientClip = ResourceLoader.LoadAudioClip(src);
            AmbientVolume = node.AttrFloat("ambientloopvolume", 1f);
        }

        public IEnumerable<VOTextBlock> NarratedBlocks => UIElements.OfType<VOTextBlock>();

        public void ReadAllText()
        {
            foreach (var block in NarratedBlocks) block.Read(0, true, VOComplete);
        }

        public void StopReadingText()
        {
            foreach (var block in NarratedBlocks) block.StopReading();
        }

        public void VOComplete()
        {
            Log.Warning("VOComplete!");
            var page = this.OwnPage();
            // Canvases hear of the completion before event subscribers do, and a null page or
            // canvas is skipped.
            this.OwnAdornedPage()?.screenUICanvas?.BroadcastVOComplete(this);
            page?.MainCanvas?.BroadcastVOComplete(this);
            page?.CurrentStoryScreen?.mainCanvas?.BroadcastVOComplete(this);
            page?.MainCanvas?.BroadcastKidPrompt(this);
            NarrationCompleted?.Invoke(this);
        }

        /// <summary>Raised when the screen's narration has been read to its end.</summary>
        public event Action<StoryScreen>? NarrationCompleted;
    }
}
