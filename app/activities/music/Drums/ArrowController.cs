/*
 * Follows the tempo held by DrumsController: Start subscribes to its change event, each change
 * starts a half-second glide along X only, and OnDestroy unsubscribes so the controller keeps no
 * handler of a destroyed arrow.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Music.Drums
{
    /// <summary>The arrow over the tempo toggles: it glides to the active toggle, and off screen when the metronome is off.</summary>
    public sealed class ArrowController : Behaviour
    {
        public ToggleGroup? toggleGroup;
        private DrumsController? drums;

        protected override void Start()
        {
            drums = DrumsController.In(this.App());
            if (drums is null) return;
            drums.OnChangeBpmSetting += ChangeArrowPlacement;
            // The event reports later changes only, so the setting already in force is applied
            // once by hand.
            ChangeArrowPlacement(drums.CurrentBpmSetting);
        }

        protected override void OnDestroy()
        {
            if (drums is not null) drums.OnChangeBpmSetting -= ChangeArrowPlacement;
        }

        public void ChangeArrowPlacement(BpmSettings setting)
        {
            // Ends a glide still under way, so two tweens never pull X towards different targets.
            Transform.TweenKill();
            if (setting == BpmSettings.Off)
            {
                Transform.TweenMoveX(-100f, 0.5f).SetEase(Ease.OutBack);
                return;
            }
            var active = toggleGroup?.GetFirstActiveToggle();
            if (active is null) return;
            Transform.TweenMoveX(active.Transform.Position.X, 0.5f).SetEase(Ease.OutBack);
        }
    }
}
