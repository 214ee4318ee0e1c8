/*
 * Routes the overlay's back button to overrideActions: OnEnable only looks up the overlay,
 * OverrideButton must be called to retarget the button to Fire, and ReturnButton, which OnDisable
 * also calls, passes null in place of Fire.
 */
using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.Rewards
{
    /// <summary>Lets a scene take over the overlay's on-screen back button while it is enabled.</summary>
    public sealed class OverrideBackButton : Behaviour
    {
        public UIOverlay? instance;
        public Action? overrideActions;

        protected override void OnEnable() => instance = UIOverlay.In(this.App());

        protected override void OnDisable() => ReturnButton();

        public void OverrideButton() => instance?.TemporaryBackButtonRetarget(Fire);

        public void ReturnButton() => instance?.TemporaryBackButtonRetarget(null);

        public void Fire() => overrideActions?.Invoke();
    }
}
