using System.Numerics;
using Tallowick.AgeGate;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The screen of the birth-year gate: a dimmed backdrop, a rounded panel with the title, the instruction, the four
    /// year places and the fine print, a ten-key pad with a delete key, and a close control. Registered as the gate's
    /// ready-made object ("AgeGate_Landscape"), which the parental-gate service places and shows. On the desktop the
    /// number keys and Backspace type too.
    /// </summary>
    public sealed class BirthYearGateView : Behaviour
    {
        public const int CanvasSortingOrder = 31000;
        public const string PanelName = "Panel";
        public const string CloseButtonName = "CloseButton";
        public const string DeleteKeyName = "Key_Delete";
        public const string YearPlacesName = "YearPlaces";

        private static readonly Vector2 PanelSize = new(1000, 580);

        public Velk.AgeGate? Gate;
        public Button? CloseButton;
        public Button? DeleteKey;
        public Button[] DigitKeys = new Button[10];

        /// <summary>Makes the gate screen the ready-made gate object.</summary>
        public static void Register() => Templates.Register(AgeGateHandler.GateObjectName, () => Build().GameObject);

        /// <summary>The key of digit <paramref name="d"/> (named "Key_0" … "Key_9").</summary>
        public Button Key(int d) => DigitKeys[d];

        protected override void OnEnable()
        {
            if (Gate is null) return;
            if (Gate.titleText is not null) Gate.titleText.Text = UITermLocalisation.GetTranslation("ParentGate/pg_title");
            if (Gate.instructionText is not null) Gate.instructionText.Text = UITermLocalisation.GetTranslation("ParentGate/pg_description");
            if (Gate.finePrintText is not null) Gate.finePrintText.Text = UITermLocalisation.GetTranslation("ParentGate/pg_safe_information");
        }

        protected override void Update()
        {
            if (Gate is null || !Gate.IsShown) return;
            for (int d = 0; d <= 9; d++)
                if (Input.GetKeyDown(KeyCode.Alpha0 + d) || Input.GetKeyDown(KeyCode.Keypad0 + d)) Gate.AddNumber(d);
            if (Input.GetKeyDown(KeyCode.Backspace) || Input.GetKeyDown(KeyCode.Delete)) Gate.DeleteNumber();
        }

        public static BirthYearGateView Build()
        {
            var canvas = GrownUpUi.Canvas(AgeGateHandler.GateObjectName, CanvasSortingOrder);
            var root = canvas.GameObject;
            var view = root.AddComponent<BirthYearGateView>();
            var gate = root.AddComponent<Velk.AgeGate>();
            view.Gate = gate;
            gate.ageGateUI = root;

            var backdrop = UIFactory.CreateImage(root.Transform, "Backdrop", Vector2.Zero, Palette.Ink.WithAlpha(0.6f));
            backdrop.RectTransform.Stretch();
            backdrop.RaycastTarget = true; // nothing behind the gate takes a touch

            var face = GrownUpUi.Panel(root.Transform, PanelName, PanelSize, Palette.White, 44);
            var panel = face.Transform.Parent!;
            gate.ageGatePanel = panel;

            // Left: what the grown-up is asked, and the year so far.
            var left = UIFactory.CreateRect("Words", face.Transform, new Vector2(520, 520));
            left.AnchoredPosition = new Vector2(-225, 0);
            gate.titleText = GrownUpUi.Text(left.Transform, "Title", "", 52, Palette.DeepBlue, new Vector2(500, 80), bold: true).At(0, 185);
            gate.instructionText = GrownUpUi.Text(left.Transform, "Instruction", "", 30, Palette.DeepBlue, new Vector2(480, 100)).At(0, 95);
            var places = GrownUpUi.Panel(left.Transform, "YearPlacesBox", new Vector2(380, 120), Palette.PaleSky, 36, shadow: false).At(0, -40);
            gate.yearInputText = GrownUpUi.Text(places.Transform, YearPlacesName, Velk.AgeGate.Display(Velk.AgeGate.EmptyInput), 72, Palette.SkyBlue, new Vector2(360, 110), bold: true);
            gate.finePrintText = GrownUpUi.Text(left.Transform, "FinePrint", "", 22, Palette.SoftInk, new Vector2(460, 90)).At(0, -185);

            // Right: the ten-key pad on its coloured panel.
            var pad = GrownUpUi.Panel(face.Transform, "NumberPanel", new Vector2(400, 500), Palette.SkyBlue, 36, shadow: false).At(265, 0);
            gate.numberPanelBG = pad;
            const float key = 104, gap = 14;
            for (int i = 0; i < 12; i++)
            {
                int col = i % 3, row = i / 3;
                float x = (col - 1) * (key + gap), y = (1.5f - row) * (key + gap);
                if (i == 9)
                {
                    view.DeleteKey = GrownUpUi.Button(pad.Transform, DeleteKeyName, "⌫", new Vector2(key, key), Palette.PaleSky, Palette.DeepBlue, 44).At(x, y);
                    view.DeleteKey.OnClick.AddListener(gate.DeleteNumber);
                    continue;
                }
                if (i == 11) continue;
                int digit = i == 10 ? 0 : i + 1;
                var b = GrownUpUi.Button(pad.Transform, "Key_" + digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(key, key), Palette.White, Palette.DeepBlue, 52).At(x, y);
                b.OnClick.AddListener(() => gate.AddNumber(digit));
                view.DigitKeys[digit] = b;
            }

            // The close control at the panel's top-right corner: closing is a refusal.
            var close = GrownUpUi.Button(face.Transform, CloseButtonName, "×", new Vector2(76, 76), Palette.BerryPink, Palette.White, 54);
            var holder = close.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            holder.AnchorMin = holder.AnchorMax = new Vector2(1, 1);
            holder.AnchoredPosition = new Vector2(-14, -14);
            close.OnClick.AddListener(gate.CloseAgeGate);
            view.CloseButton = close;

            root.SetActive(false);
            return view;
        }
    }
}
