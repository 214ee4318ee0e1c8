/*
 * Wires a question's own button and a button on its answer text to the same Click, which flips the
 * answer object's active state; that state is the only record of whether the item is open.
 */
using Velk.Core.UI.Util;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>A question of the questions-and-answers list: a tap on it (or on its answer) shows or hides the answer.</summary>
    public sealed class FAQItem : Behaviour
    {
        public PlatformHider.Platform platform = PlatformHider.Platform.Google;
        public UIText? answer;
        public Button? button;

        protected override void Awake()
        {
            button = GetComponent<Button>();
            button?.OnClick.AddListener(Click);
        }

        protected override void Start()
        {
            // A question for another platform hides itself and leaves before its answer is wired.
            if (platform != PlatformHider.BuildPlatform) { GameObject.SetActive(false); return; }
            if (answer is null) return;
            var answerButton = answer.GetComponent<Button>() ?? answer.GameObject.AddComponent<Button>();
            // The text has to be a raycast target, or taps on it would not reach the answer's
            // button.
            answer.RaycastTarget = true;
            answerButton.TargetGraphic = answer;
            answerButton.OnClick.AddListener(Click);
            answer.GameObject.SetActive(false);
        }

        public bool IsOpen => answer is not null && answer.GameObject.ActiveSelf;

        public void Click() => answer?.GameObject.SetActive(!answer.GameObject.ActiveSelf);
    }
}
