/*
 * Runs the drum activity around one RhythmSystem. Awake builds the rhythm, audio source and
 * pattern binder that the other methods use. ChangeBpmSettings carries a tempo change to the
 * listeners, pattern, rhythm and bear, and resets the light-up state. FixedUpdate asks the rhythm
 * for the next tick and queues one light-up sequence at a time, whose last callback moves
 * currentTick to the next drum. PlayDrum, reached from a DrumPlayer tap, compares the tapped drum
 * with players[currentTick] to keep the combo.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Music.Quorvel;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using AnimationState = Velk.Music.Quorvel.AnimationState;
using Wumblet.App.Core;

namespace Velk.Music.Drums
{
    /// <summary>
    /// The drums activity: four drums beaten freely and a metronome of three tempos on the audio clock. With a tempo
    /// on, a click sounds on every beat, the drums light up one after another in time, and beating the lit drum on the
    /// beat throws a burst; the bear stomps to the tempo from the first click.
    /// </summary>
    public sealed class DrumsController : Behaviour
    {
        private static readonly AppSlot<DrumsController?> InstanceSlot = new(null);
        public static DrumsController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static DrumsController? In(Wumblet.App.Core.AppRuntimeContext context) => InstanceSlot.In(context);

        public List<DrumNoteBank> drumBanks = new();
        public DrumNoteBank? selectedBank;
        public (int slow, int medium, int fast) bpm = (80, 100, 120);
        /// <summary>
        /// One speed per tempo, read by GetAnimationSpeed: X for slow, Y for medium, Z for fast.
        /// </summary>
        public Vector3 bearSpeed = new(0.9f, 1.1f, 1.3f);
        public QuorvelAnimationController? quorvel;
        public List<DrumPlayer> players = new();
        public DrumPatternBinder? patternBinder;
        public string particleReference = "";
        public DrumParticleController? particleController;
        public RhythmSystem? rhythm;
        private BpmSettings currentBpmSetting = BpmSettings.Off;
        public AudioSource? source;
        /// <summary>
        /// Index into players of the drum whose turn it is; PlayDrum and FixedUpdate both read it.
        /// </summary>
        public int currentTick;
        public int comboMeter;
        /// <summary>
        /// Gate for FixedUpdate: false from the moment a light-up is queued until its last
        /// callback, so only one drum is timed at once.
        /// </summary>
        public bool canTween = true;
        public readonly Dictionary<DrumPlayer, Sequence?> sequences = new();
        private Coroutine? bearStart;
        /// <summary>
        /// Number of the newest bear start. Both starting and cancelling raise it, so a waiting
        /// coroutine can tell that it is outdated.
        /// </summary>
        private int bearStartRun;
        public event Action<BpmSettings>? OnChangeBpmSetting;

        public BpmSettings CurrentBpmSetting => currentBpmSetting;

        protected override void Awake()
        {
            Instance = this;
            if (particleReference.Length > 0) particleController = new DrumParticleController(particleReference, this);
            patternBinder = GetComponentInChildren<DrumPatternBinder>(true);
            source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            selectedBank = drumBanks.Count > 0 ? drumBanks[0] : null;
            rhythm = new RhythmSystem(source, GetBpmValue(currentBpmSetting));
            SetState(currentBpmSetting);
        }

        protected override void Start()
        {
            // Taking the full change path, not just the field's default, also shows the Off
            // pattern, sets the bear idle and tells listeners that have already subscribed.
            ChangeBpmSettings(BpmSettings.Off);
            foreach (var p in players) sequences[p] = null;
        }

        protected override void OnDestroy()
        {
            KillAllSequences();
            particleController?.ClearCache();
            // Clears the slot only while it still holds this object, so a controller that has
            // since taken over stays registered.
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        public int GetBpmValue(BpmSettings setting) => setting switch
        {
            BpmSettings.Slow => bpm.slow,
            BpmSettings.Medium => bpm.medium,
            BpmSettings.Fast => bpm.fast,
            _ => 0,
        };

        public float GetAnimationSpeed(BpmSettings setting) => setting switch
        {
            BpmSettings.Slow => bearSpeed.X,
            BpmSettings.Medium => bearSpeed.Y,
            BpmSettings.Fast => bearSpeed.Z,
            _ => 1f,
        };

        public bool SetState(BpmSettings setting)
        {
            if (rhythm is null) return false;
            rhythm.IsPlaying = setting != BpmSettings.Off;
            return rhythm.IsPlaying;
        }

        public void PlayDrum(DrumNoteBank.DrumNote note, DrumPlayer player)
        {
            var clip = selectedBank?.GetNoteAudioClip(note);
            if (clip is not null) source?.PlayOneShot(clip, 1f);
            // The rhythm is asked to judge the tap only while it plays; with the metronome off a
            // tap is never on the beat.
            bool onBeat = rhythm is not null && rhythm.IsPlaying && rhythm.Evaluate();
            // The count check keeps the index valid when there are no players. A hit on the beat
            // but on the wrong drum also resets the combo.
            if (onBeat && players.Count > currentTick && players[currentTick] == player)
            {
                comboMeter++;
                PlayComboEffect(player);
            }
            else comboMeter = 0;
            // Stopping the old punch and restoring the scale lets fast taps start from full size
            // instead of adding up.
            player.Transform.TweenKill();
            player.Transform.LocalScale = Vector3.One;
            player.Transform.TweenPunchScale(new Vector3(0.15f), 0.2f, 4, 0.3f);
        }

        public void PlayComboEffect(DrumPlayer player) => particleController?.PlayParticle(player);

        protected override void FixedUpdate()
        {
            if (rhythm is null) return;
            var t = rhythm.CalculateNextTick();
            if (t is null || !canTween || players.Count == 0) return;
            canTween = false;
            var player = players[currentTick];
            var img = player.PlayerImage;
            if (img is null) { canTween = true; return; }
            var seq = Tweens.Sequence();
            // The sequence waits out the time to the tick, then dims for 0.1 s and recovers for
            // 0.1 s. With 0.4 s to go, it ends after 0.6 s.
            seq.AppendInterval((float)t.Value);
            seq.Append(img.TweenFade(0.7f, 0.1f));
            seq.Append(img.TweenFade(1f, 0.1f));
            seq.AppendCallback(() =>
            {
                canTween = true;
                // Advancing only after the flash keeps this drum the right one to hit throughout
                // it. The remainder wraps the turn: with four drums, 3 becomes (3 + 1) % 4 = 0.
                currentTick = (currentTick + 1) % players.Count;
            });
            // Kept so that KillAllSequences can stop it when the tempo changes or the activity
            // closes.
            sequences[player] = seq;
        }

        public void ChangeBpmSettings(BpmSettings settings)
        {
            // Comes first so that a bear start still waiting from the previous tempo cannot fire
            // under the new one.
            CancelBearStart();
            currentBpmSetting = settings;
            OnChangeBpmSetting?.Invoke(settings);
            patternBinder?.SetPattern(settings);
            if (rhythm is not null) rhythm.Bpm = GetBpmValue(settings);
            SetState(settings);
            if (settings == BpmSettings.Off) SetQuorvelAnimation(true, 0f, null);
            else
            {
                // Half a second is used when there is no rhythm or it gives no next tick. The bear
                // starts after this delay, in step with the first click.
                var t = rhythm?.CalculateNextTick() ?? 0.5;
                SetQuorvelAnimation(false, (float)t, GetAnimationSpeed(settings));
            }
            KillAllSequences();
            // The callback that would reopen the gate belongs to the sequences just killed, so the
            // gate and the turn are reset here.
            canTween = true;
            currentTick = 0;
        }

        public void SetQuorvelAnimation(bool enabled, float delay, float? speed)
        {
            var bear = quorvel ?? QuorvelAnimationController.In(this.App());
            if (bear is null) return;
            bear.SetCheckForIdlenessActive(enabled);
            // A positive delay with a speed hands the state change to StartBear. Otherwise the
            // change is immediate, and a null speed with enabled true puts the speed back to 1.
            if (delay > 0f && speed is { } s)
            {
                int run = ++bearStartRun;
                bearStart = StartCoroutine(StartBear(bear, run, delay, s));
                return;
            }
            if (speed is { } direct) bear.SetAnimationSpeed(direct);
            else if (enabled) bear.SetAnimationSpeed(1f);
            bear.ChangeAnimationState(enabled ? AnimationState.Idle : AnimationState.BootyStomp);
        }

        private IEnumerator StartBear(QuorvelAnimationController bear, int run, float delay, float speed)
        {
            yield return new WaitForSeconds(delay);
            // For example, Slow starts run 3; picking Fast cancels with 4 and starts 5, so a
            // coroutine still holding 3 ends here without touching the bear.
            if (run != bearStartRun || !bear.GameObject.Exists()) yield break;
            bear.ChangeAnimationState(AnimationState.BootyStomp);
            bear.SetAnimationSpeed(speed);
            bearStart = null;
        }

        private void CancelBearStart()
        {
            bearStartRun++;
            StopCoroutine(bearStart);
            bearStart = null;
        }

        public void KillAllSequences()
        {
            foreach (var p in players)
            {
                if (sequences.TryGetValue(p, out var seq) && SafeSequenceCheck(seq)) seq!.Kill();
                sequences[p] = null;
                // A drum may already be destroyed when OnDestroy calls this; its entry is cleared,
                // but its transform and image are left alone.
                if (!p.GameObject.Exists()) continue;
                p.Transform.TweenKill();
                p.Transform.LocalScale = Vector3.One;
                // A fade stopped midway would leave the drum partly transparent.
                ResetAlphaColor(p);
            }
        }

        public void ResetAlphaColor(DrumPlayer player)
        {
            if (player.PlayerImage is { } img) img.Color = img.Color.WithAlpha(1f);
        }

        public static bool SafeSequenceCheck(Sequence? sequence) => sequence is not null && sequence.IsActive;
    }
}
