using System.Collections;
using Tallowick.AgeGate;
using Tallowick.UI;
using Wumblet.Engine;

namespace Velk
{
    /// <summary>
    /// The app's birth-year gate panel: the parent types a year of birth; an age of 18 to 99 passes, three wrong years
    /// fail. This is the panel's model; the shell's view draws it and feeds its keypad into <see cref="EnterDigit"/>.
    /// </summary>
    public class AgeGate : Behaviour
    {
        public const string EmptyInput = "____";
        public const int Attempts = 3;
        public const float SuccessDelay = 0.25f;

        private Action? success;
        private Action? failure;
        private char[] input = EmptyInput.ToCharArray();
        private bool deciding;

        /// <summary>The year used for the age (tests fix it).</summary>
        public static Func<int> CurrentYear { get; set; } = static () => DateTime.Now.Year;

        /// <summary>The typed year, "_" for places not typed yet.</summary>
        public string YearInput => new(input);

        public int AttemptsRemaining { get; private set; } = Attempts;
        public int InputPosition { get; private set; }

        /// <summary>Counts the shakes of the panel after wrong years (the view animates each).</summary>
        public int ShakeCount { get; private set; }

        public event Action? Shaken;

        public bool IsShown => GameObject.ActiveSelf;

        /// <summary>Resets the panel, keeps the two callbacks and shows it.</summary>
        public bool Show(Action success, Action failure)
        {
            input = EmptyInput.ToCharArray();
            AttemptsRemaining = Attempts;
            InputPosition = 0;
            deciding = false;
            this.success = success;
            this.failure = failure;
            GameObject.SetActive(true);
            return true;
        }

        /// <summary>One key of the keypad (0 to 9).</summary>
        public void EnterDigit(int digit)
        {
            if (!IsShown || deciding || digit < 0 || digit > 9 || InputPosition >= input.Length) return;
            input[InputPosition++] = (char)('0' + digit);
            if (InputPosition < input.Length) return;
            int year = int.Parse(YearInput, System.Globalization.CultureInfo.InvariantCulture);
            int margin = CurrentYear() - year - 18;
            if (margin >= 0 && margin <= 81)
            {
                deciding = true;
                StartCoroutine(SucceedAfterDelay());
                return;
            }
            AttemptsRemaining--;
            if (AttemptsRemaining <= 0)
            {
                Close(failure);
                return;
            }
            ShakeCount++;
            Shaken?.Invoke();
            input = EmptyInput.ToCharArray();
            InputPosition = 0;
        }

        /// <summary>Types a whole year, digit by digit.</summary>
        public void EnterYear(string year)
        {
            foreach (var c in year)
                if (c is >= '0' and <= '9') EnterDigit(c - '0');
        }

        /// <summary>The panel's close control: a refusal.</summary>
        public void CloseAgeGateWithError() => Close(failure);

        private IEnumerator SucceedAfterDelay()
        {
            yield return new WaitForSecondsRealtime(SuccessDelay);
            Close(success);
        }

        private void Close(Action? callback)
        {
            success = null;
            failure = null;
            deciding = false;
            try { callback?.Invoke(); }
            finally { if (this.Exists()) GameObject.SetActive(false); }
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
