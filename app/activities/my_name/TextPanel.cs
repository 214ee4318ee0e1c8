using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Velk.MyName
{
    /// <summary>
    /// A row of glyphs: one holder per character (in text order) under <see cref="horizontalLayoutGroupRect"/>, laid
    /// out side by side and centred, each glyph's baseline on the row's line. The cursor is the insertion point.
    /// </summary>
    public class TextPanel : Behaviour
    {
        public Color TextColor = Color.Black;
        public string Text = "";
        public RectTransform horizontalLayoutGroupRect = null!;
        public int cursorPosition;
        public float glyphSize = 84f;
        public float spacing = 4f;
        public bool bold = true;
        public readonly List<RectTransform> typedCharacterRects = new();
        public readonly List<UIText> typedCharacterImages = new();

        protected override void Start() => DisplayText(Text);

        /// <summary>Shows <paramref name="text"/> anew, the cursor at its start... then after each character added.</summary>
        public virtual void DisplayText(string text)
        {
            Clear();
            foreach (var c in text ?? "") AddCharacter(c);
        }

        public void Clear()
        {
            cursorPosition = 0;
            Text = "";
            foreach (var r in typedCharacterRects) GameObject.Destroy(r.GameObject);
            typedCharacterRects.Clear();
            typedCharacterImages.Clear();
            Layout();
        }

        /// <summary>Inserts <paramref name="c"/> at the cursor and moves the cursor past it.</summary>
        public virtual void AddCharacter(char c)
        {
            float w = GlyphWidth(c);
            var holder = UIFactory.CreateRect("Char_" + c, horizontalLayoutGroupRect.Transform, new Vector2(w, glyphSize * 1.2f));
            var glyph = UIFactory.CreateText(holder.Transform, "Image", c.ToString(), glyphSize, TextColor, new Vector2(w + 40, glyphSize * 1.4f));
            glyph.Bold = bold;
            glyph.RaycastTarget = false;
            typedCharacterRects.Insert(cursorPosition, holder);
            typedCharacterImages.Insert(cursorPosition, glyph);
            Text = Text.Insert(cursorPosition, c.ToString());
            cursorPosition++;
            Layout();
        }

        /// <summary>Removes the character before the cursor; nothing at the start.</summary>
        public virtual void RemoveCharacter()
        {
            if (cursorPosition < 1) return;
            int i = cursorPosition - 1;
            GameObject.Destroy(typedCharacterRects[i].GameObject);
            typedCharacterRects.RemoveAt(i);
            typedCharacterImages.RemoveAt(i);
            Text = Text.Remove(i, 1);
            cursorPosition--;
            Layout();
        }

        public void SetTextColor(Color colour)
        {
            TextColor = colour;
            foreach (var g in typedCharacterImages) g.Color = colour;
        }

        /// <summary>True when the text is empty, the cursor is at its start, or a space or dash stands before the cursor.</summary>
        public bool IsCursorAfterEmptyOrDash() =>
            Text.Length == 0 || cursorPosition == 0 || Text[cursorPosition - 1] == ' ' || Text[cursorPosition - 1] == '-';

        /// <summary>Spaces and dashes trimmed from both ends; an inner run becomes one dash when it holds one, else one space.</summary>
        public static string FixWhiteSpaceAndDashes(string text)
        {
            var t = (text ?? "").Trim(' ', '-');
            var sb = new System.Text.StringBuilder(t.Length);
            for (int i = 0; i < t.Length; i++)
            {
                char c = t[i];
                if (c != ' ' && c != '-') { sb.Append(c); continue; }
                bool dash = false;
                int j = i;
                while (j < t.Length && (t[j] == ' ' || t[j] == '-')) { dash |= t[j] == '-'; j++; }
                sb.Append(dash ? '-' : ' ');
                i = j - 1;
            }
            return sb.ToString();
        }

        /// <summary>The width a glyph takes in the row.</summary>
        public float GlyphWidth(char c)
        {
            var face = Font.Default.Face(bold);
            var m = face.GetMetrics(c);
            return MathF.Max(m.Advance * glyphSize, glyphSize * 0.25f);
        }

        /// <summary>Total width of the row's glyphs with their spacing.</summary>
        public float RowWidth()
        {
            float sum = 0;
            foreach (var r in typedCharacterRects) sum += r.SizeDelta.X + spacing;
            return sum > 0 ? sum - spacing : 0;
        }

        /// <summary>Places the holders side by side, centred on the row.</summary>
        protected void Layout()
        {
            float x = -RowWidth() / 2f;
            foreach (var r in typedCharacterRects)
            {
                r.AnchoredPosition = new Vector2(x + r.SizeDelta.X / 2f, 0);
                x += r.SizeDelta.X + spacing;
            }
            OnLayout();
        }

        protected virtual void OnLayout() { }
    }
}
