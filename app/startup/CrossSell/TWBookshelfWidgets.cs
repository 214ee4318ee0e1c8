using Tallowick.Core;
using System.Numerics;
using System.Xml.Linq;
using Tallowick.Localisation.Terms;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace TWBookshelf
{
    /// <summary>
    /// Sizes the shelf's canvas by the screen's physical size: reference 1024 × 1024 above 10.5 inches, 1024 × 768
    /// above 7 inches (or when the size is unknown), 1024 × 500 otherwise, matched on the height.
    /// </summary>
    public sealed class CanvasController : Behaviour
    {
        public CanvasScaler? canvasScaler;
        public Canvas? canvas;

        private static float screenSizeInInches { get => _screenSizeInInchesSlot.Value; set => _screenSizeInInchesSlot.Value = value; }
        private static readonly AppSlot<float> _screenSizeInInchesSlot = new(default(float)!);
        private static bool kept { get => _keptSlot.Value; set => _keptSlot.Value = value; }
        private static readonly AppSlot<bool> _keptSlot = new(default(bool)!);

        /// <summary>The canvas size in reference units (default 1024 × 768).</summary>
        public static Vector2 CanvasSize { get => CanvasSizeSlot.Value; private set => CanvasSizeSlot.Value = value; }
        private static readonly AppSlot<Vector2> CanvasSizeSlot = AppSlot<Vector2>.Made(() => new Vector2(1024, 768));

        /// <summary>The screen diagonal in inches (0 until measured; −1 when the screen reports no density).</summary>
        public static float ScreenSizeInInches => screenSizeInInches;

        protected override void Awake()
        {
            base.Awake();
            canvasScaler ??= GetComponent<CanvasScaler>();
            canvas ??= GetComponent<Canvas>();
            if (!kept)
            {
                // Measured once and kept; a screen that reports no density gives −1, measured again next time.
                float dpi = Screen.Dpi;
                float diagonal = MathF.Sqrt((float)Screen.Width * Screen.Width + (float)Screen.Height * Screen.Height);
                screenSizeInInches = dpi > 0 ? diagonal / dpi : -1f;
                kept = dpi > 0;
            }
            Apply(screenSizeInInches);
        }

        private void Apply(float inches)
        {
            var reference = ReferenceResolutionFor(inches);
            CanvasSize = new Vector2(Screen.Width / (float)Math.Max(1, Screen.Height) * reference.Y, reference.Y);
            if (canvasScaler is null) return;
            canvasScaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            canvasScaler.ReferenceResolution = reference;
            canvasScaler.MatchWidthOrHeight = 1f;
        }

        public static Vector2 ReferenceResolutionFor(float inches) =>
            inches > 10.5f ? new Vector2(1024, 1024) : inches > 7f || inches <= 0 ? new Vector2(1024, 768) : new Vector2(1024, 500);
    }

    /// <summary>
    /// A button whose colour tint is applied to a whole group: every graphic under the parent of its target graphic.
    /// Only the colour tint is supported.
    /// </summary>
    public sealed class BSMultiImageButton : Button
    {
        private Graphic[]? group;

        public IReadOnlyList<Graphic> Group => group ??= Gather();

        private Graphic[] Gather()
        {
            var target = TargetGraphic;
            if (target is null) return Array.Empty<Graphic>();
            var parent = target.Transform.Parent ?? target.Transform;
            return parent.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        }

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            if (TransitionMode != Transition.ColorTint)
                throw new NotSupportedException("BSMultiImageButton supports only the colour tint transition");
            if (TargetGraphic is null) return;
            var colors = Colors;
            var c = state switch
            {
                SelectionState.Highlighted => colors.HighlightedColor,
                SelectionState.Pressed => colors.PressedColor,
                SelectionState.Selected => colors.SelectedColor,
                SelectionState.Disabled => colors.DisabledColor,
                _ => colors.NormalColor,
            } * colors.ColorMultiplier;
            if (!GameObject.ActiveInHierarchy) return;
            foreach (var g in Group)
                if (g.Exists()) g.CrossFadeColor(c, instant ? 0 : colors.FadeDuration, true, true);
        }
    }

    /// <summary>A pop-in: the object grows from 0.67 of its size to full size over 0.3 s with an overshoot of 1.7 (unscaled time).</summary>
    public sealed class AnimateIn : Behaviour
    {
        public float startScale = 0.67f;
        public float duration = 0.3f;
        public float overshoot = 1.7f;

        private Vector3 targetScale = Vector3.One;
        private float elapsed = -1f;

        protected override void OnEnable()
        {
            // Enabled again during a pop-in, the scale is part-way: grow to the size the first pop-in aimed at.
            if (elapsed < 0) targetScale = Transform.LocalScale == Vector3.Zero ? Vector3.One : Transform.LocalScale;
            Transform.LocalScale = targetScale * startScale;
            elapsed = 0;
        }

        protected override void Update()
        {
            if (elapsed < 0) return;
            elapsed += Time.UnscaledDeltaTime;
            float u = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
            float t = u - 1;
            float e = 1 + (overshoot + 1) * t * t * t + overshoot * t * t;
            Transform.LocalScale = targetScale * (startScale + (1 - startScale) * e);
            if (u >= 1)
            {
                Transform.LocalScale = targetScale;
                elapsed = -1;
            }
        }
    }

    /// <summary>
    /// The shelf's titles and descriptions ("CrossPromo/" + URL scheme, and the same + ".description"): the UI-term
    /// table's translation when it has the term, else the built-in shelf's English text, else the term itself.
    /// </summary>
    public static class TWBookshelfTexts
    {
        public const string TextsPath = "Texts";
        private static Dictionary<string, string>? texts { get => _textsSlot.Value; set => _textsSlot.Value = value; }
        private static readonly AppSlot<Dictionary<string, string>?> _textsSlot = new(default(Dictionary<string, string>?)!);

        public static string Get(string term)
        {
            if (UITermLocalisation.TermNames.Contains(term)) return UITermLocalisation.GetTranslation(term, fixForRightToLeft: true, ignoreNumbersInRightToLeft: true);
            return Table().TryGetValue(term, out var text) ? text : term;
        }

        private static Dictionary<string, string> Table()
        {
            if (texts is not null) return texts;
            texts = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = TWBookshelfResourceManager.BuiltInPath(TextsPath);
            if (!AppData.Exists(path)) return texts;
            try
            {
                foreach (var e in XDocument.Parse(AppData.LoadText(path) ?? "").Root?.Elements("Text") ?? Enumerable.Empty<XElement>())
                    if ((string?)e.Attribute("Term") is { Length: > 0 } term) texts[term] = e.Value.Trim();
            }
            catch (System.Xml.XmlException e)
            {
                Log.Error("TWBookshelfTexts - the built-in shelf's texts could not be read: " + e.Message);
            }
            return texts;
        }
    }
}
