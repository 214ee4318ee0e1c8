using Wumblet.Engine.Audio;

namespace Velk.Music
{
    /// <summary>
    /// The metronome on the audio system's sample clock: each click is handed to the mixer up to 0.2 s ahead and plays
    /// on its exact sample. After a stall (the next click already past) it moves to the next beat of its grid rather
    /// than playing the missed clicks in a burst.
    /// </summary>
    public sealed class RhythmSystem
    {
        public const double ScheduleAhead = 0.2;
        public double Bpm;
        public double Threshold = 0.2;
        private bool isPlaying;
        private double nextTick, prevTick;
        private readonly AudioSource? source;
        private readonly Func<double> dspNow;

        public RhythmSystem(AudioSource? source, double bpm, Func<double>? dspClock = null)
        {
            this.source = source;
            Bpm = bpm;
            dspNow = dspClock ?? (() => AudioSettings.DspTime);
            isPlaying = true;
            nextTick = prevTick = dspNow() + 2.0;
        }

        public bool IsPlaying
        {
            get => isPlaying;
            set
            {
                isPlaying = value;
                if (value) nextTick = prevTick = dspNow() + 0.5;
            }
        }

        public double NextTick => nextTick;
        public double PrevTick => prevTick;
        public double Interval => Bpm > 0 ? 60.0 / Bpm : double.PositiveInfinity;

        /// <summary>Called every physics step: schedules the next click when it is less than 0.2 s ahead; the time to the next click.</summary>
        public double? CalculateNextTick()
        {
            if (!isPlaying || !(Bpm > 0)) return null;
            double now = dspNow();
            if (nextTick - now < ScheduleAhead)
            {
                if (nextTick < now)
                {
                    // Missed beats stay missed: the first beat of the grid still ahead is the one to sound.
                    double behind = Math.Ceiling((now - nextTick) / Interval);
                    nextTick += behind * Interval;
                }
                source?.PlayScheduled(nextTick);
                prevTick = nextTick;
                nextTick += Interval;
            }
            return nextTick - now;
        }

        /// <summary>True when the audio clock lies within <see cref="Threshold"/> of the click last scheduled.</summary>
        public bool Evaluate()
        {
            double now = dspNow();
            return now >= prevTick - Threshold && now <= prevTick + Threshold;
        }
    }
}
