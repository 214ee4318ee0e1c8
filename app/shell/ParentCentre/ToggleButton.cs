using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// A toggle whose own image shows its state: the pressed sprite (sprite swap) or the pressed colour (colour tint)
    /// while on, its own sprite or the normal colour while off.
    /// </summary>
    public sealed class ToggleButton : Toggle
    {
        public int index;
        public Sprite? normalSprite;

        protected override void Awake()
        {
            base.Awake();
            normalSprite = Image?.Sprite;
            OnValueChanged.AddListener(Show);
        }

        private void Show(bool on)
        {
            if (Image is not { } image) return;
            if (TransitionMode == Transition.SpriteSwap) image.Sprite = on ? SpriteState.PressedSprite ?? normalSprite : normalSprite;
            else if (TransitionMode == Transition.ColorTint) image.Color = on ? Colors.PressedColor : Colors.NormalColor;
        }
    }
}
