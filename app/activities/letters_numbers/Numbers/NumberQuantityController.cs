/*
 * Runs the counting scene: dots are laid out and turned into creatures, which then move aside for
 * a numeral to trace. Start launches SetupDots, a coroutine that opens tapping and the Next button
 * once dots and creatures both exist, paired by index. From then on taps arrive in CheckDotClicked
 * and presses in NextButtonPressed, which picks the step from dotsClicked,
 * transitionDotsNotComplete and tracingStarted. Two coroutines that start each other give the dot
 * hints and a third reminds of Next; their handles are kept in fields so that they can be stopped.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.Core.Analytics;
using Velk.RUR123.Tracing;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.RUR123.NumberQuantity
{
    /// <summary>
    /// "SCN_123_NumberQuantity": n dots appear one by one; each tap turns a dot into a creature and says the count so
    /// far; an untouched dot pulses as a hint. Next (or the last dot) leads to the line-up of the creatures on the
    /// left and the numeral to trace on the right; Next then goes on to the fruity numbers.
    /// </summary>
    public sealed class NumberQuantityController : NumberActivityController
    {
        public const string SceneName = "SCN_123_NumberQuantity";
        public const float DotHintDelay = 4f, PulseLength = 1.75f, DotStep = 0.35f, LayoutDelay = 0.95f, PhaseVoicePause = 3.75f;

        /// <summary>The voice-over key of the tracing instruction of a number ("Now trace the number three.").</summary>
        public static string TraceKey(int number) => "VO_123_Trace_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// The number of columns for each number, at index number - 1; LayoutDots works out the
        /// rows from it. A number above 10 would need a further entry.
        /// </summary>
        public static readonly int[] DefaultLayout = { 1, 2, 3, 2, 3, 3, 4, 4, 5, 5 };
        public int[] numbersLayout = (int[])DefaultLayout.Clone();
        public Button? nextButton;
        public int dotLook = -1;
        public readonly List<GameObject> dots = new();
        public readonly List<GameObject> animatedAssets = new();
        public GameObject? tracingNumber;
        public int columns, rows;
        public int dotsClicked;
        public bool tracingStarted;
        public string[] numberTraceVO = Enumerable.Range(1, 10).Select(TraceKey).ToArray();
        public AudioSource? numberTraceSource;
        public int zIndex;
        public Vector3 AnimationPrefabOffsetPosition = new(0, 0.1f, 0);
        public AudioSourceAsset? audioSourceAsset;
        /// <summary>The creature sets: entry 0 for the numbers up to 5, entry 1 above 5.</summary>
        public List<AnimationCollectionSettings> animatedAssetArray = new();
        public string creatureKind = "";
        public PulseBehavior? currentPulseDot;
        public bool completedTraceOnce;
        public readonly List<ActivityDot> activityDots = new();
        /// <summary>
        /// Raised when the automatic reveal or the line-up begins and not lowered again, so taps
        /// are ignored for the rest of the scene. NextButtonPressed therefore needs tracingStarted
        /// to know that the line-up is over.
        /// </summary>
        public bool transitionDotsNotComplete;
        private Coroutine? dotHintCR, pulseLengthCR, clickIncentiveCR;
        private IInputGestureService? gestures;
        private bool listening;

        private float ViewWidth => 2f * (Camera.Main?.OrthographicSize ?? 5f) * Screen.Width / Math.Max(1, Screen.Height);

        private Vector2 Spacing(int c, int r) => ActivityMathUtils.GetSpacing(c, r, Camera.Main?.OrthographicSize ?? 5f, Screen.Width, Screen.Height);

        protected override void Start()
        {
            base.Start();
            SetNext(false);
            this.App().Services.Find<AnalyticsService>()?.Send("activity_start", "activity_name", "numbers");
            this.App().Services.Find<IInputRaycastService>()?.SetCamera(Camera.Main);
            if (textMeshNumber is not null) StartCoroutine(PresentNumberRoutine());
            PlayNumberPhaseVO(selectedNumberIndex);
            StartCoroutine(SetupDots());
        }

        protected override void OnDestroy() => StopListening();

        private void SetNext(bool on) { if (nextButton is not null) nextButton.Interactable = on; }

        /// <summary>
        /// The order matters: SetupAnimatedAssets reads columns, rows and activityDots, which
        /// LayoutDots fills, so the layout has to finish first. With 5 dots Next stays off for
        /// about 0.95 + 5 * 0.35 = 2.7 seconds.
        /// </summary>
        private IEnumerator SetupDots()
        {
            yield return new WaitForSeconds(LayoutDelay);
            yield return LayoutDots();
            SetupAnimatedAssets();
            numberTraceSource = GameObject.AddComponent<AudioSource>();
            numberTraceSource.PlayOnAwake = false;
            SetNext(true);
            dotHintCR = StartCoroutine(DotHintWait());
        }

        private IEnumerator LayoutDots()
        {
            columns = numbersLayout[theNumber - 1];
            // Rounds up in whole numbers: 7 dots in 4 columns give 10 / 4 = 2 rows, the second
            // with 3 dots.
            rows = (theNumber + columns - 1) / columns;
            var s = Spacing(columns, rows);
            // The centre of the top left dot, half the grid's extent left and up, so that the grid
            // is centred on a point 0.3 below the middle. Further rows go down from here.
            var anchor = new Vector3(-0.5f * s.X * (columns - 1), 0.5f * s.Y * (rows - 1) - 0.3f, 0);
            var texture = NumberArt.Dot(dotLook >= 0 ? dotLook : Rng.Range(0, NumberArt.DotColours.Length));
            float size = MathF.Min(1.3f, 0.7f * MathF.Min(s.X, s.Y));
            for (int row = 0; row < rows; row++)
                for (int col = 0; col < columns; col++)
                {
                    int k = col + columns * row;
                    if (k >= theNumber) yield break;
                    yield return new WaitForSeconds(DotStep);
                    var go = NumberArt.Quad("Dot_" + k, texture, new Vector2(size, size), 5);
                    go.AddComponent<SphereCollider>().Radius = 0.5f * size;
                    go.AddComponent<PulseBehavior>().targetScale = Vector3.One;
                    var dot = go.AddComponent<ActivityDot>();
                    dot.Index = k;
                    dots.Add(go);
                    activityDots.Add(dot);
                    go.Transform.Position = anchor + new Vector3(s.X * col, -s.Y * row, 0);
                    dot.Released.AddListener(CheckDotClicked);
                    // Taps have to wait until SetupAnimatedAssets has made the creatures, since
                    // RevealAnimation looks one up by the dot's index.
                    dot.DisableInteraction();
                    audioSourceAsset?.Play(NumbersSounds.DotSpawn);
                }
        }

        /// <summary>
        /// The n creatures, all of one kind: a set chosen by the number (up to 5, above 5), a kind at random from its
        /// settings; without the settings or the creature's ready-made object, a drawn creature of the set stands in.
        /// </summary>
        private void SetupAnimatedAssets()
        {
            int set = theNumber <= 5 ? 0 : 1;
            var names = set < animatedAssetArray.Count ? animatedAssetArray[set].AnimationPrefabSetting : Array.Empty<string>();
            AnimationPrefabSettings? settings = null;
            if (names.Length > 0) settings = AppData.Load<AnimationPrefabSettings>(NumberPaths.Settings(names[Rng.Range(0, names.Length)]));
            Template? template = null;
            // Missing settings and a missing template both lead to the drawn creature. The
            // substitute settings get a path that ends in the kind, so the code after this block
            // treats both cases alike.
            if (settings is null || !Templates.TryGet(settings.AnimationPrefab, out template))
            {
                Log.Warning("NumberQuantityController - no creature settings for the numbers " + (set == 0 ? "up to 5" : "above 5") + "; the drawn creatures stand in");
                var kinds = NumberArt.CreatureCollections[set];
                creatureKind = kinds[Rng.Range(0, kinds.Length)];
                settings = new AnimationPrefabSettings { AnimationPrefab = NumberPaths.Creature(creatureKind), AnimationPrefabOffsetPosition = AnimationPrefabOffsetPosition };
                template = new Template(creatureKind, () => NumberQuantityScene.Creature(creatureKind));
            }
            creatureKind = settings.AnimationPrefab[(settings.AnimationPrefab.LastIndexOf('/') + 1)..];
            AnimationPrefabOffsetPosition = settings.AnimationPrefabOffsetPosition;
            var s = Spacing(columns, rows);
            float m = ActivityMathUtils.GetScaledAdjustMultiplier(new Vector2(1.6f, 1.6f), s) * settings.AnimationPrefabScaleMultiplier;
            GameObject? first = null;
            for (int i = 0; i < theNumber; i++)
            {
                // The first is built from its ready-made object; the others are copies sharing its pictures.
                var go = first is null ? template!.Instantiate() : Templates.Clone(first, null, true);
                first ??= go;
                go.Name = creatureKind + "_" + i;
                var renderers = go.GetComponentsInChildren<MeshRenderer>();
                // Each creature gets two steps of the sorting order: with a shadow and a body the
                // first takes 10 and 11, the next 12 and 13, so a later creature lies wholly over
                // an earlier one. The dots, at 5, stay below.
                for (int r = 0; r < renderers.Length; r++) renderers[r].SortingOrder = 10 + r + 2 * zIndex;
                zIndex++;
                go.Transform.LocalScale = Vector3.One * m;
                animatedAssets.Add(go);
                activityDots[i].EnableInteraction();
            }
            // Done after the loop, so the first creature is not yet switched off while the copies
            // are made from it.
            foreach (var go in animatedAssets) go.SetActive(false);
        }

        /// <summary>A dot was tapped: its creature comes out and the count so far is said.</summary>
        public void CheckDotClicked(GameObject dot)
        {
            if (transitionDotsNotComplete) return;
            Stop(ref dotHintCR);
            if (currentPulseDot is not null)
            {
                currentPulseDot.DoSine = false;
                currentPulseDot = null;
                audioSourceAsset?.Stop(NumbersSounds.DotPulse, 0.1f);
            }
            RevealAnimation(dot.GetComponent<ActivityDot>()!);
            // Passed on before the count goes up, so the first tap sends 0 and the last one
            // theNumber - 1.
            PlayNumberCountVO(dotsClicked);
            audioSourceAsset?.Play(NumbersSounds.DotAway);
            dotsClicked++;
            if (dotsClicked >= theNumber) AllDotsClicked();
            else dotHintCR = StartCoroutine(DotHintWait());
        }

        /// <summary>
        /// Serves both taps and the automatic reveal. Clicked takes the dot out of the hint search
        /// and the automatic reveal, and the creature is placed before it is switched on, so that
        /// it does not flash up elsewhere.
        /// </summary>
        private void RevealAnimation(ActivityDot dot)
        {
            dot.Clicked = true;
            var creature = animatedAssets[dot.Index];
            creature.Transform.Position = dot.Transform.Position + AnimationPrefabOffsetPosition;
            creature.SetActive(true);
            creature.GetComponent<ActivityAnimatedAsset>()?.TriggerAnimation(ActivityAnimatedAsset.Hop);
        }

        /// <summary>
        /// The last tap does not start the line-up itself: it sets the reminder going, and the
        /// scene waits for Next.
        /// </summary>
        private void AllDotsClicked()
        {
            Stop(ref dotHintCR);
            Stop(ref clickIncentiveCR);
            clickIncentiveCR = StartCoroutine(NextReminder());
        }

        /// <summary>
        /// Clears the caller's field as well, so no handle to a stopped routine is left behind. A
        /// null handle is accepted, so callers need not check first.
        /// </summary>
        private void Stop(ref Coroutine? routine)
        {
            if (routine is not null) StopCoroutine(routine);
            routine = null;
        }

        /// <summary>
        /// Pulses the untapped dot with the lowest index and leaves it to PulseLength_ to end the
        /// pulse. That routine starts this one again, so an idle child gets a hint every 4 + 1.75 =
        /// 5.75 seconds.
        /// </summary>
        private IEnumerator DotHintWait()
        {
            yield return new WaitForSeconds(DotHintDelay);
            var dot = activityDots.FirstOrDefault(d => !d.Clicked);
            if (dot is not null)
            {
                currentPulseDot = dot.GetComponent<PulseBehavior>();
                if (currentPulseDot is not null) currentPulseDot.DoSine = true;
                audioSourceAsset?.Play(NumbersSounds.DotPulse);
            }
            Stop(ref pulseLengthCR);
            pulseLengthCR = StartCoroutine(PulseLength_());
        }

        private IEnumerator PulseLength_()
        {
            yield return new WaitForSeconds(PulseLength);
            Stop(ref dotHintCR);
            if (currentPulseDot is not null) currentPulseDot.DoSine = false;
            currentPulseDot = null;
            audioSourceAsset?.Stop(NumbersSounds.DotPulse, 0.1f);
            pulseLengthCR = null;
            dotHintCR = StartCoroutine(DotHintWait());
        }

        /// <summary>
        /// Prompts once per start. The last dot, the first finished trace and each touch lifted
        /// after that trace start it anew.
        /// </summary>
        private IEnumerator NextReminder()
        {
            yield return new WaitForSeconds(4f);
            nextButton?.GameObject.GetComponentInChildren<PulseBehavior>()?.StartRocking();
            audioSourceAsset?.Play(LettersSounds.NextPrompt);
        }

        public void StopPulse()
        {
            Stop(ref clickIncentiveCR);
            if (nextButton?.GameObject.GetComponentInChildren<PulseBehavior>() is { } pulse) pulse.Rock = false;
        }

        /// <summary>
        /// One button, three steps: with dots left it reveals the rest, once tracing has started it
        /// leaves the scene, and with all dots tapped it begins the line-up. During a reveal or
        /// line-up no branch applies, and a press only stops the prompt sound.
        /// </summary>
        public override void NextButtonPressed()
        {
            audioSourceAsset?.Stop(LettersSounds.NextPrompt, 0.1f);
            if (dotsClicked < theNumber && !transitionDotsNotComplete)
            {
                // Set here because the automatic reveal does not count, and the tracing voices
                // later use dotsClicked - 1 as the index of the number.
                dotsClicked = theNumber;
                Stop(ref dotHintCR);
                Stop(ref pulseLengthCR);
                if (currentPulseDot is not null) currentPulseDot.DoSine = false;
                StartCoroutine(AutomaticReveal());
            }
            else if (tracingStarted) PrepareLoadNextScene();
            else if (!transitionDotsNotComplete)
            {
                StopPulse();
                StartCoroutine(TransitionToTracing());
            }
        }

        private IEnumerator AutomaticReveal()
        {
            transitionDotsNotComplete = true;
            SetNext(false);
            foreach (var d in activityDots) d.DisableInteraction();
            foreach (var d in activityDots)
            {
                if (d.Clicked) continue;
                yield return new WaitForSeconds(DotStep);
                d.GameObject.SetActive(false);
                RevealAnimation(d);
                audioSourceAsset?.Play(NumbersSounds.DotAway);
            }
            yield return new WaitForSeconds(1f);
            yield return TransitionToTracing();
        }

        private IEnumerator TransitionToTracing()
        {
            transitionDotsNotComplete = true;
            SetNext(false);
            foreach (var d in activityDots) if (d.GameObject.ActiveSelf) d.GameObject.SetActive(false);
            yield return ArrangeObjectsVerticallyLeft(animatedAssets);
            // The line-up routine returns when the last move has been started, not finished, so
            // this pause gives the creatures time to arrive.
            yield return new WaitForSeconds(1.5f);
            var path = NumberPaths.Numeral(activitySettingsEvent.activityBundleData, theNumber);
            // The numeral under the bundle's path is preferred; the one under the app's data
            // folder is the second choice.
            if (!Templates.TryGet(path, out var template) && !Templates.TryGet(NumberPaths.Numeral(NumberPaths.AppDataRoot, theNumber), out template))
            {
                Log.Error("NumberQuantityController - no numeral at " + path);
                SetNext(true);
                // Counts as started even without a numeral, so that the next press leaves the
                // scene instead of finding no step to take.
                tracingStarted = true;
                yield break;
            }
            tracingNumber = template!.Instantiate();
            float o = Camera.Main?.OrthographicSize ?? 5f;
            tracingNumber.Transform.LocalScale = Vector3.One * (2f * o * 0.095f);
            tracingNumber.Transform.Position = new Vector3(0.2f * ViewWidth, -0.1f, 0);
            tracingNumber.SetActive(true);
            PlayNumberPhaseVO(dotsClicked - 1);
            yield return new WaitForSeconds(PhaseVoicePause);
            PlayTraceVO();
            var c = tracingNumber.GetComponentInChildren<SplineTracingController>();
            if (c is not null)
            {
                c.TraceLinesComplete += OnTraceLineComplete;
                c.BeginTracingActivity();
            }
            tracingStarted = true;
            audioSourceAsset?.Play(LettersSounds.KinestheticPrompt);
            SetNext(true);
        }

        private void PlayTraceVO()
        {
            // The list starts with the number 1, so 3 gives index 2 and the key VO_123_Trace_3.
            // Without a matching entry or clip nothing is said, and the tracing goes on.
            int i = dotsClicked - 1;
            if (localisation is null || numberTraceSource is null || i < 0 || i >= numberTraceVO.Length) return;
            if (VoiceLookup.TryGet(localisation, numberTraceVO[i], activitySettingsEvent.activityBundleData, out var clip) && clip?.Clip is { } audio)
            {
                numberTraceSource.Clip = audio;
                numberTraceSource.Play();
            }
        }

        /// <summary>The creatures line up on the left, the dot grid turned on its side.</summary>
        private IEnumerator ArrangeObjectsVerticallyLeft(List<GameObject> objects)
        {
            if (objects.Count == 0) yield break;
            var s = Spacing(rows, columns);
            // The creatures' scale already holds the factor for the dot grid, so the new factor is
            // divided by the old one. Multiplying by the result fits them to the turned grid and
            // keeps the multiplier from their settings.
            float m = ActivityMathUtils.GetScaledAdjustMultiplier(new Vector2(1.6f, 1.6f), s) / ActivityMathUtils.GetScaledAdjustMultiplier(new Vector2(1.6f, 1.6f), Spacing(columns, rows));
            float w = ViewWidth;
            // The foot of the first stack, 0.3 of the view's width left of the centre. j climbs
            // and i steps right by half a spacing, so 7 creatures become a stack of 4 with 3
            // beside it.
            var anchor = new Vector3(0.2f * w - 0.5f * w, -0.5f * s.Y * (columns - 1) - 0.3f, 0);
            for (int i = 0; i < rows; i++)
            {
                for (int j = 0; j < columns; j++)
                {
                    int k = j + columns * i;
                    if (k >= objects.Count) break;
                    var target = anchor + new Vector3(0.5f * s.X * i, s.Y * j, 0);
                    var o = objects[k].Transform;
                    // The move takes 0.15 seconds per unit of distance, so 4 units take 0.6
                    // seconds. It is not waited for, so the moves overlap.
                    StartCoroutine(MoveObjectsToPosition(o, target, o.LocalScale * m, Vector3.Distance(o.Position, target) * 0.15f));
                    yield return new WaitForSeconds(MathF.Max(0.01f, 0.15f - 0.015f * columns));
                }
                yield return new WaitForSeconds(MathF.Max(0.01f, 0.15f - 0.015f * rows));
            }
        }

        private static IEnumerator MoveObjectsToPosition(Transform t, Vector3 targetPos, Vector3 targetScale, float duration)
        {
            var p0 = t.Position;
            var s0 = t.LocalScale;
            // A duration of 0 skips the loop, so a creature already in place goes straight to the
            // lines below. These also set the exact target, which the last eased step can fall
            // short of.
            for (float time = 0; time < duration; time += Time.DeltaTime)
            {
                float e = Math.Clamp(EasingEquations.QuadInOut(time, 0, 1, duration), 0, 1);
                t.Position = Vector3.Lerp(p0, targetPos, e);
                t.LocalScale = Vector3.Lerp(s0, targetScale, e);
                yield return null;
            }
            t.Position = targetPos;
            t.LocalScale = targetScale;
        }

        public void OnTraceLineComplete()
        {
            // Only the first completion counts, so the gesture listeners are added once even if
            // the event comes again.
            if (completedTraceOnce) return;
            completedTraceOnce = true;
            gestures = this.App().Services.Find<IInputGestureService>();
            gestures?.Pressed.AddListener(TrackInactivityPressed);
            gestures?.Released.AddListener(TrackInactivityReleased);
            listening = true;
            Stop(ref clickIncentiveCR);
            clickIncentiveCR = StartCoroutine(NextReminder());
        }

        private void TrackInactivityPressed(TouchInfo _) => StopPulse();

        /// <summary>
        /// Each lifted touch restarts the 4 seconds, so the reminder comes only when the child has
        /// left the screen alone that long.
        /// </summary>
        private void TrackInactivityReleased(TouchInfo _)
        {
            Stop(ref clickIncentiveCR);
            clickIncentiveCR = StartCoroutine(NextReminder());
        }

        /// <summary>
        /// Reached both on leaving the scene and from OnDestroy; the flag turns a second call into
        /// a no-op.
        /// </summary>
        private void StopListening()
        {
            if (!listening) return;
            listening = false;
            gestures?.Pressed.RemoveListener(TrackInactivityPressed);
            gestures?.Released.RemoveListener(TrackInactivityReleased);
        }

        private void PrepareLoadNextScene()
        {
            // Comes before StopPulse, because a touch lifted later would otherwise start the
            // reminder again while the scene is being left.
            StopListening();
            StopPulse();
            SetNext(false);
            HandOver(nextSceneToLoad, completedWhenMissing: completedTraceOnce);
        }
    }
}
