/*
 * Animates the loading dialog by adding up frame time in Update and, once it exceeds the timer,
 * activating the next object in the array and deactivating the others.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Dialogs
{
    /// <summary>The loading dialog's dots: one shows at a time, moving on every <see cref="timer"/> seconds.</summary>
    public sealed class LoadingDialogView : Behaviour
    {
        public Image[] loadingDots = Array.Empty<Image>();
        public float timer = 1f;
        public float delta;
        public int index;

        protected override void Awake() => ShowOnly(0);

        protected override void Update()
        {
            delta += Time.DeltaTime;
            // An empty array must stop here, because the modulo below would divide by zero.
            if (delta <= timer || loadingDots.Length == 0) return;
            delta = 0f;
            ShowOnly((index + 1) % loadingDots.Length);
        }

        private void ShowOnly(int shown)
        {
            index = shown;
            for (int i = 0; i < loadingDots.Length; i++)
                if (loadingDots[i] is { } dot) dot.GameObject.SetActive(i == shown);
        }
    }
}
