/*
 * Runs the activity as a state machine and holds the references its states share. Start finds the
 * components on its own object, links gameplay and placement to the rest, and enters the entry
 * state. ShowResults starts the feeding, whose state raises CurrentLevel and picks the next state.
 * FinishedPlaying raises the stored play count, which Start hands to the butterflies.
 */
using Wumblet.App.Shell;
using Tallowick.StateMachine;
using Velk.Core.Analytics;
using Velk.Core.Inventory;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.App.Activities.Subitizing;

namespace Velk.Subitizing
{
    /// <summary>
    /// The subitizing activity's top level: the entry, the five rounds with their feeding, and the transformation
    /// into a butterfly after the fifth. The stored play count picks the first-run list on a very first play and
    /// sets how many butterflies visit the stage.
    /// </summary>
    public sealed class SubitizingManager : StateMachine
    {
        public Camera? camera;
        public WumbletController? wumblet;
        public SubitizingGameplay? gameplay;
        public InventoryPlacement? placement;
        public Func<SubitizingMetamorphosis>? metamorphosisTemplate;
        public Transform? cameraInitialPosition, cameraGameplayPosition, wumbletInitialPosition, wumbletGameplayPosition;
        public SubitizingDescriptor descriptor = new();
        public SubitizingMetamorphosis? metamorphosis;
        private ButterflyManager? butterflyManager;
        private SubitizingAudio? audio;
        /// <summary>
        /// Counts from 0; the results state adds one per feeding, and a value above 4 leads to the
        /// transformation instead of another round.
        /// </summary>
        private int _currentLevel;

        public int CurrentLevel { get => _currentLevel; set => _currentLevel = value; }
        public SubitizingAudio? Audio => audio;
        public SubitizingDescriptor Descriptor => descriptor;
        public Camera? Camera => camera;
        public WumbletController? Wumblet => wumblet;
        public ButterflyManager? Butterflies => butterflyManager;
        public int TimesPlayed => StoredSettings.GetInt(PlayerPrefKeys.SubitizingPlayTimes, 0);
        /// <summary>
        /// Read from the store on each call, so it turns false as soon as FinishedPlaying has saved
        /// the new count.
        /// </summary>
        public bool FirstTime => TimesPlayed == 0;

        protected override void Start()
        {
            butterflyManager = GetComponent<ButterflyManager>();
            audio = GetComponent<SubitizingAudio>();
            if (placement is not null) placement.wumbletController = wumblet;
            if (wumblet is not null && camera is not null) wumblet.SetCamera(camera);
            ActivityServices.SendActivity(AnalyticsNames.activityStart, AnalyticsNames.activitySubtizing);
            if (gameplay is not null) gameplay.Manager = this;
            CurrentLevel = 0;
            butterflyManager?.Init(TimesPlayed, wumblet);
            // Comes last because the entry state's OnEnter reads the audio and the character, and
            // later states need gameplay.Manager.
            SetState(new SubitizingStateEntry(this, 3.5f));
        }

        public void SetState(SubitizingState state) => ChangeState(state);

        public void ShowResults() => SetState(new SubitizingStateGameplayResults(this));

        /// <summary>
        /// Shuffles by giving each item one random key and sorting by it, so each descriptor item
        /// appears exactly once and the descriptor's own order stays untouched.
        /// </summary>
        public List<SubitizingDescriptor.ItemType> ShuffledFood() =>
            descriptor.items.Select(i => (i.type, key: Rng.Value)).OrderBy(p => p.key).Select(p => p.type).ToList();

        /// <summary>
        /// Needs at least one item in the descriptor; an empty list makes the index throw.
        /// </summary>
        public SubitizingDescriptor.ItemType RandomFood() => ShuffledFood()[0];

        public SubitizingMetamorphosis? InstantiateMetamorphosis()
        {
            // Removes the earlier transformation before making a new one, so the field refers to
            // the latest. Without a template the result is null.
            if (metamorphosis.Exists()) Destroy(metamorphosis!.GameObject);
            metamorphosis = metamorphosisTemplate?.Invoke();
            return metamorphosis;
        }

        public void FinishedPlaying()
        {
            ActivityServices.SendActivity(AnalyticsNames.activityComplete, AnalyticsNames.activitySubtizing);
            StoredSettings.SetInt(PlayerPrefKeys.SubitizingPlayTimes, TimesPlayed + 1);
        }
    }
}
