/*
 * Answers pointer events by tweening either the scale or the label's opacity towards a target
 * value. Down and up both go through Animate, which ends the running tween first, so a quick
 * release starts from wherever the press had got to.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Util
{
    /// <summary>Press feedback of a button: on pointer down it shrinks (or its label fades) a little, on release it comes back.</summary>
    public sealed class ButtonAnimationBinder : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public enum AnimationType { Scale = 0, TextOpacity = 1 }

        public AnimationType animationType = AnimationType.Scale;
        /// <summary>
        /// The fraction taken away while pressed: 0.2 gives a target of 1 - 0.2 = 0.8, for scale
        /// and opacity alike.
        /// </summary>
        public float buttonPressForce = 0.2f;
        public float buttonPressTimeIn = 0.05f;
        public float buttonPressTimeOut = 0.05f;
        public Ease easeIn = Tweens.DefaultEase;
        public Ease easeOut = Ease.Linear;
        public Button? button;
        public UIText? textField;

        protected override void Awake() => button = GetComponent<Button>();

        public void OnPointerDown(PointerEventData eventData) => Animate(1 - buttonPressForce, buttonPressTimeIn, easeIn);

        public void OnPointerUp(PointerEventData eventData) => Animate(1, buttonPressTimeOut, easeOut);

        private void Animate(float target, float duration, Ease ease)
        {
            var t = (button is not null ? button.Transform : Transform);
            Tweens.Kill(t);
            if (animationType == AnimationType.TextOpacity)
            {
                textField ??= GetComponent<UIText>() ?? GameObject.GetComponentInChildren<UIText>();
                if (textField is null) return;
                // The fade runs on the label but is filed under the button's transform, so the
                // Kill above finds it at the next press or release.
                textField.TweenFade(target, duration).SetEase(ease).SetTarget(t);
                return;
            }
            t.TweenScale(new Vector3(target), duration).SetEase(ease);
        }
    }
}
