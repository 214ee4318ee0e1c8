using System.Numerics;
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
    /// The shell's building blocks for its screens: rounded panels and large pill buttons on soft shadows, round icon
    /// buttons with a drawn glyph, all coloured from the palette. Sizes are in UI units of a 1280 x 720 reference canvas.
    /// </summary>
    public static class ShellUi
    {
        public static readonly Vector2 ReferenceResolution = new(1280, 720);

        /// <summary>A screen-space canvas of the shell at <paramref name="sortingOrder"/>, scaled from the reference size.</summary>
        public static Canvas Canvas(string name, int sortingOrder)
        {
            var canvas = UIFactory.CreateCanvas(name, ReferenceResolution, 0.5f, sortingOrder);
            canvas.SortingOrder = sortingOrder;
            return canvas;
        }

        /// <summary>
        /// A menu's canvas: like <see cref="Canvas"/>, but scaled so the whole reference layout always fits the window
        /// (a 4:3 window shows it smaller with room above and below, a wide one with room at the sides), so no card is
        /// cut off at any window shape; at 16:9 it is the same.
        /// </summary>
        public static Canvas MenuCanvas(string name, int sortingOrder)
        {
            var canvas = Canvas(name, sortingOrder);
            canvas.GameObject.GetComponent<CanvasScaler>()!.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
            return canvas;
        }

        /// <summary>A white rounded panel on a soft shadow; returns the panel (its holder carries both).</summary>
        public static Image Panel(Transform parent, string name, Vector2 size, Color color, int radius = 36)
        {
            var holder = UIFactory.CreateRect(name, parent, size);
            Shadow(holder.Transform, size, radius, new Vector2(0, -10));
            var panel = UIFactory.CreateImage(holder.Transform, "Panel", size, color, WidgetSprites.Pill(Math.Max(8, (int)size.X), Math.Max(8, (int)size.Y), radius, shaded: false, sliced: true), Image.ImageType.Sliced);
            panel.RectTransform.Stretch();
            return panel;
        }

        /// <summary>A soft shadow behind a rounded shape of that size.</summary>
        public static Image Shadow(Transform parent, Vector2 size, int radius, Vector2 offset)
        {
            var shadow = UIFactory.CreateImage(parent, "Shadow", size + new Vector2(24, 24), Palette.Shadow,
                WidgetSprites.SoftShadow(Math.Max(8, (int)size.X), Math.Max(8, (int)size.Y), radius, 12), Image.ImageType.Sliced);
            shadow.RectTransform.AnchoredPosition = offset;
            shadow.RaycastTarget = false;
            return shadow;
        }

        /// <summary>
        /// A large pill button with a soft shadow and a white label; on a bright face the label gets a chunky outline in
        /// a deep shade of the face, so it reads at 4.5:1 while the button stays bright.
        /// </summary>
        public static Button PillButton(Transform parent, string name, string label, Vector2 size, Color color, float fontSize = 40)
        {
            var holder = UIFactory.CreateRect(name, parent, size);
            Shadow(holder.Transform, size, (int)size.Y / 2, new Vector2(0, -7));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, color, WidgetSprites.Pill((int)size.X, (int)size.Y, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var text = UIFactory.CreateText(face.Transform, "Label", label, fontSize, Palette.White, size, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch(16, 4, 16, 4);
            text.Bold = true;
            text.RaycastTarget = false;
            ReadableOn(text, color);
            return button;
        }

        /// <summary>Outline width (em) of a light label on a bright face.</summary>
        public const float LabelOutline = 0.09f;

        /// <summary>
        /// Makes a label read on the face colour behind it: a label that stands out from it by less than 4.5:1 gets an
        /// outline in a shade of the face deep enough for the label (a light label) or pale enough (a dark one).
        /// </summary>
        public static void ReadableOn(UIText text, Color face)
        {
            if (Palette.Contrast(text.Color, face) >= Palette.ReadableContrast) return;
            text.OutlineColor = Palette.Readable(face, text.Color).WithAlpha(1f);
            text.OutlineWidth = LabelOutline;
        }

        /// <summary>The label text of a button made by <see cref="PillButton"/>.</summary>
        public static UIText? LabelOf(Button button) => button.Transform.Find("Label")?.GameObject.GetComponent<UIText>();

        /// <summary>A round button with a drawn glyph (a chevron left or right, or a tick) on a shadow.</summary>
        public static Button RoundButton(Transform parent, string name, float diameter, Color color, ShellSprites.Glyph glyph)
        {
            var holder = UIFactory.CreateRect(name, parent, new Vector2(diameter, diameter));
            Shadow(holder.Transform, new Vector2(diameter, diameter), (int)diameter / 2, new Vector2(0, -6));
            var face = UIFactory.CreateImage(holder.Transform, "Face", new Vector2(diameter, diameter), color, WidgetSprites.Pill((int)diameter, (int)diameter));
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var icon = UIFactory.CreateImage(face.Transform, "Glyph", new Vector2(diameter * 0.56f, diameter * 0.56f), Palette.White, ShellSprites.GlyphSprite(glyph));
            icon.RaycastTarget = false;
            return button;
        }
    }
}
