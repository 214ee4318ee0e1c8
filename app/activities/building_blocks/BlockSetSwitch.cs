using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Core;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// The switch between the shape blocks and the letter blocks: one pill with two halves, a picture of three blocks at
    /// the left and "ABC" at the right, and a white knob that slides under the set the menu shows. A tap turns the menu
    /// to the other set; the new icons pop into the menu one after another from the top, which scrolls back to its start.
    /// </summary>
    public sealed class BlockSetSwitch : Behaviour
    {
        public const float Width = 230f, Height = 90f, KnobInset = 7f;
        public const float KnobSeconds = 0.22f;
        /// <summary>How long one icon takes to pop in, and the delay from one icon to the next (the first eight).</summary>
        public const float PopSeconds = 0.32f, PopStagger = 0.05f;

        public UIMenu? menu;
        public RectTransform? knob;
        public Image? shapesPicture;
        public UIText? lettersLabel;
        public Image[] shapesBlocks = Array.Empty<Image>();

        /// <summary>True while the menu shows the letter blocks.</summary>
        public bool ShowingLetters { get; private set; }

        private float _knobFrom, _knobTo, _knobTime = KnobSeconds, _popClock = float.MaxValue;
        private bool _tinted = true;
        private readonly List<Transform> _popping = new();

        /// <summary>Where the knob's centre sits for a set (canvas units from the pill's centre).</summary>
        public static float KnobX(bool letters) => (letters ? 1f : -1f) * (Width * 0.25f - KnobInset * 0.5f);

        public static Color ActiveInk => Palette.DeepPurple;
        public static Color IdleInk => Palette.White;

        /// <summary>The knob's current centre, in canvas units from the pill's centre.</summary>
        public float KnobPosition => knob?.AnchoredPosition.X ?? 0f;

        public void Toggle()
        {
            if (menu is null) return;
            ShowingLetters = !ShowingLetters;
            if (ShowingLetters) menu.BuildLetterBlocksMenu(); else menu.BuildBuildingBlocksMenu();
            _knobFrom = KnobPosition;
            _knobTo = KnobX(ShowingLetters);
            _knobTime = 0f;
            _tinted = false;
            PopIn();
        }

        /// <summary>The new icons start at scale 0 and pop in, each a little after the one above; the menu scrolls to its top.</summary>
        private void PopIn()
        {
            if (menu is null) return;
            _popping.Clear();
            foreach (var e in menu.scrollContentMenuElements)
            {
                if (!e.Exists()) continue;
                e.Transform.LocalScale = new Vector3(0f, 0f, 1f);
                _popping.Add(e.Transform);
            }
            _popClock = 0f;
            if (menu.scrollContentRect is { } content)
            {
                content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
                if (content.Transform.Parent?.GetComponent<ScrollRect>() is { } scroll) scroll.Velocity = Vector2.Zero;
            }
        }

        /// <summary>The scale of the icon at <paramref name="index"/> at <paramref name="seconds"/> after a switch: 0, an overshoot, then 1.</summary>
        public static float PopScale(int index, float seconds)
        {
            float t = (seconds - Math.Min(index, 8) * PopStagger) / PopSeconds;
            if (t <= 0f) return 0f;
            if (t >= 1f) return 1f;
            // Back-out: past 1 by about a tenth, then settling.
            const float s = 1.70158f;
            float u = t - 1f;
            return 1f + u * u * ((s + 1f) * u + s);
        }

        /// <summary>Colours the two halves: the shown set on the white knob (the blocks in their colours, the letters deep purple), the other white on the pill.</summary>
        public void Tint()
        {
            for (int i = 0; i < shapesBlocks.Length; i++)
                if (shapesBlocks[i].Exists()) shapesBlocks[i].Color = ShowingLetters ? IdleInk : BlockHue(i);
            if (lettersLabel is not null) lettersLabel.Color = ShowingLetters ? ActiveInk : IdleInk;
        }

        private static Color BlockHue(int i) => i switch { 0 => Palette.SunnyYellow, 1 => Palette.SkyBlue, _ => Palette.BerryPink };

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            if (_knobTime < KnobSeconds && knob is not null)
            {
                _knobTime = MathF.Min(KnobSeconds, _knobTime + dt);
                float u = _knobTime / KnobSeconds;
                float e = 1f - (1f - u) * (1f - u) * (1f - u);
                knob.AnchoredPosition = new Vector2(Mathx.Lerp(_knobFrom, _knobTo, e), knob.AnchoredPosition.Y);
                // The halves change colour once the knob is half way, so neither is ever drawn in the colour beneath it.
                if (!_tinted && e >= 0.5f) { _tinted = true; Tint(); }
            }
            if (_popClock == float.MaxValue) return;
            _popClock += dt;
            for (int i = 0; i < _popping.Count; i++)
            {
                var t = _popping[i];
                if (!t.Exists()) continue;
                float s = PopScale(i, _popClock);
                t.LocalScale = new Vector3(s, s, 1f);
            }
            if (_popClock >= 8 * PopStagger + PopSeconds) { _popping.Clear(); _popClock = float.MaxValue; }
        }

        /// <summary>Builds the switch (its holder is named <paramref name="name"/>, its face carries the button).</summary>
        public static BlockSetSwitch Build(Transform parent, string name, UIMenu menu)
        {
            var size = new Vector2(Width, Height);
            var holder = UIFactory.CreateRect(name, parent, size);
            ShellUi.Shadow(holder.Transform, size, (int)Height / 2, new Vector2(0, -7));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.DeepPurple, WidgetSprites.Pill((int)Width, (int)Height, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;

            var knobSize = new Vector2(Width * 0.5f - KnobInset, Height - KnobInset * 2f);
            var knob = UIFactory.CreateImage(face.Transform, "Knob", knobSize, Palette.White, WidgetSprites.Pill((int)knobSize.X, (int)knobSize.Y, shaded: false, sliced: true), Image.ImageType.Sliced);
            knob.RaycastTarget = false;
            knob.RectTransform.AnchoredPosition = new Vector2(KnobX(false), 0f);

            // Three little blocks, like the sandbox's own: one on top of two.
            var picture = UIFactory.CreateImage(face.Transform, "ShapesPicture", new Vector2(60f, 56f), Palette.White.WithAlpha(0f));
            picture.RaycastTarget = false;
            picture.RectTransform.AnchoredPosition = new Vector2(KnobX(false), 0f);
            var blockSprite = WidgetSprites.Pill(48, 48, 12, shaded: false);
            var blocks = new[] { new Vector2(0f, 13f), new Vector2(-14.5f, -13f), new Vector2(14.5f, -13f) }.Select((p, i) =>
            {
                var b = UIFactory.CreateImage(picture.Transform, "Block" + i, new Vector2(26f, 24f), BlockHue(i), blockSprite);
                b.RaycastTarget = false;
                b.RectTransform.AnchoredPosition = p;
                return b;
            }).ToArray();

            var label = UIFactory.CreateText(face.Transform, "Label", BuildingBlocksScene.LettersLabel, 34f, IdleInk, knobSize, TextAnchor.MiddleCenter);
            label.Bold = true;
            label.RaycastTarget = false;
            label.RectTransform.AnchoredPosition = new Vector2(KnobX(true), 0f);

            var sw = holder.GameObject.AddComponent<BlockSetSwitch>();
            sw.menu = menu;
            sw.knob = knob.RectTransform;
            sw.shapesPicture = picture;
            sw.shapesBlocks = blocks;
            sw.lettersLabel = label;
            sw._knobFrom = sw._knobTo = KnobX(false);
            sw.Tint();
            button.OnClick.AddListener(sw.Toggle);
            return sw;
        }
    }
}
