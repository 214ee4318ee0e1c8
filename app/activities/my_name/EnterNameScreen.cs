/*
 * Collects a name and its letter case on a row of sliding pages and keeps both in StoredSettings.
 * Start fills the panels from the stored values, then ApplyPageStates shows the current page and
 * its buttons. Next and Prev move screenPanelPointer at once and start two SlidePage coroutines;
 * when the outgoing page has gone, its completion runs ApplyPageStates, which hides it.
 * InitNameInput and EndNameInput bracket the typing on page 1, and the name is checked and stored
 * in EndNameInput. slideCounters and introRun are run numbers by which a newer coroutine ends an
 * older one.
 */
using System.Collections;
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.Core;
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
    /// "SCN_VadodUdArez_EnterName": the grown-up's pages of the my-name activity. Page 0 greets and opens the
    /// parental gate, page 1 takes the name on the on-screen keyboard (checked by the word filter, stored when
    /// accepted), page 2 chooses capitals or the name as typed, page 3 starts the letters. Pages slide sideways.
    /// </summary>
    public sealed class EnterNameScreen : Behaviour
    {
        public const string SavedNameKey = "Velk.MyName.SavedName";
        public const string NameCaseKey = "Velk.MyName.NameCase";
        private static readonly AppSlot<EnterNameScreen?> InstanceSlot = new((EnterNameScreen?)null);
        public static EnterNameScreen? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

        public BadWordsFilter wordsFilter = null!;
        public Keyboard keyboard = null!;
        public InputTextPanel inputTextPanel = null!;
        public TextPanel lowerCaseTextPanel = null!, upperCaseTextPanel = null!;
        public RectTransform caseToggleKnob = null!;
        public Image lowerCaseNameUnderscoreImage = null!, upperCaseNameUnderscoreImage = null!;
        /// <summary>The length-following underlines of the two case rows (on the underline images).</summary>
        public Underscore? lowerCaseUnderscore, upperCaseUnderscore;
        /// <summary>The spoken introduction on page 0: the first clip, a short pause, the second.</summary>
        public AudioClip? introAudio, introAudio2;
        public AudioSource? aSource;
        /// <summary>Run number of the introduction (a newer start or leaving page 0 ends an older one).</summary>
        public int introRun;
        public RectTransform[] screenPanels = Array.Empty<RectTransform>();
        public Button prevButton = null!, nextButton = null!;
        public string sceneToLoadNext = MyNameScenes.TapLetters;
        /// <summary>
        /// The words saved under NameCaseKey. GameController.Start compares the saved word with the
        /// literal "Upper", so another value for upperCaseString would make the game keep the name
        /// as typed.
        /// </summary>
        public string upperCaseString = "Upper", lowerCaseString = "Lower";
        public Keyboard.Case selectedCase = Keyboard.Case.Upper;
        /// <summary>
        /// Index of the current page. It changes when a slide starts, not when it ends, so during a
        /// slide it already names the incoming page.
        /// </summary>
        public int screenPanelPointer;
        public string successString = AgeGateHandler.Success;
        /// <summary>
        /// One run number per page, raised by each SlidePage of that page. Start sizes it to
        /// screenPanels, so no page may slide before that.
        /// </summary>
        public int[] slideCounters = Array.Empty<int>();
        public Tallowick.Audio.AudioSourceAsset? audioSourceAsset;
        public float referenceHeight = 720f;

        protected override void Awake()
        {
            Instance = this;
            // A stored name is checked like a typed one: one that fails is not shown, and the grown-up types it again.
            inputTextPanel.Text = StoredName.ReadOr("");
            if (this.App().Services.Find<Tallowick.Audio.IAudioManagementService>() is { MusicEnabled: true } audio)
                audio.SetAudioState(Tallowick.Audio.AudioState.Silent, 1f);
        }

        protected override void OnDestroy()
        {
            // Clears the slot only while it still holds this screen, so a newer screen that
            // registered itself in Awake is not wiped out.
            if (Instance == this) Instance = null;
        }

        protected override void Start()
        {
            slideCounters = new int[screenPanels.Length];
            var stored = StoredSettings.GetString(NameCaseKey, upperCaseString);
            // A missing setting falls back to capitals through the default above; a stored word
            // other than upperCaseString means the name as typed.
            var c = stored == upperCaseString ? Keyboard.Case.Upper : Keyboard.Case.Lower;
            ShowCases(inputTextPanel.Text);
            // The overload taking a Case is silent, so opening the screen makes no toggle sound.
            // It also writes the setting back.
            SwitchCase(c);
            aSource ??= GetComponent<AudioSource>();
            introAudio ??= MyNameVoice.Clip(this, MyNameVoice.EnterNameIntro);
            introAudio2 ??= MyNameVoice.Clip(this, MyNameVoice.EnterNameIntro2);
            // Must come after the source and clips are filled in, because on page 0 this starts
            // the introduction that plays them.
            ApplyPageStates();
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is not null && overlay.CurrentContext?.GetType() == typeof(LoadSceneContext))
                MyNameServices.SendActivity(this, AnalyticsNames.activityStart);
        }

        /// <summary>
        /// Page width in canvas units for a canvas referenceHeight high: on a 1920 by 1080 screen,
        /// 720 * 1920 / 1080 = 1280. Pages start and end their slides this far to the side. The Max
        /// keeps a zero screen height from dividing by zero.
        /// </summary>
        private float PageWidth => referenceHeight * Screen.Width / Math.Max(1f, Screen.Height);

        /// <summary>
        /// Switches the button's parent, so whatever surrounds the button goes with it; a button
        /// without a parent is switched itself.
        /// </summary>
        private static void Shown(Button button, bool shown) => (button.Transform.Parent?.GameObject ?? button.GameObject).SetActive(shown);

        private void Play(string id) => audioSourceAsset?.Play(id);

        private void ShowCases(string text)
        {
            // The texts are set before the underlines are measured, since those follow the length
            // of what is shown.
            lowerCaseTextPanel.DisplayText(text);
            upperCaseTextPanel.DisplayText(text.ToUpperInvariant());
            lowerCaseUnderscore?.UpdateLength();
            upperCaseUnderscore?.UpdateLength();
        }

        /// <summary>Each page shows exactly when it is current; the buttons follow the page.</summary>
        public void ApplyPageStates()
        {
            for (int i = 0; i < screenPanels.Length; i++) screenPanels[i].GameObject.SetActive(i == screenPanelPointer);
            Shown(prevButton, screenPanelPointer > 1);
            Shown(nextButton, screenPanelPointer < screenPanels.Length - 1);
            if (screenPanelPointer == 1) nextButton.Interactable = inputTextPanel.Text.Length > 0;
            else nextButton.Interactable = true;
            // Each call on page 0 starts the introduction anew, and the raised run number ends one
            // that is still waiting.
            if (screenPanelPointer == 0) StartCoroutine(Introduction(++introRun));
            else StopIntroduction();
        }

        /// <summary>The two introduction clips on the screen's own source, 0.2 s apart.</summary>
        private IEnumerator Introduction(int run)
        {
            if (aSource is null) yield break;
            PlayIntro(introAudio);
            while (run == introRun && aSource.IsPlaying) yield return null;
            // The run is checked again after each wait, since the page may have been left
            // meanwhile; without this the second clip would start on a later page.
            if (run != introRun) yield break;
            yield return new WaitForSeconds(0.2f);
            if (run != introRun) yield break;
            PlayIntro(introAudio2);
            while (run == introRun && aSource.IsPlaying) yield return null;
        }

        private void PlayIntro(AudioClip? clip)
        {
            if (aSource is null || clip is null) return;
            aSource.Clip = clip;
            aSource.Loop = false;
            aSource.Play();
        }

        /// <summary>Once the grown-up has left the first page its introduction is over.</summary>
        private void StopIntroduction()
        {
            // Raising the number ends the coroutine when it next resumes. The source is stopped
            // only if it holds one of the two introduction clips, so another sound on it plays on.
            introRun++;
            if (aSource is not null && aSource.IsPlaying && (aSource.Clip == introAudio || aSource.Clip == introAudio2)) aSource.Stop();
        }

        public void Next()
        {
            // Nothing follows the last page: with four pages, index 3 is greater than 2 and the
            // tap is ignored.
            if (screenPanelPointer > screenPanels.Length - 2) return;
            if (screenPanelPointer == 0)
            {
                Play(MyNameSounds.ClickedButton);
                var gate = this.App().Services.Find<IAgeGateService>();
                if (gate is null) { SlideForward(); return; }
                gate.ShowAgeGate(result =>
                {
                    // Only the success result turns the page; after another result the screen
                    // stays on page 0 and Next can ask again.
                    if (result == successString) SlideForward();
                });
                return;
            }
            AttemptNext();
        }

        /// <summary>
        /// Needs a page after the current one, which Next has checked, because SlideForward reads
        /// the panel at index + 1. The button lines after the slide already see the new index, so
        /// the buttons change at once instead of half a second later.
        /// </summary>
        public void AttemptNext()
        {
            // The name page lets the grown-up on only with a name, also while it is still sliding in.
            if (screenPanelPointer == 1 && inputTextPanel.Text.Length == 0) return;
            SlideForward();
            Play(MyNameSounds.ClickedButton);
            if (screenPanelPointer == screenPanels.Length - 1) Shown(nextButton, false);
            if (screenPanelPointer > 1) Shown(prevButton, true);
            if (screenPanelPointer == 1) nextButton.Interactable = inputTextPanel.Text.Length > 0;
        }

        private void SlideForward()
        {
            int i = screenPanelPointer;
            float w = PageWidth;
            var from = screenPanels[i];
            var to = screenPanels[i + 1];
            // The outgoing page carries the completion because it must stay active until it is out
            // of sight; ApplyPageStates then switches it off.
            StartCoroutine(SlidePage(i, new Vector2(-w, from.AnchoredPosition.Y), 0.5f, ApplyPageStates));
            to.GameObject.SetActive(true);
            // Set before its slide starts, since SlidePage takes its starting point from the
            // page's position at that time.
            to.AnchoredPosition = new Vector2(w, to.AnchoredPosition.Y);
            StartCoroutine(SlidePage(i + 1, new Vector2(0, to.AnchoredPosition.Y), 0.5f, null));
            screenPanelPointer = i + 1;
            // The button's state follows the page at once: a second tap while the page slides in obeys the new page.
            if (screenPanelPointer == 1) nextButton.Interactable = inputTextPanel.Text.Length > 0;
        }

        /// <summary>
        /// Mirror of SlideForward: the current page leaves to the right and the one before it comes
        /// in from the left. The back button is hidden on arrival at page 1, so it does not lead on
        /// to the greeting.
        /// </summary>
        public void Prev()
        {
            if (screenPanelPointer == 0) return;
            int i = screenPanelPointer;
            float w = PageWidth;
            StartCoroutine(SlidePage(i, new Vector2(w, screenPanels[i].AnchoredPosition.Y), 0.5f, ApplyPageStates));
            var to = screenPanels[i - 1];
            to.GameObject.SetActive(true);
            to.AnchoredPosition = new Vector2(-w, to.AnchoredPosition.Y);
            StartCoroutine(SlidePage(i - 1, new Vector2(0, to.AnchoredPosition.Y), 0.5f, null));
            screenPanelPointer = i - 1;
            Play(MyNameSounds.ClickedButton);
            if (screenPanelPointer <= 1) Shown(prevButton, false);
            Shown(nextButton, true);
            if (screenPanelPointer == 1) nextButton.Interactable = inputTextPanel.Text.Length > 0;
        }

        /// <summary>Moves a page with an ease-out; a later slide of the same page cancels this one (no snap, no completion).</summary>
        private IEnumerator SlidePage(int page, Vector2 target, float duration, Action? done)
        {
            // Taking a new number makes an older slide of this page stop at its next frame,
            // without calling its completion.
            int id = ++slideCounters[page];
            var rt = screenPanels[page];
            var from = rt.AnchoredPosition;
            float t = 0;
            while (t < duration)
            {
                yield return null;
                if (id != slideCounters[page]) yield break;
                t += Time.DeltaTime;
                float p = Math.Clamp(t / duration, 0f, 1f);
                // p * (2 - p) starts fast and ends slowly: after 0.25 s of 0.5 s, p is 0.5 and the
                // page has covered 0.75 of the way.
                rt.AnchoredPosition = Vector2.Lerp(from, target, p * (2 - p));
            }
            rt.AnchoredPosition = target;
            done?.Invoke();
        }

        public void CaseToggleTapped()
        {
            Play(MyNameSounds.ClickedButton);
            SwitchCase(selectedCase == Keyboard.Case.Upper ? Keyboard.Case.Lower : Keyboard.Case.Upper);
        }

        public void SwitchCase(bool isUpper)
        {
            Play(MyNameSounds.ToggleCase);
            SwitchCase(isUpper ? Keyboard.Case.Upper : Keyboard.Case.Lower);
        }

        /// <summary>
        /// Knob, underlines, selectedCase and the stored setting change together here, so they
        /// cannot disagree. The knob sits 34 units to the right for capitals and 34 to the left for
        /// the name as typed.
        /// </summary>
        public void SwitchCase(Keyboard.Case c)
        {
            caseToggleKnob.AnchoredPosition = new Vector2(c == Keyboard.Case.Upper ? 34 : -34, 0);
            upperCaseNameUnderscoreImage.Enabled = c == Keyboard.Case.Upper;
            lowerCaseNameUnderscoreImage.Enabled = c == Keyboard.Case.Lower;
            selectedCase = c;
            StoredSettings.SetString(NameCaseKey, c == Keyboard.Case.Upper ? upperCaseString : lowerCaseString);
        }

        /// <summary>
        /// Lifts page 1 by 140 units while the keyboard is up. It shares the page's run number, so
        /// it takes over from a slide still bringing the page in, and its x of 0 still centres the
        /// page. Focus comes when the lift ends; if EndNameInput comes first, its own slide cancels
        /// this one and the late focus with it.
        /// </summary>
        public void InitNameInput()
        {
            keyboard.Show();
            StartCoroutine(SlidePage(1, new Vector2(0, 140), 0.5f, () => inputTextPanel.SetFocusActive(true)));
        }

        public void EndNameInput()
        {
            var text = inputTextPanel.Text;
            ShowCases(text);
            inputTextPanel.SetFocusActive(false);
            keyboard.Hide();
            StartCoroutine(SlidePage(1, Vector2.Zero, 0.5f, null));
            bool bad = BadWordsFilter.StringContainsBadWord(text);
            Log.Info(bad + "  " + NameCharacters.Escape(text));
            nextButton.Interactable = text.Length > 0 && !bad;
            // Refused and empty names take the same way out: the field and both case rows are
            // emptied and the function returns before storing, so the name saved earlier stays.
            // Only a refused name makes the sound.
            if (bad || text.Length == 0)
            {
                inputTextPanel.HideCheckGO();
                inputTextPanel.Clear();
                inputTextPanel.SetFocusActive(false);
                inputTextPanel.HideCheckGO();
                ShowCases("");
                if (bad) Play(MyNameSounds.Detach);
                return;
            }
            StoredSettings.SetString(SavedNameKey, text);
            StoredSettings.Save();
        }

        public static bool IsNameValid(string text) => !string.IsNullOrEmpty(text);

        /// <summary>
        /// With an overlay the next scene is loaded from inside its transition; without one it is
        /// loaded directly.
        /// </summary>
        public void StartButtonHit()
        {
            Play(MyNameSounds.ClickedButton);
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) { SceneTransitions.LoadNow(sceneToLoadNext); return; }
            overlay.AnimatedTransition(() => SceneTransitions.LoadAsync(sceneToLoadNext), 2.5f, 2.5f);
        }
    }
}
