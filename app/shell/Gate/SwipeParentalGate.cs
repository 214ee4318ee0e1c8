using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk.Core.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Puts the swipe gate over the screen in front of a grown-ups' action: a dimmed backdrop and a rounded panel with
    /// the rolled instruction. A two-finger swipe the named way closes the gate and runs the action; a tap outside
    /// the panel or the back key closes it and runs the cancel callback. Texts are UI terms unless the caller gives its
    /// own string table and keys.
    /// </summary>
    public static class SwipeParentalGate
    {
        public const string GateObjectName = "SwipeGate";
        public const string PanelName = "Panel";
        public const string InstructionName = "Instruction";
        public const int CanvasSortingOrder = 31000;
        public const string TitleKey = "ParentGate/pg_title";
        public const string LeftKey = "ParentGate/pg_swipe_left";
        public const string RightKey = "ParentGate/pg_swipe_right";
        public const string UpKey = "ParentGate/pg_swipe_up";
        public const string DownKey = "ParentGate/pg_swipe_down";

        private static readonly Vector2 PanelSize = new(720, 330);

        /// <summary>The keys of the four instruction texts in a string table, in the order left, right, up, down.</summary>
        public sealed record Keys(string Left, string Right, string Up, string Down);

        /// <summary>Shows the gate; <paramref name="onPassed"/> runs once it is passed, <paramref name="onCancelled"/> when it closes unpassed.</summary>
        /// <param name="localize">The caller's string table (by default the UI terms).</param>
        /// <param name="keys">The instruction keys in that table (by default the UI terms' own).</param>
        public static SwipeGate Show(Action onPassed, Action? onCancelled = null, Func<string, string>? localize = null, Keys? keys = null)
        {
            var gate = Build(localize ?? (key => UITermLocalisation.GetTranslation(key)), keys ?? new Keys(LeftKey, RightKey, UpKey, DownKey));
            gate.onPass.AddListener(() =>
            {
                Component.Destroy(gate.GameObject);
                onPassed();
            });
            if (onCancelled is not null) gate.onClosed.AddListener(onCancelled);
            gate.GameObject.SetActive(true);
            return gate;
        }

        private static SwipeGate Build(Func<string, string> localize, Keys keys)
        {
            var canvas = GrownUpUi.Canvas(GateObjectName, CanvasSortingOrder);
            var root = canvas.GameObject;
            root.SetActive(false);

            // The backdrop takes every touch, so nothing under the gate answers while it is open.
            var fade = UIFactory.CreateImage(canvas.Transform, "Fade", Vector2.Zero, new Color(0.1f, 0.12f, 0.25f, 0.55f));
            fade.RectTransform.Stretch();

            var face = GrownUpUi.Panel(canvas.Transform, PanelName, PanelSize, Palette.Cream, radius: 40);
            var panel = face.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            var title = GrownUpUi.Text(face.Transform, "Title", localize(TitleKey), 44, Palette.DeepPurple, new Vector2(640, 70), bold: true);
            title.RectTransform.AnchoredPosition = new Vector2(0, 100);
            title.RaycastTarget = false;
            var instruction = GrownUpUi.Text(face.Transform, InstructionName, "", 36, Palette.Ink, new Vector2(640, 130));
            instruction.RectTransform.AnchoredPosition = new Vector2(0, -10);
            instruction.RaycastTarget = false;
            // Two finger pads side by side: the gesture, without telling which way.
            for (int i = 0; i < 2; i++)
            {
                var pad = UIFactory.CreateImage(face.Transform, "FingerPad" + i, new Vector2(44, 44), Palette.SkyBlue, UiSprites.Disc(64, "SwipeGatePad"));
                pad.RectTransform.AnchoredPosition = new Vector2(i == 0 ? -30 : 30, -115);
                pad.RaycastTarget = false;
            }

            // The gate fades in rather than snapping over the screen.
            root.AddComponent<CanvasGroup>();
            root.AddComponent<CanvasGroupFadeIn>().duration = 0.25f;

            var gate = root.AddComponent<SwipeGate>();
            gate.panelRectTransform = panel;
            gate.instructionText = instruction;
            gate.localize = localize;
            gate.swipeLeftKey = keys.Left;
            gate.swipeRightKey = keys.Right;
            gate.swipeUpKey = keys.Up;
            gate.swipeDownKey = keys.Down;
            return gate;
        }
    }
}
