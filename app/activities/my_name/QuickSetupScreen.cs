using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.MyName
{
    /// <summary>
    /// The grown-up's panel over the tap-to-reveal letters: change the name on the keyboard and pick capitals or the
    /// name as typed. Submitting on the keyboard stores the name and closes the keyboard; confirming again with the
    /// keyboard closed raises <see cref="OnQuickSetupScreenEndSubmit"/>, which restarts the letters with the new name.
    /// </summary>
    public sealed class QuickSetupScreen : Behaviour
    {
        public const string DefaultName = "My Name";

        public Keyboard keyboard = null!;
        public InputTextPanel inputTextPanel = null!;
        public TextPanel lowerCaseTextPanel = null!, upperCaseTextPanel = null!;
        public Underscore lowerCaseUnderscore = null!, upperCaseUnderscore = null!;
        public RectTransform caseToggleKnob = null!;
        public Image lowerCaseNameUnderscoreImage = null!, upperCaseNameUnderscoreImage = null!;
        public RectTransform screenContentRect = null!;
        public Keyboard.Case selectedCase = Keyboard.Case.Upper;
        public Tallowick.Audio.AudioSourceAsset? audioSourceAsset;
        public BadWordsFilter badWords = null!;
        public int slideCounter;

        /// <summary>Raised when the grown-up confirms the name with the keyboard closed.</summary>
        public event Action? OnQuickSetupScreenEndSubmit;

        protected override void Awake()
        {
            inputTextPanel.Text = StoredName.ReadOr(DefaultName);
            audioSourceAsset ??= GetComponent<Tallowick.Audio.AudioSourceAsset>();
            badWords ??= GetComponent<BadWordsFilter>()!;
        }

        protected override void Start()
        {
            var stored = StoredSettings.GetString(EnterNameScreen.NameCaseKey, "Upper");
            ShowCases(inputTextPanel.Text);
            SwitchCase(stored == "Upper" ? Keyboard.Case.Upper : Keyboard.Case.Lower);
        }

        private void ShowCases(string text)
        {
            lowerCaseTextPanel.DisplayText(text);
            upperCaseTextPanel.DisplayText(text.ToUpperInvariant());
            lowerCaseUnderscore.UpdateLength();
            upperCaseUnderscore.UpdateLength();
        }

        public void CaseToggleTapped()
        {
            audioSourceAsset?.Play(MyNameSounds.ToggleCase);
            SwitchCase(selectedCase == Keyboard.Case.Upper ? Keyboard.Case.Lower : Keyboard.Case.Upper);
        }

        public void SwitchCase(bool isUpper) => SwitchCase(isUpper ? Keyboard.Case.Upper : Keyboard.Case.Lower);

        public void SwitchCase(Keyboard.Case c)
        {
            caseToggleKnob.AnchoredPosition = new Vector2(c == Keyboard.Case.Upper ? 34 : -34, 0);
            upperCaseNameUnderscoreImage.Enabled = c == Keyboard.Case.Upper;
            lowerCaseNameUnderscoreImage.Enabled = c == Keyboard.Case.Lower;
            selectedCase = c;
            StoredSettings.SetString(EnterNameScreen.NameCaseKey, c == Keyboard.Case.Upper ? "Upper" : "Lower");
            StoredSettings.Save();
        }

        public void InitNameInput()
        {
            keyboard.Show();
            StartCoroutine(SlideContent(Vector2.Zero, 0.5f, () => inputTextPanel.SetFocusActive(true)));
        }

        /// <summary>The keyboard's submit key (keyboard shown) or the panel's confirm button (keyboard hidden).</summary>
        public void EndNameInput()
        {
            var text = inputTextPanel.Text;
            ShowCases(text);
            bool bad = BadWordsFilter.StringContainsBadWord(text);
            Log.Info(bad + "  " + Wumblet.App.Activities.MyName.NameCharacters.Escape(text));
            if (bad || text.Length == 0)
            {
                inputTextPanel.HideCheckGO();
                inputTextPanel.Clear();
                ShowCases("");
                keyboard.SwitchCase(Keyboard.Case.Upper);   // the emptied row starts again with a capital
                if (bad) audioSourceAsset?.Play(MyNameSounds.Detach);
                return;
            }
            StoredSettings.SetString(EnterNameScreen.SavedNameKey, text);
            StoredSettings.Save();
            if (keyboard.showingKeyboard)
            {
                keyboard.Hide();
                StartCoroutine(SlideContent(Vector2.Zero, 0.5f, () => inputTextPanel.SetFocusActive(false)));
                return;
            }
            OnQuickSetupScreenEndSubmit?.Invoke();
            inputTextPanel.SetFocusActive(false);
        }

        /// <summary>The confirm button: ends the input the way the keyboard's submit key does, the row cleaned first.</summary>
        public void ConfirmTapped()
        {
            audioSourceAsset?.Play(MyNameSounds.ClickedButton);
            inputTextPanel.EndInput();
        }

        public static bool IsNameValid(string text) => !string.IsNullOrEmpty(text);

        /// <summary>Eases the content to <paramref name="target"/>; a later slide cancels this one (no snap, no completion).</summary>
        private IEnumerator SlideContent(Vector2 target, float duration, Action? done)
        {
            int id = ++slideCounter;
            var from = screenContentRect.AnchoredPosition;
            float t = 0;
            while (t < duration)
            {
                yield return null;
                if (id != slideCounter) yield break;
                t += Time.DeltaTime;
                float p = Math.Clamp(t / duration, 0f, 1f);
                screenContentRect.AnchoredPosition = Vector2.Lerp(from, target, p * (2 - p));
            }
            screenContentRect.AnchoredPosition = target;
            done?.Invoke();
        }
    }
}
