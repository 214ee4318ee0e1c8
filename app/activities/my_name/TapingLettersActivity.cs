/*
 * Runs the scene from the stored name to the move to the laundry scene. Start reads the name,
 * BuildWord lays out a tile per character and fits the camera, and the Introduction coroutine
 * fades in, speaks and reveals the tiles in order. Update turns touches into presses on tiles,
 * which call back to stop and restart the inactivity countdown. Skipping and cancelling work by
 * counters: a coroutine keeps the number it took and moves on or ends once skipCounter,
 * inactivityCounter or promptCounter differs from it.
 */
using System.Collections;
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.Core;
using Tallowick.Localisation;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// The tap-to-reveal scene: the stored name as a row of thick letter tiles under white covers. After a fade and
    /// the introduction each letter is revealed in turn and says its name (every step skippable with the next
    /// button); then taps press the letters in and change their texture, a prompt points at letters not yet tapped,
    /// and the next button rocks once all have been tapped. Next leads to the laundry line.
    /// </summary>
    public sealed class TapingLettersActivity : Behaviour
    {
        /// <summary>
        /// Holds the live activity per app context; tiles reach it through In with their own app
        /// and must expect null.
        /// </summary>
        private static readonly AppSlot<TapingLettersActivity?> InstanceSlot = new((TapingLettersActivity?)null);
        public static TapingLettersActivity? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

        /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static TapingLettersActivity? In(AppRuntimeContext context) => InstanceSlot.In(context);

        public string word = "";
        public Func<TapLetter> letterTemplate = null!;
        public float spacing = 0.1f;
        public MySpecialCharacters myCharData = MySpecialCharacters.Default;
        public Texture2D[] letterTextures = Array.Empty<Texture2D>();
        public AudioSource voSource = null!;
        public AudioClip? initVOClip, secondVOClip;
        public Image screenFaderImage = null!;
        public RectTransform kidsPanel = null!;
        public float inactivityTriggerPeriod = 4f;
        public GameObject nextButton = null!;
        public string tapLetterScene = MyNameScenes.TapLetters, laundryScene = MyNameScenes.Laundry;
        public Tallowick.Audio.AudioSourceAsset? sourceAsset;
        public readonly List<TapLetter> tapLetters = new();
        public bool allLettersIntroduced;
        /// <summary>
        /// Raised at the start of each introduction step and by the next button. A step that finds
        /// it changed knows it was skipped.
        /// </summary>
        public int skipCounter;
        /// <summary>
        /// Pause before the next letter's reveal: the length of the last revealed letter's clip, so
        /// one name ends before the next begins. Zero for the first letter.
        /// </summary>
        public float nextDelay;
        public TapLetter? nextLetter;
        /// <summary>
        /// Numbers of the latest countdown and the latest prompt loop; older coroutines compare
        /// theirs and end.
        /// </summary>
        public int inactivityCounter, promptCounter;
        public bool isRocking;
        public Camera mainCamera = null!;
        /// <summary>The grown-up's panel for changing the name or its case, inactive until opened.</summary>
        public QuickSetupScreen? quickSetupScreen;
        /// <summary>Opens the panel at once (a command-line demo for screenshots; never set in the app's own roads).</summary>
        public bool openQuickSetupAtStart;
        private ILocalisationService? _localisation;

        public bool AllLettersIntroduced => allLettersIntroduced;

        protected override void Awake()
        {
            Instance = this;
            _localisation = this.App().Services.Find<ILocalisationService>();
            if (this.App().Services.Find<Tallowick.Audio.IAudioManagementService>() is { MusicEnabled: true } audio)
                audio.SetAudioState(Tallowick.Audio.AudioState.Silent, 1f);
        }

        protected override void OnDestroy()
        {
            // Clears the slot only if it still holds this object, so a newer activity that has
            // already registered itself is kept.
            if (Instance == this) Instance = null;
        }

        protected override void Start()
        {
            // The fader goes up before anything else, so the row is not seen while it is being
            // built.
            screenFaderImage.Enabled = true;
            // No name, or a stored one that fails the checks a typed name passes: the entry screen asks for it.
            if (StoredName.Read(out var storedName) != StoredName.State.Good)
            {
                SceneTransitions.LoadNow(MyNameScenes.EnterName);
                return;
            }
            var overlay = this.App().Services.Find<IUIOverlay>();
            // Compares the exact type, so a context of a derived class does not send the start
            // event.
            if (overlay is not null && overlay.CurrentContext?.GetType() == typeof(LoadSceneContext))
                MyNameServices.SendActivity(this, AnalyticsNames.activityStart);
            word = storedName;
            // With no stored setting the case counts as "Upper". The invariant conversion gives
            // the same capitals whatever the device's language.
            if (StoredSettings.GetString(EnterNameScreen.NameCaseKey, "Upper") == "Upper") word = word.ToUpperInvariant();
            word = myCharData.Spellable(word);
            var rnd = this.App().Random;
            // Shuffles the array in place by swapping each entry with a random one, so the tiles
            // start with different surfaces on each visit.
            for (int i = 0; i < letterTextures.Length; i++)
            {
                int j = rnd.Next(letterTextures.Length);
                (letterTextures[i], letterTextures[j]) = (letterTextures[j], letterTextures[i]);
            }
            // A clip already assigned is kept; the lookup runs only when the field is null.
            initVOClip ??= MyNameVoice.Clip(this, MyNameVoice.TapLettersIntro);
            secondVOClip ??= MyNameVoice.Clip(this, MyNameVoice.TapLettersSpell);
            BuildWord();
            StartCoroutine(Introduction());
            if (openQuickSetupAtStart) OpenQuickSetup();
        }

        /// <summary>
        /// Sets the tiles in a row from x = 0 and then points the camera at it. Expects word to be
        /// final and the camera to have its starting zoom.
        /// </summary>
        private void BuildWord()
        {
            tapLetters.Clear();
            float x = 0;
            for (int i = 0; i < word.Length; i++)
            {
                var letter = letterTemplate();
                // The hue must be set first, because InitLetter draws the hidden card with it.
                letter.coverHue = Palette.Hue(i);
                letter.InitLetter(word[i], myCharData.Get(word[i]), _localisation);
                letter.SwapTexture(letterTextures.Length > 0 ? letterTextures[i % letterTextures.Length] : null!);
                tapLetters.Add(letter);
                // x is the left edge for this tile, and the mesh need not begin at its origin.
                // With Min.X = -0.4, a width of 0.8 and spacing 0.1, the first tile goes to 0.4
                // and the next edge is 0.9.
                letter.Transform.Position = new Vector3(x - letter.Bounds.Min.X, 0, 0);
                x += letter.Bounds.Size.X + spacing;
            }
            // Takes off the gap added after the last letter.
            float w = x - spacing;
            float a = Screen.Width / (float)Math.Max(1, Screen.Height);
            float v = a * 2 * mainCamera.OrthographicSize;
            float m = MathF.Max(v, w);
            // Zooms out only when the row plus a 15% margin exceeds the view. At aspect 1.6 and
            // size 3.2 the view is 10.24 wide: a row of 6 needs 7.54 and the size stays 3.2, while
            // a row of 10 needs 11.54 and the size becomes 11.54 / 1.6 / 2, about 3.6.
            mainCamera.OrthographicSize = w + 0.15f * m > m ? (w + 0.15f * m) / a / 2f : m / a / 2f;
            // Centre the row and its letters' cap height in view.
            float mid = word.Length == 0 ? 0 : tapLetters.Max(l => l.Bounds.Max.Y) / 2f;
            mainCamera.Transform.Position = new Vector3(w / 2f, mid, mainCamera.Transform.Position.Z);
        }

        /// <summary>
        /// There is one voice source, so a new clip cuts off the last. A null clip leaves silence
        /// and makes CurrentClipLength 0.
        /// </summary>
        public void PlayVO(AudioClip? clip)
        {
            voSource.Stop();
            voSource.Clip = clip;
            if (clip is not null) voSource.Play();
        }

        public void PlayTap() => sourceAsset?.Play(MyNameSounds.Tap);

        /// <summary>
        /// Needs at least one texture in the array.
        /// </summary>
        public Texture2D GetRandomLetterTexture() => letterTextures[this.App().Random.Next(letterTextures.Length)];

        private float CurrentClipLength => voSource.Clip?.Length ?? 0f;   // no clip yet counts as length 0

        // ---- the introduction: skippable steps ----

        private IEnumerator Wait(float seconds, int id)
        {
            float t = 0;
            // A change of skipCounter ends the wait at the next check, whatever time is left.
            while (t < seconds && id == skipCounter) { yield return null; t += Time.DeltaTime; }
        }

        /// <summary>
        /// Each step takes a new id, so one press of the next button ends the current step and
        /// leaves the later ones to run. The code after each loop sets the step's end state, which
        /// makes a skipped step finish like a played one.
        /// </summary>
        private IEnumerator Introduction()
        {
            int id = ++skipCounter;
            yield return Wait(0.1f, id);
            // 1. Fade in.
            id = ++skipCounter;
            var from = screenFaderImage.Color;
            float t = 0;
            while (t < 0.67f && id == skipCounter)
            {
                yield return null;
                t += Time.DeltaTime;
                // Starts from the fader's own alpha and reaches zero after 0.67 seconds.
                screenFaderImage.Color = from.WithAlpha(from.A * (1 - Math.Clamp(t / 0.67f, 0, 1)));
            }
            screenFaderImage.Enabled = false;
            // 2. Introduction voice.
            id = ++skipCounter;
            PlayVO(initVOClip);
            while (voSource.IsPlaying && id == skipCounter) yield return null;
            // Silences the voice after a skip, but only while the source still holds this clip.
            if (id != skipCounter && voSource.Clip == initVOClip) voSource.Stop();
            // Shares the id of the voice above, so a press during the speech skips this pause too.
            yield return Wait(2f, id);
            // 3. The panel leaves.
            id = ++skipCounter;
            sourceAsset?.Play(MyNameSounds.KidsExit);
            var p0 = kidsPanel.AnchoredPosition;
            // Below the bottom edge by the panel's height and 400 more.
            var p1 = new Vector2(0, -kidsPanel.SizeDelta.Y - 400);
            t = 0;
            while (t < 1f && id == skipCounter)
            {
                yield return null;
                t += Time.DeltaTime;
                float p = 2 * Math.Clamp(t, 0, 1);
                // Eases in and out: e is 0.125 at t = 0.25, 0.5 at half time, 0.875 at t = 0.75
                // and 1 at the end.
                float e = p < 1 ? p * p / 2 : -((p - 1) * (p - 3) - 1) / 2;
                kidsPanel.AnchoredPosition = Vector2.Lerp(p0, p1, e);
            }
            // Puts the panel fully away when the slide was skipped part of the way.
            kidsPanel.AnchoredPosition = p1;
            // 4. The prompt to spell the name.
            id = ++skipCounter;
            PlayVO(secondVOClip);
            while (voSource.IsPlaying && id == skipCounter) yield return null;
            if (id != skipCounter && voSource.Clip == secondVOClip) voSource.Stop();
            // 5, 6. The letters one by one.
            while (true)
            {
                // Searches again on each pass, so the loop ends when no tile is left covered; an
                // empty row ends it at once.
                nextLetter = tapLetters.FirstOrDefault(l => !l.Revealed);
                if (nextLetter is null) break;
                id = ++skipCounter;
                // A press during this pause also leaves id out of date for the reveal below, so
                // that letter is uncovered and spoken at once, without its fade.
                yield return Wait(nextDelay, id);
                var letter = nextLetter;
                var reveal = StartCoroutine(letter.Reveal());
                while (!letter.Revealed && id == skipCounter) yield return null;
                // Reached covered only after a skip. The first call opens the tile and the second
                // speaks its name; the Reveal still running then finds revealed set and stops.
                if (!letter.Revealed) { letter.RevealImmediately(); letter.SpeakIfSkipped(); }
                nextDelay = letter.VOClipLength;
                nextLetter = null;
                _ = reveal;
            }
            // From here taps speak the letters' names and the next button leaves the scene instead
            // of skipping.
            allLettersIntroduced = true;
            StartInactivityCountdown();
        }

        // ---- the finger ----

        private TapLetter? _pressed;
        /// <summary>
        /// Id of the finger holding a tile, or -1 for none. While it is set, other fingers cannot
        /// press.
        /// </summary>
        private int _finger = -1;

        protected override void Update()
        {
            if (quickSetupScreen is not null && quickSetupScreen.GameObject.ActiveSelf) return;   // frozen under the panel
            foreach (var t in Input.Touches)
            {
                if (t.Phase == TouchPhase.Began && _finger < 0)
                {
                    // The distance handed over is the camera's own, 10 for a camera at z = -10, so
                    // the point falls on the plane z = 0 where the tiles stand.
                    var w = mainCamera.ScreenToWorldPoint(new Vector3(t.Position, -mainCamera.Transform.Position.Z));
                    // Where two tiles' boxes overlap, the later one in the row wins. Spaces cannot
                    // be pressed, but tiles still under their cover can.
                    _pressed = tapLetters.LastOrDefault(l => l.LetterChar != ' ' && Contains(l, new Vector2(w.X, w.Y)));
                    // A touch that misses leaves _finger free, so another touch can still press a
                    // tile.
                    if (_pressed is null) continue;
                    _finger = t.FingerId;
                    _pressed.OnPointerDown();
                }
                else if (t.FingerId == _finger && (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled))
                {
                    _pressed?.OnPointerUp();
                    _pressed = null;
                    _finger = -1;
                }
            }
        }

        private static bool Contains(TapLetter l, Vector2 p)
        {
            // Tests the letter face's bounds with the edges included; the layers showing behind it
            // are not part of them.
            var b = l.meshRenderer.Bounds;
            return p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
        }

        // ---- inactivity prompts ----

        public void StartInactivityCountdown()
        {
            // The short wait applies only while no countdown has been started or stopped yet, so
            // after an untouched introduction the first prompt comes sooner.
            float duration = inactivityCounter == 0 ? 1f : inactivityTriggerPeriod + CurrentClipLength;
            StartCoroutine(InactivityWait(duration));
            // isRocking lets the rocking be scheduled once, though this method runs after every
            // tap.
            if (!isRocking && tapLetters.All(l => l.TapCounter >= 1))
            {
                isRocking = true;
                StartCoroutine(RockLater());
            }
        }

        private IEnumerator RockLater()
        {
            float t = 0;
            while (t < 4f) { yield return null; t += Time.DeltaTime; }
            nextButton.GetComponent<Velk.PulseBehavior>()?.StartRocking();
            sourceAsset?.Play(MyNameSounds.Rocking);
        }

        private IEnumerator InactivityWait(float duration)
        {
            int id = ++inactivityCounter;
            float wait = CurrentClipLength + duration, t = 0;
            // The id is checked after each frame, so a press or a newer countdown ends this one
            // before it can prompt.
            while (t < wait) { yield return null; if (id != inactivityCounter) yield break; t += Time.DeltaTime; }
            // Points at the leftmost letter not yet tapped; when there is none, no prompt follows.
            var first = tapLetters.FirstOrDefault(l => l.TapCounter == 0);
            if (first is null) yield break;
            first.Pulse();
            // Taking a new number also ends an earlier prompt loop, so only one repeats its sound
            // every 13 seconds.
            int prompt = ++promptCounter;
            while (prompt == promptCounter)
            {
                sourceAsset?.Play(MyNameSounds.KidsPrompt);
                t = 0;
                while (t < 13f) { yield return null; if (prompt != promptCounter) yield break; t += Time.DeltaTime; }
            }
        }

        public void StopInactivityCountdown()
        {
            // Moving both counters on retires a countdown still waiting and a prompt already
            // repeating; the loop below then brings the pulsing letter back to its normal size.
            inactivityCounter++;
            promptCounter++;
            foreach (var l in tapLetters) l.StopPulse();
        }

        // ---- buttons ----

        /// <summary>Freezes the letters and their voice, then shows the quick set-up panel.</summary>
        public void OpenQuickSetup()
        {
            voSource.Stop();
            StopAllCoroutines();
            foreach (var l in tapLetters) l.StopAllCoroutines();
            // Update returns early while the panel is open and would miss the finger lifting, so
            // the held tile is released here.
            if (_pressed is not null) { _pressed.OnPointerUp(); _pressed = null; _finger = -1; }
            // Without a panel the name entry scene does the same job.
            if (quickSetupScreen is null) { SceneTransitions.Forward(MyNameScenes.EnterName); return; }
            quickSetupScreen.GameObject.SetActive(true);
        }

        /// <summary>The panel confirmed a new name or case: the scene starts again with it.</summary>
        public void OnEndNameInput()
        {
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) { SceneTransitions.LoadNow(tapLetterScene); return; }
            overlay.AnimatedTransition(() => SceneTransitions.LoadNow(tapLetterScene), 2.5f, 2.5f);
        }

        public void NextButtonHit()
        {
            sourceAsset?.Play(MyNameSounds.ClickedButton);
            // During the introduction a press only moves skipCounter on, which ends the step that
            // is running.
            if (!allLettersIntroduced) { skipCounter++; return; }
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) { SceneTransitions.LoadNow(laundryScene); return; }
            overlay.AnimatedTransition(() => SceneTransitions.LoadNow(laundryScene), 2.5f, 2.5f);
        }

        /// <summary>Behind the parental gate, the quick set-up panel to change the name or its case.</summary>
        public void SettingsButtonPressed()
        {
            sourceAsset?.Play(MyNameSounds.ClickedButton);
            var gate = this.App().Services.Find<IAgeGateService>();
            // With no gate service the button does nothing more, so the panel never opens from
            // here unchecked.
            if (gate is null) return;
            gate.ShowAgeGate(result =>
            {
                // Only the success result, in any letter case, opens the panel; every other result
                // shows the parents-only message if a dialog service is present.
                if (string.Equals(result, AgeGateHandler.Success, StringComparison.OrdinalIgnoreCase)) OpenQuickSetup();
                else
                {
                    var dialogs = this.App().Services.Find<Tallowick.UI.IDialogService>();
                    dialogs?.ShowError(Tallowick.UI.DialogStringExtensions.GetLocalisedString(Tallowick.UI.DialogString.ErrorParentsOnly), null, null);
                }
            });
        }
    }
}
