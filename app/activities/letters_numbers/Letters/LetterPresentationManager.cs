/*
 * Presents a letter and then its words, one view for each value of wordIndex. Start reads the
 * settings event and SetupContent loads the letter's settings; UpdateView then shows either the
 * letter view, at index -1, or starts the LetterToWord coroutine for a word. Next and Previous
 * move the index and call UpdateView again, but not while updatingView says that a change is under
 * way. Voice-overs are scheduled alongside as coroutines, and delayedVoiceOverGeneration lets Next
 * make the waiting ones void. Past the last word the settings event is queued again for the
 * tracing scene.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation;
using Tallowick.Localisation.VoiceOver;
using Tallowick.Messaging;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Velk.RUR123.Messaging;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.ABC.LettersFramework
{
    /// <summary>
    /// "SCN_ABC_LettersAndWords": the chosen letter large with its introduction and sound, then, one Next at a time,
    /// each of its words: the big letter flies and shrinks onto its place in the word, the word shows with that letter
    /// in the letter's look, and a picture of the word may appear. Taps on the letter or the word say them. After the
    /// last word Next goes on to tracing; back returns to the sub-menu of the letter's case.
    /// </summary>
    public sealed class LetterPresentationManager : Behaviour, IPointerClickHandler
    {
        public const float WordFadeTime = 0.25f;
        public const float IntroDelay = 1.5f;
        public const float ReminderWait = 3f;
        /// <summary>
        /// {0} is the font name, {1} the material name and {2} the character to show.
        /// RandomizeLetterMaterial later finds the material name in the finished text and swaps it.
        /// </summary>
        public const string InjectTemplate = "<color=\"white\"><font=\"{0}\" material=\"{1}\">{2}</font></color>";

        public UIText? letterTextMesh;
        public UIText? wordTextMesh;
        public Transform? contentPosition;
        public GameObject? buttonrPrevious;
        public GameObject? buttonNext;
        public AudioSource? introAudioSource;
        public AudioSourceAsset? audioSourceAsset;
        public GameObject? content;
        public RectTransform? canvasRect;
        public float contentScale;
        public LetterSettings? letterSettings;
        /// <summary>
        /// -1 stands for the letter on its own, 0 to WordCount - 1 for the words.
        /// </summary>
        public int wordIndex = -1;
        /// <summary>
        /// The index shown before the current one. From 0 upwards it tells LetterToWord that the
        /// letter last landed in a word, so lastLetterPosition can be used as the starting point.
        /// </summary>
        public int previousWordIndex = -1;
        /// <summary>
        /// True from the start of UpdateView until the view is complete. For a word that is the end
        /// of LetterToWord, many frames later.
        /// </summary>
        public bool updatingView;
        public ILocalisationService? localisation;
        public IAssetManager? assetManager;
        public readonly string[] letters = Enumerable.Range(0, 52).Select(GlyphLibrary.LetterId).ToArray();
        public LoadSceneContext? loadSceneContext;
        public ActivitySettingsEvent? activitySettingsEvent;
        public string localyticsLetterName = "";
        private Action? localyticsCallback;
        public int letterIndex;
        public List<string> localyticsBeatNames = new();
        public int beatIndex;
        /// <summary>
        /// Where the letter landed in the last word, in local coordinates; the flight to the
        /// following word starts here.
        /// </summary>
        public Vector3 lastLetterPosition;
        public bool isRemoteBuild;
        public string bundleName = "";
        public string bundlePath = "";
        public Vector2 lastSizeDelta;
        /// <summary>
        /// Selects between the two recordings of the letter's name; see OnTappedLetter.
        /// </summary>
        public uint tapCounter;
        public Coroutine? PulseNextButtonCR;
        /// <summary>Raised by Next: a delayed voice-over plays only when it has not moved since it was scheduled.</summary>
        public int delayedVoiceOverGeneration;
        private AudioSource? letterAudioSource;
        /// <summary>
        /// Draws a number below n for the choice of material. Start swaps this default for the
        /// runtime's own random source.
        /// </summary>
        private Func<int, int> draw = n => Rng.Range(0, n);

        private int WordCount => letterSettings?.words.Length ?? 0;

        protected override void Start()
        {
            assetManager = this.App().Services.Find<IAssetManager>();
            draw = n => Runtime.Random.Next(n);
            // Read before the bundle fields below, which are copied from the event it delivers.
            // SetupContent calls the method again; with the queue empty by then, the event and
            // index stay as they are.
            HandleQueuedMessage();
            var bundle = activitySettingsEvent?.activityBundleData ?? default;
            isRemoteBuild = bundle.isRemoteBuild;
            bundleName = bundle.bundleName ?? "";
            bundlePath = bundle.bundlePath ?? "";
            SetupContent();
        }

        public void HandleQueuedMessage()
        {
            localisation = this.App().Services.Find<ILocalisationService>();
            var messaging = MessagingManager.In(this.App());
            if (messaging.HasQueueItems(ActivityStringConstants.LETTER_CHANNEL) && messaging.DequeueMessage(ActivityStringConstants.LETTER_CHANNEL) is ActivitySettingsEvent payload)
            {
                activitySettingsEvent = payload;
                letterIndex = payload.selectedIndex;
                SetupLocalytics();
            }
            // Made only when none is pending. SetupContent calls it once the letter has loaded and
            // then clears it, so a letter that fails to load sends no start event.
            localyticsCallback ??= () => this.App().Services.Find<AnalyticsService>()?.Send(AnalyticsNames.activityStart, AnalyticsNames.activityName, AnalyticsNames.activityAbc);
            if (this.App().Services.Find<IUIOverlay>()?.CurrentContext is LoadSceneContext context && context.GetType() == typeof(LoadSceneContext))
                context.SceneName = LetterPaths.SubMenu(letterIndex);
        }

        public void SetupLocalytics()
        {
            if (this.App().Services.Find<IUIOverlay>()?.CurrentContext is not LoadSceneContext context) return;
            loadSceneContext = context;
            localyticsLetterName = "letter_" + (char)(letterIndex <= 25 ? 97 + letterIndex : 39 + letterIndex);
        }

        public void SetupContent()
        {
            // A canvas among the children is preferred; otherwise the one assigned from outside is
            // kept.
            canvasRect = GameObject.GetComponentInChildren<Canvas>()?.GetComponent<RectTransform>() ?? canvasRect;
            Log.Info("LetterPresentationManager - canvas " + (canvasRect?.GameObject.Name ?? "none"));
            HandleQueuedMessage();
            if (activitySettingsEvent is null || letterIndex is < 0 or > 51)
            {
                // Entered without a letter: the first one, as the menu would have sent it.
                Log.Warning($"LetterPresentationManager - no letter payload (index {letterIndex}); showing the first letter");
                // The index is brought to the nearest end of the range, so 60 becomes 51. The
                // bundle fields are copied again because Start filled them before this fallback
                // event existed.
                letterIndex = Math.Clamp(letterIndex, 0, 51);
                activitySettingsEvent ??= new ActivitySettingsEvent(letterIndex, null, new ActivityBundleData(
                    AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundleNameKeys.Velk_ABC_CONTENT_BUNDLE),
                    AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_ABC_CONTENT_BUNDLE_PATH), PlayerPrefKeys.RemoteBuild));
                activitySettingsEvent.selectedIndex = letterIndex;
                isRemoteBuild = activitySettingsEvent.activityBundleData.isRemoteBuild;
                bundleName = activitySettingsEvent.activityBundleData.bundleName;
                bundlePath = activitySettingsEvent.activityBundleData.bundlePath;
                HandleQueuedMessage();
            }
            // On failure LoadLetter has already begun the return to the menu, so neither the start
            // event nor the raycast camera is wanted.
            if (!LoadLetter(letters[letterIndex])) return;
            if (localyticsCallback is not null)
            {
                localyticsCallback();
                localyticsCallback = null;
            }
            this.App().Services.Find<IInputRaycastService>()?.SetCamera(Camera.Main);
        }

        /// <summary>Loads the letter's settings and shows it; settings that cannot be had return to the menu with the error dialog.</summary>
        public bool LoadLetter(string letter)
        {
            letterSettings = isRemoteBuild
                ? assetManager?.GetAsset<LetterSettings>(bundleName, LetterPaths.LetterSettings(bundlePath, letter), false, new[] { ".asset" })
                : AppData.Load<LetterSettings>(LetterPaths.LetterSettings(LetterPaths.AppDataRoot, letter));
            // An empty letter counts as missing, since the later steps match words and taps
            // against its first character.
            if (letterSettings is null || letterSettings.letter.Length == 0)
            {
                Log.Error("LetterPresentationManager - no letter settings for " + letter);
                LetterActivityFailure.ReturnToMenu(this, LetterPaths.SubMenu(letterIndex));
                return false;
            }
            // The start point must be settled first, because UpdateView shows whatever wordIndex
            // says.
            HandleStartPoint();
            UpdateView();
            return true;
        }

        public void HandleStartPoint()
        {
            // Only the flag set by the tracing scene's Previous changes the start. With three
            // words the view then opens at index 2; a letter without words gets -1, the letter
            // view.
            if (activitySettingsEvent?.m_Data is not true) return;
            wordIndex = WordCount - 1;
            beatIndex = localyticsBeatNames.Count - 1;
            // The same event is queued again on the way to tracing, so the flag is used up here.
            activitySettingsEvent.m_Data = null;
            RandomizeLetterMaterial();
        }

        public void UpdateView()
        {
            updatingView = true;
            UpdateButtons();
            var letter = letterTextMesh!;
            var word = wordTextMesh!;
            if (wordIndex >= 0)
            {
                // PlayWordIntroAudio and LetterToWord index the words directly and rely on this
                // check.
                if (wordIndex >= WordCount) return;
                var w = letterSettings!.words[wordIndex];
                letter.Font = FontOf(letterSettings.letterFont);
                letter.Text = letterSettings.letter;
                letter.RectTransform.SizeDelta = new Vector2(w.fontSize / 2f, w.fontSize / 2f);
                PlayWordIntroAudio();
                StartCoroutine(LetterToWord());
                return;
            }
            // The word is made transparent, which also takes it out of OnPointerClick's tap test.
            word.Color = word.Color.WithAlpha(0f);
            letter.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            letter.Transform.LocalPosition = Vector3.Zero;
            letter.FontSize = letterSettings!.letterSize;
            letter.Font = FontOf(letterSettings.letterFont);
            letter.Alignment = TextAnchor.MiddleCenter;
            letter.Text = letterSettings.letter;
            // The preferred size depends on font, font size and text, so it is read after all
            // three are set. The rectangle also limits where taps on the letter count.
            letter.RectTransform.SizeDelta = new Vector2(letter.PreferredWidth, letter.PreferredHeight);
            letter.Transform.LocalPosition = Vector3.Zero;
            RandomizeLetterMaterial();
            if (content.Exists()) Destroy(content!);
            content = null;
            PlayLetterIntroAudio();
            // Moves the unused word well out of the way. LetterToWord assigns an absolute
            // position, so this shift does not carry over into a word view.
            word.Transform.LocalPosition = word.Transform.LocalPosition - new Vector3(0f, 1000f, 0f);
            updatingView = false;
        }

        public void UpdateButtons()
        {
            // Previous is hidden only on the letter view. Next stays visible on the last word as
            // well, since it leads on to tracing from there.
            buttonrPrevious?.SetActive(wordIndex >= 0);
            buttonNext?.SetActive(wordIndex <= WordCount - 1);
        }

        private IEnumerator LetterToWord()
        {
            var letter = letterTextMesh!;
            var wordText = wordTextMesh!;
            // Can be held for the whole coroutine: Next and Previous leave wordIndex alone while
            // updatingView is true.
            var w = letterSettings!.words[wordIndex];
            float h = canvasRect?.Rect.Height ?? 720f;
            DisableButtons();
            // The previous word ended with the letter's mesh switched off, so it must be visible
            // again before it can fly.
            EnableLetterMesh();
            if (previousWordIndex >= 0) letter.Transform.LocalPosition = lastLetterPosition;
            yield return null;
            // The old word fades out fully before its text, font and position are replaced, so the
            // swap is not seen.
            yield return FadeWord(0f);
            if (content.Exists()) Destroy(content!);
            content = null;
            wordText.Font = FontOf(w.font);
            wordText.Text = w.word;
            wordText.TextMaterial = w.wordMaterial.Length > 0 ? w.wordMaterial : null;
            wordText.FontSize = w.fontSize;
            wordText.Alignment = TextAnchor.MiddleCenter;
            // Offsets are fractions of the canvas height, on the x axis too. With a height of 720,
            // position Top and a y offset of -0.1 the word's top edge lies at 360 - 72 = 288;
            // positions other than Top and Centre are measured from the bottom edge.
            var (ox, oy) = (w.wordPositionOffset.X, w.wordPositionOffset.Y);
            (wordText.RectTransform.Pivot, wordText.Transform.LocalPosition) = w.wordPosition switch
            {
                WordSettings.ScreenPosition.Top => (new Vector2(0.5f, 1f), new Vector3(ox * h, oy * h + 0.5f * h, 0f)),
                WordSettings.ScreenPosition.Centre => (new Vector2(0.5f, 0.5f), new Vector3(ox * h, oy * h, 0f)),
                _ => (new Vector2(0.5f, 0f), new Vector3(ox * h, oy * h - 0.5f * h, 0f)),
            };
            yield return null;

            // The lower limit keeps the division by duration valid when a word's transition time
            // is zero.
            float duration = Math.Max(0.01f, w.letterTransitionDuration);
            float start = Time.GameTime;
            var parsed = wordText.ParsedText;
            Log.Info("LetterPresentationManager - word " + parsed);
            char first = letterSettings.letter.Length > 0 ? letterSettings.letter[0] : '\0';
            // The letter flies to its first occurrence, and case matters. In "banana" with "a"
            // that is character 1, whose corners start at vertex 4 because a character takes four.
            // Without a match the first character is the target.
            int i = parsed.IndexOf(first);
            if (i < 0) i = 0;
            int b = 4 * i;
            // Must come before the mesh is read: the letter's font can change the size and place
            // of the character, and the target has to be measured in its final look.
            wordText.Text = InjectMaterialProperties(wordText.Text, first.ToString(), letter.EffectiveFont.Name, letter.TextMaterial ?? "");
            var wordVerts = wordText.MeshVertices;
            var target = wordVerts.Length > b + 1 ? wordVerts[b] : Vector3.Zero;
            float targetHeight = wordVerts.Length > b + 1 ? target.Y - wordVerts[b + 1].Y : 0f;
            var initialPosition = letter.Transform.LocalPosition;
            float initialSize = letter.FontSize;
            var letterVerts = letter.MeshVertices;
            float letterHeight = letterVerts.Length > 1 ? letterVerts[0].Y - letterVerts[1].Y : 0f;
            // Scales by the ratio of glyph heights. A font size of 200 with a glyph 100 high and a
            // target 40 high ends at 80. A height of zero would make the division meaningless, so
            // the size then stays as it is.
            float finalSize = letterHeight != 0f ? initialSize * targetHeight / letterHeight : initialSize;
            // The word is hidden during the flight and shown again once the time is up; its colour
            // is still transparent then, and FadeWord brings it in.
            wordText.GameObject.SetActive(false);
            while (true)
            {
                float m = (Time.GameTime - start) / duration;
                if (m >= 1f)
                {
                    wordText.GameObject.SetActive(true);
                    letter.FontSize = finalSize;
                    yield return null;
                    break;
                }
                letter.FontSize = Mathx.Lerp(initialSize, finalSize, m);
                // Read anew in each frame, because the corner moves as the font size changes.
                // Subtracting it makes the glyph's corner, not the object's origin, arrive at the
                // target. X and Y follow the word's own curves, size and Z run evenly.
                var q0 = letter.MeshVertices[0];
                var wp = wordText.Transform.LocalPosition;
                letter.Transform.LocalPosition = new Vector3(
                    Mathx.Lerp(initialPosition.X, wp.X + target.X - q0.X, WordSettings.Evaluate(w.letterTransitionX, m)),
                    Mathx.Lerp(initialPosition.Y, wp.Y + target.Y - q0.Y, WordSettings.Evaluate(w.letterTransitionY, m)),
                    Mathx.Lerp(initialPosition.Z, wp.Z + target.Z - q0.Z, m));
                yield return null;
            }
            // The loop's last pass sets the final size but not the position, so the exact landing
            // point is worked out here from the mesh at that size.
            var snap = wordText.Transform.LocalPosition + target - letter.MeshVertices[0];
            letter.Transform.LocalPosition = snap;
            lastLetterPosition = snap;
            yield return null;
            // A word without a registered picture simply shows none.
            if (contentPosition is not null && Templates.TryGet(LetterUi.PictureKey(w), out var picture))
            {
                content = picture.Instantiate(contentPosition);
                float k = canvasRect?.Transform.LocalScale.Y ?? 1f;
                var offset = LetterUi.PictureOffset(w);
                // Canvas height times offset gives canvas units, and k turns them into the
                // canvas's scaled size: 720 * 0.25 * 0.01 is 1.8.
                content.Transform.LocalPosition = new Vector3(h * offset.X * k, h * offset.Y * k, 0f);
                contentScale = w.contentScale > 0f ? w.contentScale : 1f;
                content.Transform.LocalScale = Vector3.One * contentScale;
            }
            yield return FadeWord(1f);
            // The flying letter goes only when the word, with the same letter in the same look, is
            // fully visible. Hiding it earlier would leave a gap in the word.
            DisableLetterMesh();
            updatingView = false;
            EnableButtons();
        }

        public IEnumerator FadeWord(float targetAlpha)
        {
            var text = wordTextMesh!;
            float from = text.Color.A;
            // Starts from the present alpha, so fading from 0 to 1 reaches 0.5 after 0.125
            // seconds. The loop ends short of the target, which is why the exact value is set
            // afterwards.
            for (float t = 0f; t < WordFadeTime; t += Time.DeltaTime)
            {
                text.Color = text.Color.WithAlpha(Mathx.Lerp(from, targetAlpha, t / WordFadeTime));
                yield return null;
            }
            text.Color = text.Color.WithAlpha(targetAlpha);
        }

        /// <summary>
        /// The text with every <paramref name="match"/> outside a tag put in the letter's font and material (scanned from
        /// the end, so tags are never touched); " (Instance)" removed and trailing white space trimmed.
        /// </summary>
        public static string InjectMaterialProperties(string text, string match, string fontName, string materialName)
        {
            var replacement = string.Format(System.Globalization.CultureInfo.InvariantCulture, InjectTemplate, fontName, materialName, match);
            var sb = new StringBuilder();
            bool inTag = false;
            for (int i = text.Length - 1; i >= 0; i--)
            {
                // Going backwards, '>' opens a tag and '<' closes it. In "<b>cab</b>" with "b"
                // only the last letter of "cab" is replaced. A match that is not exactly one
                // character long replaces nothing.
                char c = text[i];
                if (!inTag)
                {
                    if (match.Length == 1 && c == match[0]) { sb.Insert(0, replacement); continue; }
                    if (c == '>') inTag = true;
                }
                else if (c == '<') inTag = false;
                sb.Insert(0, c);
            }
            return sb.ToString().Replace(" (Instance)", "").TrimEnd();
        }

        public void RandomizeLetterMaterial()
        {
            var letter = letterTextMesh;
            if (letter is null || letterSettings is null) return;
            var old = (letter.TextMaterial ?? "").Replace(" (Instance)", "");
            var m = letterSettings.LetterRandomMaterial(letter.TextMaterial, draw);
            letter.TextMaterial = m;
            // The word's text holds the old material name inside the injected tags, so replacing
            // it recolours the letter there too. The length check is needed because string.Replace
            // throws on an empty search text.
            if (wordTextMesh is { } word && old.Length > 0 && m is not null) word.Text = word.Text.Replace(old, m);
        }

        // ---- voice-overs ----

        private bool Load(Func<ILocalisationService, (bool, VoiceOverClip?)> app, Func<ILocalisationService, (bool, VoiceOverClip?)> bundle, out AudioClip? clip)
        {
            // The app's own clip is tried first and the bundle only in a remote build. True is
            // returned only with a clip that is not null, which the callers rely on when they use
            // the result with "!".
            clip = null;
            if (localisation is null) return false;
            var (ok, found) = app(localisation);
            if (!ok && isRemoteBuild) (ok, found) = bundle(localisation);
            clip = found?.Clip;
            return ok && clip is not null;
        }

        /// <summary>
        /// The lambdas here and below turn a Try method with an out parameter into a pair, so that
        /// Load can treat the two sources alike.
        /// </summary>
        private bool LetterIntro(out AudioClip? clip) => Load(l => (letterSettings!.TryGetVOIntroClip(l, out var c), c), l => (letterSettings!.TryGetVOIntroClipFromBundle(l, out var c, bundleName, bundlePath), c), out clip);
        private bool LetterSound(out AudioClip? clip) => Load(l => (letterSettings!.TryGetVOPhoneticsClip(l, out var c), c), l => (letterSettings!.TryGetVOPhoneticsClipFromBundle(l, out var c, bundleName, bundlePath), c), out clip);
        private bool LetterName(bool second, out AudioClip? clip) => second
            ? Load(l => (letterSettings!.TryGetVO2Clip(l, out var c), c), l => (letterSettings!.TryGetVO2ClipFromBundle(l, out var c, bundleName, bundlePath), c), out clip)
            : Load(l => (letterSettings!.TryGetVOClip(l, out var c), c), l => (letterSettings!.TryGetVOClipFromBundle(l, out var c, bundleName, bundlePath), c), out clip);
        /// <summary>
        /// Needs wordIndex to be a valid word; UpdateView and OnTappedWord check that before any
        /// use.
        /// </summary>
        private WordSettings CurrentWord => letterSettings!.words[wordIndex];
        private bool WordIntro(out AudioClip? clip) => Load(l => (CurrentWord.TryGetVOIntroClip(l, out var c), c), l => (CurrentWord.TryGetVOIntroClipFromBundle(l, out var c, bundleName, bundlePath), c), out clip);
        private bool WordSaid(out AudioClip? clip) => Load(l => (CurrentWord.TryGetVOClip(l, out var c), c), l => (CurrentWord.TryGetVOClipFromBundle(l, out var c, bundleName, bundlePath), c), out clip);
        private bool WordCount_(out AudioClip? clip) => Load(l => (CurrentWord.TryGetVOCountLetterClip(l, out var c), c), l => (CurrentWord.TryGetVOCountLetterClipFromBundle(l, out var c, bundleName, bundlePath), c), out clip);

        public void PlayLetterIntroAudio()
        {
            if (!LetterIntro(out var intro)) return;
            StartCoroutine(DelayedVoiceOver(intro!, IntroDelay, introAudioSource));
            // The intro starts after 1.5 seconds, so the extra 2.5 leaves a pause of one second.
            // An intro of 2 seconds runs from 1.5 to 3.5 and the letter's sound follows at 4.5.
            if (LetterSound(out var sound)) StartCoroutine(DelayedVoiceOver(sound!, intro!.Length + 2.5f, introAudioSource));
            else RestartReminder(intro!.Length);
        }

        public void PlayWordIntroAudio()
        {
            if (!WordIntro(out var intro)) return;
            PlayLocalisedAudio(intro, introAudioSource);
            // The intro plays at once here, so its length plus one second gives the same pause
            // before the second clip.
            if (WordCount_(out var count)) StartCoroutine(DelayedVoiceOver(count!, intro!.Length + 1f, introAudioSource));
            else RestartReminder(intro!.Length);
        }

        private IEnumerator DelayedVoiceOver(AudioClip clip, float delay, AudioSource? source)
        {
            // Next raises the generation before it schedules anything for the new view, so clips
            // still waiting for the old view see a different number and end unplayed.
            int g = delayedVoiceOverGeneration;
            yield return new WaitForSeconds(delay);
            if (g != delayedVoiceOverGeneration) yield break;
            PlayLocalisedAudio(clip, source);
            RestartReminder(clip.Length);
        }

        public void PlayLocalisedAudio(AudioClip? clip, AudioSource? audioSource)
        {
            if (clip is null) return;
            // The letter's own source serves as fallback. One source holds one clip, so a new clip
            // takes the place of the one before.
            var source = audioSource ?? letterAudioSource;
            if (source is null) return;
            source.Clip = clip;
            source.Play();
        }

        private void RestartReminder(float delay)
        {
            // Only one reminder may wait at a time; each voice-over that starts pushes it back.
            if (PulseNextButtonCR is not null) StopCoroutine(PulseNextButtonCR);
            PulseNextButtonCR = StartCoroutine(NextReminder(delay));
        }

        private IEnumerator NextReminder(float delay)
        {
            // The delay is the length of the clip just started, so the three seconds count from
            // its end: a 2-second clip brings the reminder after 5.
            if (delay > 0f) yield return new WaitForSeconds(delay);
            yield return new WaitForSeconds(ReminderWait);
            buttonNext?.GetComponentInChildren<Velk.PulseBehavior>()?.StartRocking();
            audioSourceAsset?.Play(LettersSounds.NextPrompt);
        }

        public void StopPulse()
        {
            if (buttonNext?.GetComponentInChildren<Velk.PulseBehavior>() is { } pulse) pulse.Rock = false;
            audioSourceAsset?.Stop(LettersSounds.NextPrompt, 0.1f);
        }

        // ---- taps ----

        public void OnPointerClick(PointerEventData eventData)
        {
            var word = wordTextMesh;
            var letter = letterTextMesh;
            // The word is tested first, and a tap inside its rectangle ends here even if it hits
            // no character. Tapping any character equal to the letter, such as each "a" in
            // "banana", says the letter instead of the word.
            if (word is not null && word.GameObject.ActiveInHierarchy && word.Color.A > 0f && RectTransformUtility.RectangleContainsScreenPoint(word.RectTransform, eventData.Position))
            {
                int i = word.FindCharacterAt(eventData.Position);
                if (i < 0) return;
                char first = letterSettings?.letter.Length > 0 ? letterSettings.letter[0] : '\0';
                if (word.ParsedText[i] != first) OnTappedWord();
                else OnTappedLetter();
                return;
            }
            // Once the letter has landed its mesh is disabled, so this branch serves the views
            // where the big letter is visible.
            if (letter is not null && letter.Enabled && RectTransformUtility.RectangleContainsScreenPoint(letter.RectTransform, eventData.Position))
            {
                int i = letter.FindCharacterAt(eventData.Position);
                if (i >= 0 && letterSettings?.letter.Length > 0 && letter.ParsedText[i] == letterSettings.letter[0]) OnTappedLetter();
            }
        }

        public void OnTappedLetter()
        {
            // The counter runs 0, 1, 2 and then starts over, so taps alternate between the first
            // and the second recording of the name.
            if (tapCounter > 1) tapCounter = 0;
            RandomizeLetterMaterial();
            if (LetterName(tapCounter != 0, out var clip)) PlayLocalisedAudio(clip, letterAudioSource);
            tapCounter++;
        }

        public void OnTappedWord()
        {
            if (wordIndex >= 0 && wordIndex < WordCount && WordSaid(out var clip)) PlayLocalisedAudio(clip, letterAudioSource);
        }

        // ---- buttons ----

        public void Next()
        {
            delayedVoiceOverGeneration++;
            beatIndex++;
            // With three words the presses lead from -1 through 0, 1 and 2, and the next one opens
            // the tracing scene. During a transition the index stays put.
            if (!updatingView && wordIndex < WordCount - 1)
            {
                previousWordIndex = wordIndex;
                wordIndex++;
                UpdateView();
                StopPulse();
            }
            else if (!updatingView) LoadNextScene();
        }

        public void Previous()
        {
            StopPulse();
            beatIndex--;
            if (updatingView || wordIndex < 0) return;
            // After a word the letter's mesh is off and the letter view does not switch it on
            // itself, so it has to happen here.
            EnableLetterMesh();
            previousWordIndex = wordIndex;
            wordIndex--;
            UpdateView();
        }

        public void LoadNextScene()
        {
            StopPulse();
            DisableButtons();
            // ABCKinestheticController takes this event off the same channel in its Start, so it
            // is queued before the scene is loaded.
            MessagingManager.In(this.App()).QueueMessage(ActivityStringConstants.LETTER_CHANNEL, activitySettingsEvent);
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) Runtime.Scenes.LoadScene(ABC.ABCKinestheticController.SceneName);
            else overlay.AnimatedTransition(() => Runtime.Scenes.LoadScene(ABC.ABCKinestheticController.SceneName), SceneTransitionTimes.Activity, SceneTransitionTimes.Activity);
        }

        public void EnableButtons() => SetButtons(true);

        public void DisableButtons() => SetButtons(false);

        private void SetButtons(bool on)
        {
            // Changes only whether the buttons react; whether they are shown is up to
            // UpdateButtons.
            foreach (var b in new[] { buttonNext, buttonrPrevious })
                if (b?.GetComponentInChildren<Button>() is { } button) button.Interactable = on;
        }

        public void EnableLetterMesh() { if (letterTextMesh is not null) letterTextMesh.Enabled = true; }

        public void DisableLetterMesh() { if (letterTextMesh is not null) letterTextMesh.Enabled = false; }

        public void UpdateLocalyticsBeatName() { }

        /// <summary>The big letter's own audio source (for taps), given by the scene.</summary>
        public void SetLetterAudioSource(AudioSource source) => letterAudioSource = source;

        /// <summary>
        /// An empty name means no explicit font and gives null, which is why LetterToWord asks for
        /// the letter's EffectiveFont and not its Font.
        /// </summary>
        private static Font? FontOf(string name) => name.Length > 0 ? FontLibrary.Get(name) : null;
    }
}
