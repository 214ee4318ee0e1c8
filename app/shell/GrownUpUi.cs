using System.Numerics;
using Velk.Core.UI.Util;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Building blocks of the parental gate and the parent centre: canvases on the 1280 x 720 reference, rounded
    /// panels on soft shadows, pill buttons with press feedback, and texts in the app's rounded typeface. Colours
    /// come from the palette.
    /// </summary>
    public static class GrownUpUi
    {
        public static readonly Vector2 ReferenceResolution = new(1280, 720);

        public static Canvas Canvas(string name, int sortingOrder) => UIFactory.CreateCanvas(name, ReferenceResolution, 0.5f, sortingOrder);

        /// <summary>A rounded panel of <paramref name="color"/> on a soft shadow; returns the panel image (its holder is the parent).</summary>
        public static Image Panel(Transform parent, string name, Vector2 size, Color color, int radius = 32, bool shadow = true)
        {
            var holder = UIFactory.CreateRect(name, parent, size);
            if (shadow)
            {
                var s = UIFactory.CreateImage(holder.Transform, "Shadow", size + new Vector2(24, 24), Palette.Shadow,
                    WidgetSprites.SoftShadow(Math.Max(8, (int)size.X), Math.Max(8, (int)size.Y), radius, 12), Image.ImageType.Sliced);
                s.RectTransform.AnchoredPosition = new Vector2(0, -8);
                s.RaycastTarget = false;
            }
            var panel = UIFactory.CreateImage(holder.Transform, "Face", size, color,
                WidgetSprites.Pill(Math.Max(8, (int)size.X), Math.Max(8, (int)size.Y), radius, shaded: false, sliced: true), Image.ImageType.Sliced);
            panel.RectTransform.Stretch();
            return panel;
        }

        public static UIText Text(Transform parent, string name, string text, float size, Color color, Vector2 box, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
        {
            var t = UIFactory.CreateText(parent, name, text, size, color, box, anchor);
            t.Bold = bold;
            t.WordWrap = true;
            return t;
        }

        /// <summary>
        /// A pill button with a label, a shadow and press feedback. A face too light for its label (white on a bright
        /// hue) is deepened until the label reads on it.
        /// </summary>
        public static Button Button(Transform parent, string name, string label, Vector2 size, Color color, Color labelColor, float fontSize = 28, bool shadow = true)
        {
            if (Palette.Contrast(labelColor, color) < Palette.ReadableContrast) color = Palette.Readable(color, labelColor);
            var holder = UIFactory.CreateRect(name, parent, size);
            if (shadow)
            {
                var s = UIFactory.CreateImage(holder.Transform, "Shadow", size + new Vector2(16, 16), Palette.Shadow,
                    WidgetSprites.SoftShadow((int)size.X, (int)size.Y, (int)Math.Min(size.X, size.Y) / 2, 8), Image.ImageType.Sliced);
                s.RectTransform.AnchoredPosition = new Vector2(0, -5);
                s.RaycastTarget = false;
            }
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, color, WidgetSprites.Pill((int)size.X, (int)size.Y, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            face.GameObject.AddComponent<ButtonAnimationBinder>().buttonPressForce = 0.08f;
            var text = UIFactory.CreateText(face.Transform, "Label", label, fontSize, labelColor, size, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch(10, 2, 10, 2);
            text.Bold = true;
            return button;
        }

        /// <summary>The label of a button made by <see cref="Button"/>.</summary>
        public static UIText? LabelOf(Button button) => button.Transform.Find("Label")?.GameObject.GetComponent<UIText>();

        /// <summary>Places a rectangle by its centre relative to its parent's centre.</summary>
        public static T At<T>(this T component, float x, float y) where T : Component
        {
            var rt = component.GameObject.GetComponent<RectTransform>()!;
            // Buttons and panels sit on a holder: move the holder.
            if (rt.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } holder && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.One)
                rt = holder;
            rt.AnchoredPosition = new Vector2(x, y);
            return component;
        }
    }
}
