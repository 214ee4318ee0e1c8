/*
 * Builds the wheel's object tree in code and offers it to the template store under WheelPath.
 * Register hands BuildWheel to the store, and SpinningWheelLoader calls Register before its
 * lookup, then fills in the panel and exit button, calls Init and activates the result. BuildWheel
 * leaves the highlights and the basket switched on; the ResetWheel inside Init is what hides them
 * before the wheel is shown.
 */
using System.Numerics;
using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Rewards;
using Wumblet.App.Shell;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// The built-in template "Reward/SpinningWheel": the wheel with its pointer, highlights, basket, confetti and sounds.
    /// </summary>
    public static class SpinningWheelTemplate
    {
        public const string WheelPath = "Reward/SpinningWheel";
        public const string SoundBankPath = "Audio/Banks/Hub";
        public const float Diameter = 520f;

        /// <summary>Registers the template (once per run).</summary>
        public static void Register()
        {
            // The lookup keeps a repeated call from registering the same path again.
            if (!Templates.TryGet(WheelPath, out _)) Templates.Register(WheelPath, BuildWheel);
        }

        /// <summary>Builds a wheel (its root carries <see cref="UISpinningWheel"/>).</summary>
        public static GameObject BuildWheel()
        {
            var root = UIFactory.CreateRect("SpinningWheel", null, new Vector2(Diameter, Diameter + 120));
            var go = root.GameObject;
            // Inactive from the start, so that UISpinningWheel does not begin its sway before the
            // parts below are assigned. The root is returned inactive, and whoever places it must
            // activate it.
            go.SetActive(false);
            var wheel = go.AddComponent<UISpinningWheel>();

            var wabbler = UIFactory.CreateRect("Wabbler", root.Transform, new Vector2(Diameter, Diameter));
            ShellUi.Shadow(wabbler.Transform, new Vector2(Diameter, Diameter), (int)Diameter / 2, new Vector2(0, -14));
            var disc = UIFactory.CreateImage(wabbler.Transform, "Disc", new Vector2(Diameter, Diameter), Color.White, WheelArt.Disc());
            var highlightSprite = WheelArt.Highlight();
            var highlights = new List<Image>();
            for (int slot = 0; slot < 6; slot++)
            {
                var h = UIFactory.CreateImage(disc.Transform, "Highlight_" + slot, new Vector2(Diameter, Diameter), Color.White, highlightSprite);
                // One sprite, drawn over slot 0, serves the six images by rotation: slot 2 gets
                // 120 degrees. As children of the disc they turn with it, so a highlight stays
                // over its own food.
                h.Transform.LocalRotation = Quat.Euler(0f, 0f, WheelArt.SlotAngle(slot));
                h.RaycastTarget = false;
                highlights.Add(h);
            }
            var pointer = UIFactory.CreateImage(root.Transform, "Pointer", new Vector2(96, 120), Color.White, WheelArt.Pointer());
            // Centred 270 units above the middle (520 / 2 + 10), across the disc's top edge. Its
            // parent is the root, so neither the sway nor the spin moves it.
            pointer.RectTransform.AnchoredPosition = new Vector2(0, Diameter / 2f + 10f);
            pointer.RaycastTarget = false;

            var basketRect = UIFactory.CreateRect("Basket", root.Transform, new Vector2(300, 258));
            basketRect.AnchoredPosition = new Vector2(0, -40);
            // The group lets the wheel fade the basket through a single alpha.
            var basketGroup = basketRect.GameObject.AddComponent<CanvasGroup>();
            var basketImage = UIFactory.CreateImage(basketRect.Transform, "Picture", new Vector2(300, 258), Color.White, WheelArt.Basket());
            basketImage.RaycastTarget = false;

            var confetti = UIFactory.CreateRect("Confetti", root.Transform, Vector2.Zero).GameObject.AddComponent<WheelConfetti>();
            // The spin activates this just before it calls Play.
            confetti.GameObject.SetActive(false);

            var sounds = go.AddComponent<AudioSourceAsset>();
            sounds.LoadBank(SoundBankPath);

            wheel.transformToRotate = disc.RectTransform;
            wheel.wabbler = wabbler;
            wheel.highlights = highlights.ToArray();
            wheel.basket = basketGroup;
            wheel.particles = confetti;
            wheel.audioSource = sounds;
            return go;
        }
    }
}
