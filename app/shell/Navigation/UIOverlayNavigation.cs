using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Navigation
{
    /// <summary>
    /// The previous/next arrow bar that activities use to step between their parts. Each stored action fires at most
    /// once; <see cref="Show"/> stores new ones. Built by the template "UI/UIOverlayNavigation"; starts hidden.
    /// </summary>
    public sealed class UIOverlayNavigation : Behaviour
    {
        public Button? previous;
        public Button? next;
        public Action? PreviousAction;
        public Action? NextAction;
        private bool hiddenOnce;

        protected override void OnEnable()
        {
            if (hiddenOnce) return;
            hiddenOnce = true;
            Hide();
        }

        /// <summary>Clears both actions, shows the arrow of each non-null argument with its action, then shows the bar.</summary>
        public void Show(Action? previousAction, Action? nextAction)
        {
            PreviousAction = null;
            NextAction = null;
            if (previousAction is not null)
            {
                UIOverlayView.SetButtonVisible(previous, true);
                PreviousAction = previousAction;
            }
            if (nextAction is not null)
            {
                UIOverlayView.SetButtonVisible(next, true);
                NextAction = nextAction;
            }
            GameObject.SetActive(true);
        }

        public void Hide()
        {
            UIOverlayView.SetButtonVisible(previous, false);
            UIOverlayView.SetButtonVisible(next, false);
            GameObject.SetActive(false);
        }

        public void PreviousPressed()
        {
            var action = PreviousAction;
            if (action is null) return;
            PreviousAction = null;
            action();
        }

        public void NextPressed()
        {
            var action = NextAction;
            if (action is null) return;
            NextAction = null;
            action();
        }
    }
}
