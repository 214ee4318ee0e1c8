/*
 * Compares the text with the last one seen in each LateUpdate and swaps the digit sprite only on a
 * change, while the colour is copied each time.
 */
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Velk;
using Velk.Subitizing;

namespace Wumblet.App.Activities.Subitizing
{
    /// <summary>Shows the sign's text (a number) as big painted digits in the text's colour.</summary>
    public sealed class SignNumber : Behaviour
    {
        public TextMesh? text;
        public SpriteRenderer? digit;
        private string shown = "\0";

        protected override void LateUpdate()
        {
            if (text is null || digit is null) return;
            digit.Color = text.Color;
            if (text.Text == shown) return;
            shown = text.Text;
            // Anything but a single ASCII digit, such as "10", switches the renderer off.
            bool one = shown.Length == 1 && char.IsAsciiDigit(shown[0]);
            digit.Enabled = one;
            if (one) digit.Sprite = NumberSprites.Digit(shown[0] - '0');
        }
    }
}
