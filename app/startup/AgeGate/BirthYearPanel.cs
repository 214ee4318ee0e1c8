using System.Collections;
using Tallowick.AgeGate;
using Tallowick.UI;
using Wumblet.Engine.UI;
using Wumblet.Engine;

namespace Velk
{
    /// <summary>
    /// The app's birth-year gate panel: the parent types a year of birth on a ten-key pad; an age of 18 to 99 passes,
    /// a wrong year shakes the panel and clears the year, and the third wrong year fails. Closing the panel (its close
    /// control or the back key) also fails, so whoever asked always hears an answer. The panel's screen (built by the
    /// shell) sets the UI fields and binds its keys to <see cref="AddNumber"/> and <see cref="DeleteNumber"/>.
    /// </summary>
    public class AgeGate : Behaviour
    {
        public const int MINIMUM_AGE = 18;
        /// <summary>Ages from <see cref="MINIMUM_AGE"/> up to this one pass.</summary>
        public const int MaximumAge = 99;
        public const string EmptyInput = "____";
        public const int Attempts = 3;
        public const float SuccessDelay = 0.25f;
        public const float ShakeDistance = 150f;
        public const float ShakeDuration = 0.5f;
        public const int ShakeVibrato = 10;
        public const float ShakeElasticity = 1f;

        /// <summary>The whole gate screen, shown and hidden as one (the panel's own object unless set).</summary>
        public GameObject? ageGateUI;
        /// <summary>The panel that shakes after a wrong year.</summary>
        public Transform? ageGatePanel;
        public UIText? yearInputText;
        public UIText? titleText;
        public UIText? instructionText;
        public UIText? finePrintText;
        public Image? numberPanelBG;

        private Action? onAgeGateSuccess;
        private Action? onAgeGateFailure;
        private char[] yearInput = Array.Empty<char>();
        private int indexOfYearInput = -1;
        private int attemptsRemaining = -1;
        private VibrateTween? shake;
        private Coroutine? pending;

        /// <summary>Where this runtime's gate reads the current year (the device's local date unless set).</summary>
        private sealed class YearSource
        {
            public Func<int> Year = static () => DateTime.Now.Year;
        }

        /// <summary>The year used for the age, per runtime (tests fix it).</summary>
        public static Func<int> CurrentYear
        {
            get => Wumblet.App.Core.AppRuntimeContext.Current.GetOrAdd(static () => new YearSource()).Year;
            set => Wumblet.App.Core.AppRuntimeContext.Current.GetOrAdd(static () => new YearSource()).Year = value ?? (static () => DateTime.Now.Year);
        }

        /// <summary>The typed year, "_" for places not typed yet.</summary>
        public string YearInput => new(yearInput);

        /// <summary>The year places as shown: the characters joined with single blanks.</summary>
        public static string Display(string input) => string.Join(" ", input.ToCharArray());

        public int AttemptsRemaining => attemptsRemaining;
        public int InputPosition => indexOfYearInput;

        /// <summary>Counts the shakes of the panel after wrong years.</summary>
        public int ShakeCount { get; private set; }

        /// <summary>True while a wrong year is being shaken off (keys are ignored meanwhile).</summary>
        public bool IsShaking => shake is not null;

        public event Action? Shaken;

        private GameObject Screen => ageGateUI.Exists() ? ageGateUI! : GameObject;

        public bool IsShown => GameObject.ActiveSelf && Screen.ActiveSelf;

        /// <summary>True when a person born in <paramref name="year"/> is an adult by <paramref name="currentYear"/>.</summary>
        public static bool IsAdultYear(int year, int currentYear) => (uint)(currentYear - year - MINIMUM_AGE) < MaximumAge - MINIMUM_AGE + 1;

        /// <summary>Resets the panel, keeps the two callbacks and shows it.</summary>
        public bool Show(Action success, Action failure)
        {
            ResetGate();
            onAgeGateSuccess = success;
            onAgeGateFailure = failure;
            GameObject.SetActive(true);
            Screen.SetActive(true);
            return true;
        }

        private void ResetGate()
        {
            onAgeGateSuccess = null;
            onAgeGateFailure = null;
            StopPending();
            indexOfYearInput = 0;
            attemptsRemaining = Attempts;
            yearInput = EmptyInput.ToCharArray();
            ShowInput();
        }

        private void StopPending()
        {
            if (pending is not null) { StopCoroutine(pending); pending = null; }
            if (shake is not null)
            {
                var s = shake;
                shake = null;
                s.Kill(complete: true);
            }
        }

        private void ShowInput()
        {
            if (yearInputText is not null) yearInputText.Text = Display(YearInput);
        }

        /// <summary>A digit key: fills the next year place; the fourth place checks the year.</summary>
        public void AddNumber(int newNumber)
        {
            Log.Info("AgeGate - number " + newNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!IsShown || indexOfYearInput < 0 || indexOfYearInput > 3) return;
            yearInput[indexOfYearInput] = newNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)[0];
            ShowInput();
            indexOfYearInput++;
            if (indexOfYearInput == 4) Check();
        }

        /// <summary>One key of the keypad (0 to 9).</summary>
        public void EnterDigit(int digit)
        {
            if (digit is >= 0 and <= 9) AddNumber(digit);
        }

        /// <summary>The delete key: clears the last filled place.</summary>
        public void DeleteNumber()
        {
            if (!IsShown || indexOfYearInput <= 0 || indexOfYearInput > 3) return;
            indexOfYearInput--;
            yearInput[indexOfYearInput] = '_';
            ShowInput();
        }

        /// <summary>Types a whole year, digit by digit.</summary>
        public void EnterYear(string year)
        {
            foreach (var c in year)
                if (c is >= '0' and <= '9') EnterDigit(c - '0');
        }

        private void Check()
        {
            // A year that does not read as a number (a key that passed no digit) is a wrong year.
            bool adult = int.TryParse(YearInput, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int year)
                         && IsAdultYear(year, CurrentYear());
            if (adult)
            {
                pending = StartCoroutine(SucceedAfterDelay());
                return;
            }
            attemptsRemaining--;
            if (attemptsRemaining <= 0)
            {
                Close(onAgeGateFailure);
                return;
            }
            ShakeCount++;
            Shaken?.Invoke();
            if (ageGatePanel.Exists())
            {
                var panel = ageGatePanel!;
                var start = panel.LocalPosition;
                shake = panel.TweenPunchPosition(panel.Right * ShakeDistance, ShakeDuration, ShakeVibrato, ShakeElasticity);
                shake.OnComplete(() => EndShake(panel, start)).OnKill(() => EndShake(panel, start));
            }
            else pending = StartCoroutine(ClearAfterShake());
        }

        private void EndShake(Transform panel, System.Numerics.Vector3 start)
        {
            if (panel.Exists()) panel.LocalPosition = start;
            if (shake is null) return;
            shake = null;
            ClearInput();
        }

        private IEnumerator ClearAfterShake()
        {
            yield return new WaitForSeconds(ShakeDuration);
            pending = null;
            ClearInput();
        }

        private void ClearInput()
        {
            indexOfYearInput = 0;
            yearInput = EmptyInput.ToCharArray();
            ShowInput();
        }

        private IEnumerator SucceedAfterDelay()
        {
            yield return new WaitForSeconds(SuccessDelay);
            pending = null;
            Close(onAgeGateSuccess);
        }

        /// <summary>
        /// The panel's close control. Closing without an answer is a refusal: the caller hears "fail" and can offer
        /// the gate again.
        /// </summary>
        public void CloseAgeGate() => CloseAgeGateWithError();

        /// <summary>Runs the failure callback, then hides the gate.</summary>
        public void CloseAgeGateWithError() => Close(onAgeGateFailure);

        /// <summary>Colours the gate: the year places, the title and instruction, the fine print, the number pad.</summary>
        public void SetProperties(GateProperties props)
        {
            static Color C(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W <= 0 ? 1 : v.W);
            if (yearInputText is not null) yearInputText.Color = C(props.DashColor);
            if (titleText is not null) titleText.Color = C(props.TextColor);
            if (instructionText is not null) instructionText.Color = C(props.TextColor);
            if (finePrintText is not null) finePrintText.Color = C(props.FinePrintColor);
            if (numberPanelBG is not null) numberPanelBG.Color = C(props.GradientTopColor);
        }

        private void Close(Action? callback)
        {
            if (!IsShown && callback is null) return;
            onAgeGateSuccess = null;
            onAgeGateFailure = null;
            StopPending();
            indexOfYearInput = -1;
            try { callback?.Invoke(); }
            finally { if (this.Exists()) Screen.SetActive(false); if (this.Exists() && !ReferenceEquals(Screen, GameObject)) GameObject.SetActive(false); }
        }

        /// <summary>Registers the panel as the ready-made object "AgeGate_Landscape" unless the app's data has one.</summary>
        public static void RegisterTemplate()
        {
            if (Templates.Contains(AgeGateHandler.GateObjectName)) return;
            Templates.Register(AgeGateHandler.GateObjectName, static () =>
            {
                var go = new GameObject(AgeGateHandler.GateObjectName);
                go.AddComponent<AgeGate>();
                go.SetActive(false);
                return go;
            });
        }

        /// <summary>The console's answer to an open panel: "age_gate YEAR" types a year, "age_gate close" closes it.</summary>
        public static void RegisterConsoleCommand() => ConsoleView.RegisterCommand("age_gate", args =>
        {
            var panel = AgeGateHandler.HasInstance ? AgeGateHandler.Instance.AgeGateObject?.GetComponent<AgeGate>() : null;
            if (panel is null || !panel.IsShown)
            {
                ConsoleView.Echo("No parental gate is open.", LogType.Warning);
                return;
            }
            if (args.Length == 1 && args[0] == "close") panel.CloseAgeGateWithError();
            else if (args.Length == 1 && args[0].Length == 4 && args[0].All(char.IsAsciiDigit)) panel.EnterYear(args[0]);
            else ConsoleView.Echo("Expecting \"age_gate <year>\" or \"age_gate close\".", LogType.Error);
        });
    }
}
