/*
 * Plays one clip of a sound collection per execution and moves a pointer on to the next. Initiate
 * settles which audio source is used: the adorned page's voice source or a new one on its own
 * object. Execute deals with fast-forwarding and restarts, then Routine looks up the collection,
 * loads the clip into the source and waits out its playing time. StopThisBehavior cuts both the
 * routine and the source short.
 */
using System.Collections;
using System.Xml;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// Plays the clips of one of the book's sound collections, one per execution, in turn (reshuffled each round when
    /// the collection shuffles). A voice-over shares the narration's source; other sounds get a source of their own.
    /// </summary>
    public class PlaySound : Behavior
    {
        public string ClipCollectionKey = "";
        public bool IsVO;
        /// <summary>
        /// Stays null for a voice-over without an adorned page; the routine then plays nothing but
        /// still waits out the clip's length and advances the pointer.
        /// </summary>
        public AudioSource? aSource;
        /// <summary>
        /// Index of the next clip; its return to 0 marks a new round, which is when a shuffled
        /// collection is reshuffled.
        /// </summary>
        public int pointer;

        public override void Initiate(XmlNode node)
        {
            base.Initiate(node);
            ClipCollectionKey = node.Attr("touchsoundeffectcollection") ?? "";
            IsVO = Parsing.ParseBool(node.Attr("isvo"));
            if (IsVO) aSource = this.OwnAdornedPage()?.VOAudioSource;
            else
            {
                aSource = GameObject.AddComponent<AudioSource>();
                aSource.PlayOnAwake = false;
                aSource.SpatialBlend = 0f;
            }
        }

        public override void Execute()
        {
            // While the page is fast-forwarded, a sound with an end finishes without playing and
            // without advancing the pointer; an endless one still starts.
            if (ExecuteImmediately && Repetitions != 0)
            {
                ExecutionFinished();
                return;
            }
            if (isPlaying && !Restartable) return;
            MarkPlaying();
            // The interrupted routine no longer reaches its own stop, so the source is stopped
            // here.
            if (mainRoutine is not null)
            {
                StopMainRoutine();
                aSource?.Stop();
            }
            RestartMainRoutine(Routine());
        }

        // A reversed sound only marks itself playing.
        public override void ExecuteReversed() => MarkPlaying();

        /// <summary>
        /// A looping source would not end by itself; a single play on its own source is left to run
        /// out.
        /// </summary>
        private bool StopsSourceAtEnd => IsVO || Repetitions != 1;

        private IEnumerator Routine()
        {
            if (Delay > 0) yield return Wait(Delay);
            // Asked again because fast-forwarding can begin during the delay.
            if (ExecuteImmediately && Repetitions != 0) { ExecutionFinished(); yield break; }
            // A missing book, an unknown key or a resource of another type gives null, and the run
            // ends as for an empty collection.
            var collection = this.OwnBook() is { } book && book.ResourcesDictionary.TryGetValue(ClipCollectionKey, out var r) ? r as SoundCollection : null;
            if (collection is null || collection.ClipVolumePairs.Count == 0)
            {
                if (StopsSourceAtEnd) aSource?.Stop();
                ExecutionFinished();
                yield break;
            }
            if (pointer == 0 && collection.playbackMode == SoundCollection.Mode.Shuffle) collection.Shuffle();
            // Brings a pointer that lies beyond the collection's end back into range before
            // indexing.
            pointer %= collection.ClipVolumePairs.Count;
            var pair = collection.ClipVolumePairs[pointer];
            var length = pair.aClip?.Length ?? 0f;
            if (aSource is not null)
            {
                aSource.Stop();
                aSource.Clip = pair.aClip;
                aSource.Volume = pair.volume;
                aSource.Loop = Repetitions != 1;
                aSource.Play();
            }
            pointer = (pointer + 1) % collection.ClipVolumePairs.Count;
            // The source loops the clip, so the routine only stays alive until it is stopped.
            if (Repetitions == 0) { while (true) yield return null; }
            // A 2 second clip with 3 repetitions holds for 6 seconds; Abs makes -3 count as 3.
            yield return Wait(length * Math.Abs(Repetitions));
            if (StopsSourceAtEnd) aSource?.Stop();
            ExecutionFinished();
        }

        /// <summary>Any stop ends the sound at once, playing or not.</summary>
        public override void StopThisBehavior(StopBehavior.StopCommandType command)
        {
            Log.Info("StopThisBehavior: " + Name);
            Log.Warning("TODO: Support for other command types");
            StopMainRoutine();
            aSource?.Stop();
            ExecutionFinished();
        }
    }
}
