/*
 * Holds one word's narration span and colours, and recolours and hit-tests its displayed text.
 * TextBlock creates the word first and attaches UIText during layout; before that SetColor does
 * nothing. A touch that hits the word goes from the block to OnTouch, which either reads a
 * vocabulary word or has the story screen read its text.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>One word of a text block: its narration span, colours and displayed text.</summary>
    public sealed class Word : Behaviour
    {
        public string ID = "";
        public string Text = "";
        public float VOStartPos;
        public float VOEndPos;
        public TextBlock? ParentTextBlock;
        public FontFamily? FontFamily;
        public Color FontColor = Color.Black;
        public bool IsVocabSupportWord;
        public AudioClip? VoSource;
        private UIText? uiText;
        private RectTransform? uiTextRect;

        /// <summary>
        /// The rect is stored along with the text so that hit tests use the right one; assign
        /// through this property, not the field.
        /// </summary>
        public UIText? UIText { get => uiText; set { uiText = value; uiTextRect = value?.RectTransform; } }
        public float Duration => VOEndPos - VOStartPos;

        /// <summary>The colour the word shows now (its own or the highlight).</summary>
        public Color ShownColor => uiText?.Color ?? FontColor;

        public void SetColor(Color c)
        {
            if (uiText is null) return;
            // Keeps the current alpha, which TextBlock.LateUpdate controls.
            uiText.Color = new Color(c.R, c.G, c.B, uiText.Color.A);
        }

        /// <summary>The world rectangle centred on the displayed text.</summary>
        public System.Drawing.RectangleF GetWorldRect()
        {
            if (uiTextRect is null) return default;
            var s = uiTextRect.Transform.LossyScale;
            var p = uiTextRect.Transform.Position;
            float w = uiTextRect.Width * MathF.Abs(s.X), h = uiTextRect.Height * MathF.Abs(s.Y);
            return new System.Drawing.RectangleF(p.X - w / 2, p.Y - h / 2, w, h);
        }

        public bool ContainsWorldPoint(Vector2 world)
        {
            var r = GetWorldRect();
            // World Y grows upward, so Top, the rectangle's smaller Y, is the lower edge here.
            // Points on the edges count as inside.
            return world.X >= r.Left && world.X <= r.Right && world.Y >= r.Top && world.Y <= r.Bottom;
        }

        public bool ContainsScreenPoint(Vector2 p)
        {
            if (Camera.Main is not { } cam) return false;
            var w = cam.ScreenToWorldPoint(new Vector3(p, 0));
            return ContainsWorldPoint(new Vector2(w.X, w.Y));
        }

        public void OnTouch()
        {
            Log.Info(GameObject.Name + " Touched");
            // A vocabulary word is read in any reading mode, so this comes before the mode check.
            if (IsVocabSupportWord) { ParentTextBlock?.ReadVocabSupportWord(ID, VoSource); return; }
            // Without a book the mode is LearnToRead, in which touching an ordinary word reads
            // nothing.
            var mode = this.OwnBook()?.ReadingMode ?? ReadingMode.LearnToRead;
            Log.Info("Book.Instance.ReadingMode: " + mode);
            if (mode == ReadingMode.ReadAboutTheWorld) this.OwnPage()?.CurrentStoryScreen?.ReadAllText();
        }
    }
}
