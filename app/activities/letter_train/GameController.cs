/*
 * Chains the rounds of a letter session through callbacks. BlocksCleared picks and vets letters
 * and InitRound makes the blocks and calls the train; TrainArrived hands the blocks to the truck,
 * and SnappedTo counts them off until EndOfRound sends the train away. TrainDeparted then has
 * leftovers cleared and comes back to BlocksCleared, or, once the sequence is used up, EndOfRound
 * takes the finale path instead. The progress shared by these steps is roundNo, currentCharIndex
 * and activeBlocks, so the steps must run in this order.
 */
using System.Collections;
using System.Globalization;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Localisation;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Velk.RUR123;
using Wumblet.App.Activities.LetterTrain;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.LetterTrain
{
    /// <summary>
    /// Runs the letter train: a session walks once through a letter sequence in rounds. Each round the train brings a
    /// wagon per needed letter, the truck drops those letters in the other case plus a few distractors, the child
    /// drags each onto its wagon, the train leaves and the bulldozer clears what is left. At the end the train comes
    /// back with the wumblet aboard and the complete-activity button shows. Only the session count is stored.
    /// </summary>
    public sealed class GameController : Behaviour
    {
        public const string backgroundMusicKey = "background_music";
        public const string woodblock = "velk_trains_sfx_wood_block_placement_0";
        public const string activityComplete = "activity_complete";
        public const string confetti_cheer = "confetti_cheer";
        /// <summary>The number of colour cells a round's blocks and wagons share.</summary>
        public const int ColourCount = 9;
        /// <summary>Arrangements tried before a round is skipped.</summary>
        public const int ArrangementTries = 30;
        /// <summary>Rounds skipped in a row before a round is built with the letters as drawn.</summary>
        public const int MaxConsecutiveSkips = 5;

        /// <summary>
        /// Held per app rather than in a plain static, so controllers of different apps do not
        /// replace each other.
        /// </summary>
        private static readonly AppSlot<GameController?> InstanceSlot = new((GameController?)null);
        public static GameController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static GameController? In(Wumblet.App.Core.AppRuntimeContext context) => InstanceSlot.In(context);

        public Truck? TruckController;
        public Train? TrainController;
        public Bulldozer? BulldozerController;
        public Func<Block>? blockPrefab;
        public GameObject? endOfActivityPrompt;

        /// <summary>
        /// Index into the two progressions for the next round to build. InitRound raises it, so
        /// while a round is being played it already points one past that round.
        /// </summary>
        public int roundNo;
        public BadWordsFilter? badWordsFilter;
        public ParticleSystem? confettis;
        /// <summary>
        /// Letters per round, by round index; later rounds repeat the last entry. CheckProgressions
        /// replaces both progression arrays with copies of equal length.
        /// </summary>
        public int[] slotsProgression = { 1, 2, 2, 3 };
        public int[] distractorsProgression = { 0, 1, 1, 2 };
        public AudioSource? voAudioSource;
        public AudioSourceAsset? GeneralSFX;
        public AudioSourceAsset? BlockSnapAudioSource;
        public AudioSourceAsset? bgMusicSource;
        public AudioCollectionSetting audioCollectionSetting = AudioCollectionSetting.Of(Enumerable.Range(0, 26).Select(i => "VO_Letter_" + (char)('A' + i)));

        public List<Block> blocks = new();
        /// <summary>
        /// The blocks of this round not yet on a wagon, distractors included. SnappedTo takes
        /// blocks out of it, while the blocks list keeps the full set.
        /// </summary>
        public List<Block> activeBlocks = new();
        private bool isRoundFinished = true;
        private bool isActivityFinished;
        public int[] colorIndexes = { 0, 1, 2, 3, 4, 5, 6, 7, 8 };
        /// <summary>
        /// Holds 27 entries, as 'a' comes first and again fourth. With the default progression ten
        /// rounds use 1 + 2 + 2 + 7 × 3 = 26 of them; the eleventh takes 'z' and wraps round to 'a'
        /// and 'e'.
        /// </summary>
        public readonly char[] firstPlayCharSequence = "aetaoinshrdlcmuwfgypbvkjxqz".ToCharArray();
        public List<int> charIndexSequence = new();
        /// <summary>
        /// Counts the letters drawn in this session and is not wrapped, so it can pass the
        /// sequence's length. Reaching that length is what marks the session as finished.
        /// </summary>
        public int currentCharIndex;
        public int playthroughNo;
        public bool isBadWordUnitTesting;
        public int indexOfLastDropClip = -1;
        public LoadSceneContext? loadSceneContext;
        public ILocalisationService? localisationService;
        public AudioClip? localisedVO;
        /// <summary>
        /// Number of the newest hint request. A running hint coroutine stops when it no longer
        /// matches its own number, so raising it cancels the hint.
        /// </summary>
        public int inactivityHintCoroutineID;
        private int consecutiveSkips;

        /// <summary>Rounds built in this visit (the test of a whole session counts them).</summary>
        public int RoundsBuilt { get; private set; }
        /// <summary>The slot letters of the round being played.</summary>
        public List<char> CurrentSlotLetters { get; private set; } = new();

        public bool IsRoundFinished => isRoundFinished;
        public bool IsActivityFinished => isActivityFinished;

        private Random Random => this.App().Random;

        protected override void Awake()
        {
            Instance = this;
            this.App().Services.Find<IUIOverlay>()?.DisplayCompleteActivityButton(false);
        }

        protected override void OnDestroy()
        {
            // A controller that has since taken the slot is left in place when an older one is
            // destroyed.
            if (Instance == this) Instance = null;
        }

        protected override void Start()
        {
            playthroughNo = StoredSettings.GetInt(PlayerPrefKeys.LetterTrainSessionsCompleted, 0);
            // Must come before InitSession, which builds the first round at once and reads the
            // progressions.
            CheckProgressions();
            // The first ever session starts at the one-letter round; later ones skip the two
            // easiest rounds.
            InitSession(playthroughNo <= 0 ? 0 : 2);
            localisationService = this.App().Services.Find<ILocalisationService>();
            var overlay = this.App().Services.Find<IUIOverlay>();
            // Only the exact type counts, not a subclass. Without such a context no start or
            // completion event is sent.
            loadSceneContext = overlay?.CurrentContext is { } ctx && ctx.GetType() == typeof(LoadSceneContext) ? (LoadSceneContext)ctx : null;
            if (loadSceneContext is not null) LetterTrainServices.SendActivity(this, AnalyticsNames.activityStart);
            var audio = this.App().Services.Find<IAudioManagementService>();
            if (audio is not null && audio.MusicEnabled)
            {
                audio.GetCurrentPersistentSource()?.Stop();
                audio.SetAudioState(AudioState.On, 1f);
                bgMusicSource?.Play(backgroundMusicKey);
            }
        }

        /// <summary>
        /// Holds the progressions to what the scene can show: every round's blocks and wagons within the nine colours,
        /// the blocks within the truck's holders and the letters within the train's wagons. A round that asks for more
        /// is cut down, with an error naming it.
        /// </summary>
        public void CheckProgressions()
        {
            int wagons = TrainController?.Wagons.Length ?? int.MaxValue;
            int holders = TruckController?.blockParents.Length ?? int.MaxValue;
            if (slotsProgression.Length == 0) slotsProgression = new[] { 1 };
            if (distractorsProgression.Length == 0) distractorsProgression = new[] { 0 };
            // The shorter progression is extended with its last value, so both can be read with
            // the same round index.
            int n = Math.Max(slotsProgression.Length, distractorsProgression.Length);
            var slots = new int[n];
            var distractors = new int[n];
            for (int i = 0; i < n; i++)
            {
                int s = slotsProgression[Math.Min(i, slotsProgression.Length - 1)];
                int d = distractorsProgression[Math.Min(i, distractorsProgression.Length - 1)];
                // Each needed letter takes two colours, one for its block and one for its wagon,
                // so nine colours allow at most 9 / 2 = 4 letters. A missing train or truck sets
                // no limit, and there is at least one letter.
                int fixedS = Math.Clamp(s, 1, Math.Max(1, Math.Min(wagons, Math.Min(holders, ColourCount / 2))));
                // Distractors get the holders and colours left over. For 3 letters, 9 - 6 = 3
                // colours remain, so at most 3 distractors fit; for 4 letters, only 1.
                int fixedD = Math.Clamp(d, 0, Math.Max(0, Math.Min(holders - fixedS, ColourCount - 2 * fixedS)));
                if (fixedS != s || fixedD != d)
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "GameController - round {0} asks for {1} letters and {2} distractors; {3} and {4} fit the nine colours, {5} holders and {6} wagons",
                        i, s, d, fixedS, fixedD, holders, wagons));
                slots[i] = fixedS;
                distractors[i] = fixedD;
            }
            slotsProgression = slots;
            distractorsProgression = distractors;
        }

        /// <summary>
        /// Resets the progress, fills the letter order and builds the first round straight away.
        /// The first session uses the fixed order; later ones shuffle the 26 letters. playthroughNo
        /// has to be set beforehand, since it decides which.
        /// </summary>
        public void InitSession(int overrideRoundNo)
        {
            Log.Info("InitSession: " + playthroughNo.ToString(CultureInfo.InvariantCulture));
            isActivityFinished = false;
            currentCharIndex = 0;
            roundNo = overrideRoundNo;
            charIndexSequence.Clear();
            if (playthroughNo <= 0)
                foreach (var c in firstPlayCharSequence) charIndexSequence.Add(char.ToLowerInvariant(c) - 'a');
            else
            {
                for (int i = 0; i < 26; i++) charIndexSequence.Add(i);
                Shuffle(charIndexSequence);
            }
            consecutiveSkips = 0;
            BlocksCleared();
            confettis?.Stop();
        }

        /// <summary>A new session starting at round index 2.</summary>
        public void Replay()
        {
            endOfActivityPrompt?.SetActive(false);
            this.App().Services.Find<IUIOverlay>()?.DisplayCompleteActivityButton(false);
            // EndOfRound has already raised playthroughNo by the time a session is complete, so a
            // replay after it gets a shuffled order. From index 2 the default rounds use 2 + 8 × 3
            // = 26 letters, exactly the alphabet in nine rounds.
            InitSession(2);
        }

        public void ShowEndOfActivityPrompt() => endOfActivityPrompt?.SetActive(true);

        /// <summary>
        /// Rounds past the end repeat the last entry: with the defaults, round 7 has 3 letters and
        /// 2 distractors. The progression must not be empty, or the clamp's upper bound would be -1
        /// and throw.
        /// </summary>
        private static int AtRound(int[] progression, int round) => progression[Math.Clamp(round, 0, progression.Length - 1)];

        /// <summary>Chooses the next round's letters and builds it; a round that cannot avoid a rude word is skipped.</summary>
        public void BlocksCleared()
        {
            while (true)
            {
                Log.Info("Blocks Cleared");
                if (charIndexSequence.Count == 0) return;
                int slots = AtRound(slotsProgression, roundNo);
                int distractors = AtRound(distractorsProgression, roundNo);
                var needed = new List<int>(slots);
                for (int i = 0; i < slots; i++)
                {
                    // The last round may need more letters than are left, so the index wraps to
                    // the start of the sequence.
                    needed.Add(charIndexSequence[currentCharIndex % charIndexSequence.Count]);
                    currentCharIndex++;
                }
                var distractorIndexes = GenerateDistractorIndexes(distractors, needed);
                var blockLetters = new List<char>(needed.Count + distractorIndexes.Count);
                foreach (var index in needed)
                {
                    // In the first session the needed letters are lower case in round 0 and upper
                    // case afterwards. From the second session on, each letter's case is drawn at
                    // random.
                    bool upper = playthroughNo >= 1 ? Random.Next(0, 2) == 1 : roundNo != 0;
                    blockLetters.Add((char)((upper ? 'A' : 'a') + index));
                }
                foreach (var index in distractorIndexes)
                    blockLetters.Add((char)((Random.Next(0, 2) == 1 ? 'A' : 'a') + index));
                // Must be taken before Arrange shuffles blockLetters, while the needed letters
                // still stand in front of the distractors. The wagon letters keep the case of the
                // blocks here.
                var slotLetters = blockLetters.Take(slots).ToList();
                bool firstWithDistractor = IsRoundFirstWithDistractor(roundNo);
                bool lastChance = consecutiveSkips >= MaxConsecutiveSkips;

                // Arrange runs even on the last chance, because it also does the shuffling; only
                // its refusal is then ignored.
                if (!Arrange(blockLetters, slotLetters, firstWithDistractor) && !lastChance)
                {
                    Log.Error("Cannot avoid bad word, skipping round!!!");
                    // The skipped round's letters go back to the sequence, so the session still shows every letter.
                    currentCharIndex -= slots;
                    roundNo++;
                    consecutiveSkips++;
                    if (consecutiveSkips >= MaxConsecutiveSkips)
                        Log.Error("GameController - " + MaxConsecutiveSkips.ToString(CultureInfo.InvariantCulture) + " rounds skipped in a row: the next round is built as drawn");
                    continue;
                }
                consecutiveSkips = 0;
                // The diagnostic run stops here, so roundNo is not raised by InitRound and the run
                // has to raise it itself.
                if (!isBadWordUnitTesting) InitRound(blockLetters, slotLetters);
                return;
            }
        }

        /// <summary>Shuffles the blocks and the slots until neither spells a rude word; false after the tries run out.</summary>
        private bool Arrange(List<char> blockLetters, List<char> slotLetters, bool firstWithDistractor)
        {
            bool ok = false;
            for (int t = 0; t < ArrangementTries && !ok; t++)
            {
                Shuffle(blockLetters);
                // In the first round that has distractors the first block must be a needed letter,
                // so one is swapped to the front. The swap comes before the word check because it
                // changes what the blocks spell.
                if (firstWithDistractor && !slotLetters.Contains(blockLetters[0]))
                {
                    int k = blockLetters.FindIndex(slotLetters.Contains);
                    if (k > 0) (blockLetters[0], blockLetters[k]) = (blockLetters[k], blockLetters[0]);
                }
                ok = !IsWordRude(blockLetters);
            }
            if (!ok) return false;
            for (int t = 0; t < ArrangementTries; t++)
            {
                Shuffle(slotLetters);
                // The slots are checked read backwards, on a copy, so the order handed to the
                // train stays as shuffled.
                if (!IsWordRude(Reversed(slotLetters)!)) return true;
            }
            return false;
        }

        /// <summary>
        /// <paramref name="amount"/> letter indexes outside <paramref name="indexesToExclude"/> and different from each
        /// other, whose letters do not spell a rude word; fewer when the alphabet has not enough left, and the last draw
        /// (logged) when every draw is rude.
        /// </summary>
        public List<int> GenerateDistractorIndexes(int amount, List<int> indexesToExclude)
        {
            var pool = Enumerable.Range(0, 26).Where(i => !indexesToExclude.Contains(i)).ToList();
            if (amount > pool.Count)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "GameController - {0} distractors asked for, {1} letters left", amount, pool.Count));
                amount = pool.Count;
            }
            var list = new List<int>(amount);
            for (int attempt = 0; attempt < ArrangementTries; attempt++)
            {
                list.Clear();
                var word = new char[amount];
                // A fresh copy for each attempt, so every draw starts from the full pool; taking
                // each pick out of it keeps the letters different.
                var left = new List<int>(pool);
                for (int i = 0; i < amount; i++)
                {
                    int k = Random.Next(0, left.Count);
                    list.Add(left[k]);
                    left.RemoveAt(k);
                    word[i] = (char)('A' + list[i]);
                }
                if (!IsWordRude(new string(word))) return list;
            }
            Log.Error("GameController - every distractor draw spells a rude word; the blocks are vetted again when arranged");
            return list;
        }

        /// <summary>
        /// True only for the lowest round index with a distractor: with { 0, 1, 1, 2 } that is
        /// round 1. A session starting at index 2 therefore never meets it.
        /// </summary>
        public bool IsRoundFirstWithDistractor(int roundNumber)
        {
            if (roundNumber + 1 <= 0) return false;
            for (int i = 0; i <= roundNumber && i < distractorsProgression.Length; i++)
                if (distractorsProgression[i] > 0) return i == roundNumber;
            return false;
        }

        public bool IsWordRude(string text)
        {
            Log.Info("Testing for rudeness: " + text);
            return BadWordsFilter.StringContainsBadWord(text);
        }

        public bool IsWordRude(IEnumerable<char> letters) => IsWordRude(new string(letters.ToArray()));

        /// <summary>
        /// Clears the leftovers, makes the new blocks and calls the train, whose arrival continues
        /// the round in TrainArrived. Blocks already on wagons are not in activeBlocks, so they are
        /// not destroyed here.
        /// </summary>
        public void InitRound(List<char> blockLetters, List<char> slotLetters)
        {
            Log.Info("InitRound");
            isRoundFinished = false;
            roundNo++;
            RoundsBuilt++;
            CurrentSlotLetters = new List<char>(slotLetters);
            TruckController?.Hide();
            BulldozerController?.Hide();
            foreach (var b in activeBlocks) if (b.Exists()) Destroy(b.GameObject);
            blocks.Clear();
            activeBlocks.Clear();
            // Blocks take the first cells of the shuffled order and wagons the following ones, so
            // no colour shows twice. With 3 letters and 2 distractors, positions 0 to 4 go to
            // blocks and 5 to 7 to wagons.
            Shuffle(colorIndexes);
            for (int i = 0; i < blockLetters.Count; i++)
            {
                if (blockPrefab is null) break;
                var block = blockPrefab();
                block.Letter = blockLetters[i];
                block.SetColor(colorIndexes[i % colorIndexes.Length]);
                blocks.Add(block);
                activeBlocks.Add(block);
                // Blocks wait inactive until the train has arrived and the truck is given them.
                block.GameObject.SetActive(false);
            }
            var wagonColours = colorIndexes.Skip(blockLetters.Count).ToList();
            while (wagonColours.Count < slotLetters.Count) wagonColours.Add(colorIndexes[wagonColours.Count % colorIndexes.Length]);
            TrainController?.Arrive(slotLetters, wagonColours, TrainArrived, 0.6f);
        }

        public void TrainArrived()
        {
            TruckController?.DeployLetterBlocks(blocks);
            TrainController?.Arrived();
        }

        public void DeployingFinished() => StartCoroutine(InactivityHintCoroutine(4f));

        /// <summary>
        /// Moves the block from the waiting set to the train's load, then ends the round after a
        /// pause once no snap point or no block is left. Without a train, the first snap ends it.
        /// </summary>
        public void SnappedTo(Block block, SnapPoint snapPoint)
        {
            var train = TrainController;
            if (train is not null)
            {
                train.ActiveSnapPoints.Remove(snapPoint);
                train.LoadedBlocks.Add(block);
            }
            activeBlocks.Remove(block);
            if (train is null || train.ActiveSnapPoints.Count == 0 || activeBlocks.Count == 0) Wait(1.2f, EndOfRound);
            // The remainder by 32 drops the case: 'A' (65) and 'a' (97) both leave 1, giving index
            // 0, and 'Z' gives 25.
            PlayLocalisedVO(block.Letter % 32 - 1);
            // Restarts the idle count. When the last snap point was just filled, the coroutine
            // only raises the number and ends, which still cancels the older hint.
            StartCoroutine(InactivityHintCoroutine(6f));
        }

        public void EndOfRound()
        {
            Log.Info("EndOfRound");
            // The letters were counted when the round was built, so in the last round this already
            // holds.
            isActivityFinished = currentCharIndex >= charIndexSequence.Count;
            if (!isActivityFinished)
            {
                TrainController?.Depart(TrainDeparted, activeBlocks.Count > 0 ? 0.35f : 0.75f);
                // Blocks not used go back and stop taking input while the train leaves; the
                // bulldozer gets this same list once it has gone.
                foreach (var b in activeBlocks)
                {
                    if (!b.Exists()) continue;
                    b.DropBack();
                    b.InputActive = false;
                }
            }
            else
            {
                // Raised and saved before the finale plays, so leaving during the finale does not
                // lose the completed session.
                playthroughNo++;
                StoredSettings.SetInt(PlayerPrefKeys.LetterTrainSessionsCompleted, playthroughNo);
                StoredSettings.Save();
                TrainController?.Depart(BringWumbletOnTrain, 0.75f);
                GeneralSFX?.Play(activityComplete);
                this.App().Services.Find<IUIOverlay>()?.DisplayCompleteActivityButton(true);
                if (loadSceneContext is not null) LetterTrainServices.SendActivity(this, AnalyticsNames.activityComplete);
            }
            isRoundFinished = true;
        }

        public void TrainDeparted()
        {
            Log.Info("Train Departed!");
            if (currentCharIndex >= charIndexSequence.Count) return;
            if (BulldozerController is null) BlocksCleared();
            else BulldozerController.ClearExcessBlocks(activeBlocks, 0.8f, BlocksCleared);
        }

        public void BringWumbletOnTrain()
        {
            // Without letters or colours this arrival carries no round, and its callback leads to
            // the final clearing instead of TrainArrived.
            TrainController?.Arrive(null, null, ClearEndOfActivityBlocks, 1f);
            GeneralSFX?.Play(confetti_cheer);
        }

        public void ClearEndOfActivityBlocks()
        {
            // No callback is given, so clearing these blocks does not start another round.
            BulldozerController?.ClearExcessBlocks(activeBlocks, 0.8f, null);
            confettis?.Play();
        }

        // ---- hints ----

        private IEnumerator InactivityHintCoroutine(float duration)
        {
            int id = ++inactivityHintCoroutineID;
            var train = TrainController;
            if (train is null || train.ActiveSnapPoints.Count == 0) yield break;
            float t = 0f;
            while (t < duration)
            {
                if (id != inactivityHintCoroutineID) yield break;
                yield return null;
                t += Time.DeltaTime;
            }
            // The loop can end straight after a yield without testing the number again, and a
            // block may have snapped in that frame, so both conditions are checked once more.
            if (id != inactivityHintCoroutineID || train.ActiveSnapPoints.Count == 0) yield break;
            // Hints at one block only, the one that fits the last open snap point. Case is
            // ignored, as wagon and block may show the letter differently.
            char wanted = train.ActiveSnapPoints[^1].SnappingLetter;
            var block = activeBlocks.FirstOrDefault(b => b.Exists() && char.ToLowerInvariant(b.Letter) == char.ToLowerInvariant(wanted));
            block?.DragMeIncentiveRepeatedly();
        }

        public void RestartInactivityHintCoroutine()
        {
            inactivityHintCoroutineID++;
            StartCoroutine(InactivityHintCoroutine(6f));
        }

        public void CancelInactivityHintCoroutine() => inactivityHintCoroutineID++;

        public void DragActiveBlocksIncentive()
        {
            Log.Info("DragActiveBlocksIncentive");
            StartCoroutine(DragActiveBlocksIncentiveRoutine());
        }

        private IEnumerator DragActiveBlocksIncentiveRoutine()
        {
            // Walks a copy, since a block snapped during the waits changes activeBlocks, and
            // changing a list while it is being enumerated throws.
            foreach (var b in activeBlocks.ToList())
            {
                if (b.Exists()) b.DragMeIncentive();
                yield return new WaitForSeconds(0.1f);
            }
        }

        // ---- sounds ----

        public void PlayDropAudioClip()
        {
            int variants = BlockSnapAudioSource?.Assets.Count ?? 0;
            int n = 1;
            // Redrawing until the clip differs from the last one needs at least two variants; with
            // one, the loop would not end. The upper bound of Next is exclusive, hence variants +
            // 1.
            if (variants >= 2)
            {
                do n = Random.Next(1, variants + 1);
                while (n == indexOfLastDropClip);
            }
            indexOfLastDropClip = n;
            // The key's prefix ends in 0, so variant 2 gives a name ending in "_02".
            BlockSnapAudioSource?.Play(woodblock + n.ToString(CultureInfo.InvariantCulture));
        }

        public void PlayLocalisedVO(int letterIndex)
        {
            localisedVO = null;
            // The letter names are built into the app: the bundle is asked only for a clip the app does not have.
            bool found = audioCollectionSetting.TryGetLocalisedClip(localisationService, letterIndex, out localisedVO);
            if (!found && PlayerPrefKeys.RemoteBuild && this.App().Services.Find<AssetBundles.IAssetManager>() is not null)
                found = audioCollectionSetting.TryGetLocalisedClipFromBundle(localisationService, letterIndex, out localisedVO,
                    AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundleNameKeys.Velk_LETTER_TRAIN_CONTENT_BUNDLE),
                    AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundlePathKeys.Velk_LETTER_TRAIN_CONTENT_BUNDLE_PATH));
            if (!found || localisedVO is null) return;
            // The delayed callback keeps this local, as another snap within the half second may
            // overwrite localisedVO.
            var clip = localisedVO;
            Wait(0.5f, () => voAudioSource?.PlayOneShot(clip));
        }

        public void Wait(float time, Action? callback) => StartCoroutine(WaitRoutine(time, callback));

        private static IEnumerator WaitRoutine(float time, Action? callback)
        {
            yield return new WaitForSeconds(time);
            callback?.Invoke();
        }

        /// <summary>The diagnostic run of letter choice and rude-word checks, round after round, building nothing.</summary>
        public IEnumerator InitUnitTestForBadWords()
        {
            // Set before InitSession, which would otherwise build a real round.
            isBadWordUnitTesting = true;
            InitSession(0);
            while (true)
            {
                while (currentCharIndex >= charIndexSequence.Count) InitSession(0);
                roundNo++;
                BlocksCleared();
                yield return null;
            }
        }

        // ---- lists ----

        public void Shuffle<T>(IList<T> list)
        {
            // Swaps in place, so it works on arrays such as colorIndexes as well as on lists; an
            // item may be swapped with itself.
            for (int i = 0; i < list.Count; i++)
            {
                int j = Random.Next(0, list.Count);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }

        public static List<T>? Reversed<T>(List<T>? list)
        {
            if (list is null) return null;
            // List.Reverse works in place, so a copy is turned and the caller's order is kept.
            var r = new List<T>(list);
            r.Reverse();
            return r;
        }
    }
}
