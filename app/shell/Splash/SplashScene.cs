/*
 * Builds the splash scene's objects in code and wires them together when the scene is built under
 * its registered name. Build makes the camera, the canvas with the logo and hello screens, the
 * SplashScreen that steps through them, and the hidden update screen with its manager. Control
 * then passes between the components: SplashScreen activates the logo, TriggerAnimatedSplash plays
 * it, and SplashScreenManager goes on when the screens are complete. The manager and splash
 * objects stay inactive while their fields are filled and are activated at the end.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Tallowick.Audio;
using Tallowick.UI;
using Tallowick.UI.Splash;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Main;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Builds the splash ("SCN_SplashDefault"): the animated logo (the title character hopping in above its name), then
    /// a second screen greeting the child, each skipped by a tap or a key; then the main menu, or the update screen when
    /// the remote kill switch asks for it.
    /// </summary>
    public static class SplashScene
    {
        public const string SceneName = "SCN_SplashDefault";
        public const string AppName = "Wumblet";

        public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

        public static SplashScreenManager Build()
        {
            // The camera, the bottom of the logo's gradient and the cover share this colour, which
            // is also AnimatedSplash's default fade colour. Another value here would start the
            // cover on a different colour from the one it fades to.
            var animated = AnimatedSplash.DefaultBackground;
            var camGo = new GameObject("SplashCamera");
            var camera = camGo.AddComponent<Camera>();
            camera.BackgroundColor = animated;

            var canvas = ShellUi.Canvas("SplashCanvas", 0);
            var root = canvas.Transform;

            // Screen 0: the animated logo.
            var logo = Screen(root, "LogoScreen", animated, Color.Hex("#E6FAFF"));
            var logoGo = logo.GameObject;
            // Inactive until SplashScreen.Start activates the first group, so
            // TriggerAnimatedSplash.OnEnable starts its timing when the logo is shown, with its
            // fields already set.
            logoGo.SetActive(false);
            var anim = logoGo.AddComponent<AnimatedSplash>();
            var sticker = Wumblet.App.Startup.Packaging.PackagingArt.Create("generated:sticker:0", 256, "SplashWumblet");
            var character = UIFactory.CreateImage(logo.Transform, "Wumblet", new Vector2(320, 320), Color.White, sticker is null ? UiSprites.Disc(128) : Sprite.Create(sticker));
            character.RaycastTarget = false;
            anim.character = character.RectTransform;
            var letters = new List<RectTransform>();
            var colors = new[] { Palette.BerryPink, Palette.WarmOrange, Palette.SunnyYellow, Palette.LeafGreen, Palette.SkyBlue, Palette.Purple };
            // Each letter sits in a box as wide as the letter itself, the boxes side by side with one small gap, so
            // the name reads with even spacing whatever the letters' widths.
            const float gap = 6f;
            var made = new List<(UIText text, float width)>();
            for (int i = 0; i < AppName.Length; i++)
            {
                // Seven letters share six colours, so the last, i = 6, takes 6 % 6 = 0, the first
                // colour again.
                var hue = colors[i % colors.Length];
                var letter = UIFactory.CreateText(logo.Transform, "Letter_" + AppName[i], AppName[i].ToString(), 120, hue, new Vector2(160, 150));
                letter.Bold = true;
                // A chunky outline in a deep shade of each letter's own hue: the bright letters read on the pale sky.
                letter.OutlineColor = Palette.Readable(Palette.Darker(hue, 0.45f), hue);
                letter.OutlineWidth = ShellUi.LabelOutline;
                letter.RaycastTarget = false;
                // The minimum of 20 keeps a letter whose measured width is tiny or 0 from
                // collapsing onto its neighbours.
                made.Add((letter, MathF.Max(20f, letter.PreferredWidth)));
            }
            // x is the left edge of the next box, and the row is centred on 0. Widths 60 and 80
            // give total 146: x starts at -73, the first centre is -43, then x = -7 and the second
            // centre is 33.
            float total = made.Sum(m => m.width) + gap * (made.Count - 1), x = -total / 2f;
            foreach (var (letter, width) in made)
            {
                // The extra 40 widens only the letter's rectangle; x advances by the measured
                // width, so the spacing is unaffected.
                letter.RectTransform.SizeDelta = new Vector2(width + 40f, 150f);
                letter.RectTransform.AnchoredPosition = new Vector2(x + width / 2f, -200f);
                x += width + gap;
                letters.Add(letter.RectTransform);
            }
            anim.letters = letters.ToArray();
            var cover = UIFactory.CreateImage(logo.Transform, "FadeOut", Vector2.Zero, new Color(animated.R, animated.G, animated.B, 0f));
            cover.RectTransform.Stretch();
            cover.RaycastTarget = false;
            anim.fadeOutRenderer = cover;
            anim.audioClip = AudioData.LoadClip("Audio/Effects/LogoHello");
            var trigger = logoGo.AddComponent<TriggerAnimatedSplash>();
            trigger.animatedSplash = anim;
            trigger.splashCamera = camera;

            // Screen 1: a hello to the child.
            var hello = Screen(root, "HelloScreen", Color.Hex("#FFF4D6"), Color.Hex("#FFE3EE"));
            hello.GameObject.SetActive(false);
            var sun = UIFactory.CreateImage(hello.Transform, "Sun", new Vector2(260, 260), Palette.SunnyYellow, SunSprite());
            sun.RectTransform.AnchoredPosition = new Vector2(0, 90);
            var text = UIFactory.CreateText(hello.Transform, "Hello", "Let's play!", 110, Palette.DeepPink, new Vector2(1000, 160));
            text.Bold = true;
            text.RectTransform.AnchoredPosition = new Vector2(0, -150);
            foreach (var g in new Graphic[] { sun, text }) g.RaycastTarget = false;

            var splashGo = new GameObject("SplashScreen");
            splashGo.SetActive(false);
            var splash = splashGo.AddComponent<SplashScreen>();
            splash.splashGroups = new[] { logo, hello };
            trigger.splashScreen = splash;

            var updateView = UpdateScreenView.Create(root);
            var managerGo = new GameObject("SplashScreenManager");
            managerGo.SetActive(false);
            var store = managerGo.AddComponent<AppStoreUpdateView>();
            store.Screen = updateView;
            var manager = managerGo.AddComponent<SplashScreenManager>();
            manager.splashScreenView = splash;
            manager.appStoreVersion = store;
            manager.updateViewScreen = updateView.GameObject;
            // The manager goes first: it has to subscribe to SplashScreen.Complete in Awake before
            // the splash runs, and its fields must be set by then because Awake skips null ones.
            managerGo.SetActive(true);
            splashGo.SetActive(true);
            return manager;
        }

        /// <summary>
        /// Makes a full-size screen whose CanvasGroup lets SplashScreen fade everything on it
        /// through one alpha. The sky is a texture of only 4 × 128, stretched over the screen,
        /// which is enough for a vertical gradient.
        /// </summary>
        private static CanvasGroup Screen(Transform root, string name, Color bottom, Color top)
        {
            var rect = UIFactory.CreateRect(name, root, Vector2.Zero).Stretch();
            var group = rect.GameObject.AddComponent<CanvasGroup>();
            var bg = rect.GameObject.AddComponent<RawImage>();
            bg.Texture = new Painter(Painter.NewTexture(4, 128, name + "Sky")).Gradient(bottom, top).Done();
            bg.RaycastTarget = false;
            return group;
        }

        private static Sprite SunSprite()
        {
            var p = new Painter(Painter.NewTexture(256, 256, "SplashSun")).Clear(new Color(1f, 1f, 1f, 0f));
            for (int i = 0; i < 12; i++)
            {
                // The rays' centres lie on a circle of radius 108 and each ray has radius 16, so
                // they reach 124 and stay within the texture's half-size of 128.
                float a = i * MathF.Tau / 12f;
                p.Disc(128 + MathF.Cos(a) * 108, 128 + MathF.Sin(a) * 108, 16, Palette.WarmOrange);
            }
            p.Disc(128, 128, 92, Palette.SunnyYellow);
            p.Disc(98, 142, 10, Palette.Ink).Disc(158, 142, 10, Palette.Ink);
            // The smile is what remains of the orange ellipse (y 86 to 114) once the yellow one (y
            // 96 to 120) covers its upper part: a crescent from 86 to 96 at the middle. Drawn in
            // the other order, the whole orange ellipse would show.
            p.Ellipse(128, 100, 28, 14, Palette.DeepOrange).Ellipse(128, 108, 30, 12, Palette.SunnyYellow);
            p.Disc(82, 112, 12, new Color(1f, 0.6f, 0.7f, 0.7f)).Disc(174, 112, 12, new Color(1f, 0.6f, 0.7f, 0.7f));
            return Sprite.Create(p.Done());
        }
    }
}
