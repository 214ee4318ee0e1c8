using System.Collections;
using System.Globalization;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.MyName
{
    /// <summary>
    /// The line under a displayed name: as wide as the row's glyphs with their spacing, never wider than its frame.
    /// It measures a frame after a change so the row's layout is current, and again whenever it is enabled.
    /// </summary>
    public sealed class Underscore : Behaviour
    {
        /// <summary>The rectangle whose width caps the line.</summary>
        public RectTransform frameRect = null!;
        /// <summary>The glyph row the line underlines.</summary>
        public TextPanel horLayoutGroup = null!;
        private int _measureId;

        protected override void OnEnable() => UpdateLength();

        public void UpdateLength()
        {
            if (!GameObject.ActiveInHierarchy) return;
            StartCoroutine(Measure(++_measureId));
        }

        private IEnumerator Measure(int id)
        {
            yield return null;
            if (id != _measureId) yield break;
            float sum = 0;
            foreach (var r in horLayoutGroup.typedCharacterRects)
                if (r.GameObject.ActiveSelf) sum += r.SizeDelta.X + horLayoutGroup.spacing;
            if (sum > 0) sum -= horLayoutGroup.spacing;
            Log.Info("lengthSum: " + sum.ToString(CultureInfo.InvariantCulture));
            var rt = GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(MathF.Min(sum, frameRect.Rect.Width), rt.SizeDelta.Y);
        }
    }
}
