using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123
{
    /// <summary>The tick of a menu entry: the completed picture when the entry's stored mark is not 0.</summary>
    public sealed class LetterCompleteCheck : Behaviour
    {
        public Sprite? completedSprite;
        public Sprite? notCompletedSprite;
        public Image? targetImage;
        private int keyValue = -1;

        public int KeyValue
        {
            get => keyValue;
            set
            {
                keyValue = value;
                UpdateCompletionStateSprite();
            }
        }

        public void UpdateCompletionStateSprite()
        {
            targetImage ??= GetComponent<Button>()?.TargetGraphic as Image;
            if (targetImage is null) return;
            targetImage.Sprite = keyValue != 0 ? completedSprite : notCompletedSprite;
        }
    }
}
