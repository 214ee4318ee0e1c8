using System.Drawing;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Velk.Jigsaw;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// What the jigsaw and matching-pairs menus share: the three grid-size buttons with the stored choice, the
    /// overlay's entrance from the puzzles section, and the way back there (the overlay's back or the back key; a
    /// second press while leaving is ignored).
    /// </summary>
    public abstract class PuzzleMenuBase : Behaviour, IHardwareButtonListener
    {
        public const string ItemSelectedKey = "item_selected";

        public JigsawDifficultyButton[] difficultyButtons = Array.Empty<JigsawDifficultyButton>();
        public Point[] difficultySets = { new(3, 2), new(4, 3), new(6, 4) };
        public int selectedDifficulty = -1;
        public Point currentSelectedDifficulty;
        public JigsawDifficultyButton? currentSelectedDifficultyButton;
        public AudioSourceAsset? sourceAsset;

        /// <summary>True from the start of a way out (the overlay's back or the back key) until the scene goes.</summary>
        public bool IsLeaving { get; private set; }

        private IUIOverlay? overlay;
        private Action<IUINavigationContext, UIOverlayTransitionType>? onHideStarted;

        /// <summary>The stored-settings key of the chosen grid size.</summary>
        protected abstract string DifficultyKey { get; }

        /// <summary>True while the menu hands over to its game, when the back key is ignored too.</summary>
        protected abstract bool IsBusy { get; }

        protected IUIOverlay? Overlay => overlay;

        protected override void Awake()
        {
            for (int i = 0; i < difficultyButtons.Length; i++) difficultyButtons[i].Index = i;
            sourceAsset ??= GetComponent<AudioSourceAsset>();
        }

        /// <summary>Listens for the back key and shows the menu under the overlay, coming forward from the section.</summary>
        protected void ShowMenu()
        {
            var app = this.App();
            app.Services.Find<IHardwareButtonService>()?.PushListener(this);
            overlay = app.Services.Find<IUIOverlay>();
            overlay?.Show(new LoadSceneContext(JigsawMenuScenes.BackScene(Runtime), JigsawMenuScenes.SectionVideo, true, false), UIOverlayTransitionType.FORWARD, 2.5f);
            if (overlay is not null)
            {
                onHideStarted = (_, type) => { if (type == UIOverlayTransitionType.BACKWARD) IsLeaving = true; };
                overlay.HideContentTransitionStarted.AddListener(onHideStarted);
            }
        }

        protected override void OnDestroy()
        {
            // The back-key stack drops a destroyed listener by itself.
            if (overlay is not null && onHideStarted is not null) overlay.HideContentTransitionStarted.RemoveListener(onHideStarted);
        }

        protected void RestoreDifficulty()
        {
            int index = StoredSettings.GetInt(DifficultyKey, 1);
            // Only a grid-size button writes the value; one from elsewhere outside the three sizes means the middle one.
            if (index < 0 || index >= difficultySets.Length) index = 1;
            selectedDifficulty = index;
            currentSelectedDifficulty = difficultySets[index];
            if (index < difficultyButtons.Length)
            {
                currentSelectedDifficultyButton = difficultyButtons[index];
                currentSelectedDifficultyButton.DisplayUnderlay(true);
            }
        }

        public virtual void ButtonSelected(JigsawDifficultyButton clickedButton)
        {
            sourceAsset?.Play(ItemSelectedKey);
            clickedButton.DisplayUnderlay(true);
            foreach (var b in difficultyButtons) if (b.Index != clickedButton.Index) b.DisplayUnderlay(false);
            selectedDifficulty = clickedButton.Index;
            currentSelectedDifficulty = difficultySets[selectedDifficulty];
            currentSelectedDifficultyButton = clickedButton;
            StoredSettings.SetInt(DifficultyKey, selectedDifficulty);
        }

        /// <summary>
        /// Back to the puzzles section behind the overlay; ignored while a way out or a hand-over is already under way,
        /// which a second press never cancels.
        /// </summary>
        public void BackButton()
        {
            if (IsLeaving || IsBusy)
            {
                Log.Info(GetType().Name + " - back key ignored: the menu is already leaving");
                return;
            }
            IsLeaving = true;
            this.App().Services.Find<IHardwareButtonService>()?.PopListener(this);
            string target = JigsawMenuScenes.BackScene(Runtime);
            if (overlay is null) SceneTransitions.LoadNow(target);
            else overlay.Hide(() => SceneTransitions.LoadNow(target), UIOverlayTransitionType.BACKWARD, JigsawMenuScenes.BackFade);
        }
    }
}
