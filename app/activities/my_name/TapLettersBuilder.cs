/*
 * Assembles the scene in code and returns its activity. Build makes the camera and backdrop, then
 * the canvas with its panel, buttons, fader and set-up screen, then the sounds, and last wires
 * them into a TapingLettersActivity. The canvas and the activity's object stay inactive while they
 * are filled and are switched on at the end. MakeLetter is handed over as a factory, which the
 * activity calls once for each character of the name.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.MyName;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>Builds the tap-to-reveal scene: an orthographic camera over a warm sky, the letter tiles, the panel, the buttons.</summary>
    public static class TapLettersBuilder
    {
        /// <summary>Configuration value that opens the quick set-up panel at start (command-line demos).</summary>
        public const string QuickSetupDemoKey = "Debug.MyNameQuickSetup";

        /// <summary>
        /// One layer is built per entry, the first lying right behind the letter and the last at
        /// the bottom, so the tones darken with depth. The length also sets the thickness: six
        /// entries at a step of 0.05 make 0.3. The tiles share this one array.
        /// </summary>
        public static readonly Color[] LayerColours =
        {
            Color.Hex("#FFFFFF"), Color.Hex("#F3E7D6"), Color.Hex("#E8D6BF"), Color.Hex("#DCC6AA"), Color.Hex("#CFB697"), Color.Hex("#B89B7B"),
        };

        public static TapingLettersActivity Build()
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            // The closest zoom the scene uses: BuildWord keeps this size for a short name and
            // raises it for a long one.
            cam.OrthographicSize = 3.2f;
            cam.BackgroundColor = Color.Hex("#FFF1DA");
            camGo.Transform.Position = new Vector3(0, 0, -10);

            var canvas = ShellUi.Canvas("TapLettersCanvas", 10);
            var root = canvas.Transform;
            // Hidden until the widgets are in place and their handlers are connected.
            canvas.GameObject.SetActive(false);
            var sky = new Painter(Painter.NewTexture(4, 128, "TapSky")).Gradient(Color.Hex("#FFF1DA"), Color.Hex("#CFEAFF")).Done();
            // The sky and a hill behind the letters, far enough to cover any zoom of the camera.
            WorldArt.Quad("Sky", sky, new Vector3(0, 0, 30), new Vector2(400, 60), -100, camGo.Transform);
            var hillTex = new Painter(Painter.NewTexture(256, 64, "TapHill")).Clear(Color.Clear).Ellipse(128, 0, 127, 60, Color.Hex("#A4DE7C")).Done();
            // The height comes from the starting zoom: -3.2 + 0.6 = -2.6, just above the lower
            // edge of the view. Orders -100 and -90 keep sky and hill behind the letter layers,
            // which go down to -6.
            WorldArt.Quad("Hill", hillTex, new Vector3(0, -cam.OrthographicSize + 0.6f, 29), new Vector2(28, 3.5f), -90, camGo.Transform);

            var panel = ShellUi.Panel(root, "KidsPanel", new Vector2(700, 150), Palette.Cream, 40);
            var panelRect = panel.Transform.Parent!.GetComponent<RectTransform>()!;
            // Anchored to the middle of the bottom edge, so a negative y lies below the screen;
            // the introduction relies on this when it slides the panel out.
            panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 0);
            panelRect.AnchoredPosition = new Vector2(0, 112);
            var label = UIFactory.CreateText(panel.Transform, "Label", "Let's find the letters of your name!", 38, Palette.DeepBlue, new Vector2(660, 120));
            label.Bold = true;
            label.RaycastTarget = false;

            var next = ShellUi.RoundButton(root, "Button_Next", 110, Palette.LeafGreen, ShellSprites.Glyph.ChevronRight);
            // The buttons keep to the window's right-hand corners at every shape.
            var nextRect = next.Transform.Parent!.GetComponent<RectTransform>()!;
            nextRect.AnchorMin = nextRect.AnchorMax = new Vector2(1, 0);
            nextRect.AnchoredPosition = new Vector2(-80, 80);
            // The activity looks this component up on the next button when all letters have been
            // tapped; without it the button would not rock.
            next.GameObject.AddComponent<Velk.PulseBehavior>();
            var settings = ShellUi.PillButton(root, "Button_Settings", "Aa", new Vector2(110, 80), Palette.DeepPurple, 40);
            var settingsRect = settings.Transform.Parent!.GetComponent<RectTransform>()!;
            settingsRect.AnchorMin = settingsRect.AnchorMax = new Vector2(1, 1);
            settingsRect.AnchoredPosition = new Vector2(-80, -70);

            var fader = UIFactory.CreateImage(root, "Fader", Vector2.Zero, Color.White);
            fader.RectTransform.Stretch();
            // Lets presses through to the next button while the fader covers the screen, so the
            // fade itself can be skipped.
            fader.RaycastTarget = false;
            var quickSetup = QuickSetupBuilder.Build(root);

            var go = new GameObject("TapingLetters");
            var voice = go.AddComponent<AudioSource>();
            // The source speaks only when PlayVO gives it a clip.
            voice.PlayOnAwake = false;
            var bank = new GameObject("Sounds");
            bank.AddComponent<AudioSource>();
            var sounds = bank.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            // These are the five sounds the activity plays through sourceAsset; one that is added
            // there belongs in this list as well.
            MyNameSounds.Fill(sounds, MyNameSounds.ClickedButton, MyNameSounds.KidsExit, MyNameSounds.KidsPrompt, MyNameSounds.Rocking, MyNameSounds.Tap);
            // The activity's Start uses the camera, fader, template and textures straight away, so
            // the object must not be active before the fields below are set.
            go.SetActive(false);
            var activity = go.AddComponent<TapingLettersActivity>();
            activity.mainCamera = cam;
            activity.voSource = voice;
            activity.screenFaderImage = fader;
            activity.kidsPanel = panelRect;
            activity.nextButton = next.GameObject;
            activity.sourceAsset = sounds;
            activity.letterTextures = SurfaceTextures.Make();
            // The method itself is passed, not a tile, so every call yields a fresh object with
            // its own material.
            activity.letterTemplate = MakeLetter;
            next.OnClick.AddListener(activity.NextButtonHit);
            settings.OnClick.AddListener(activity.SettingsButtonPressed);
            activity.quickSetupScreen = quickSetup;
            activity.openQuickSetupAtStart = Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(QuickSetupDemoKey) == "1";
            // The panel reports a confirmed change through this event, and the activity answers by
            // loading the scene again.
            quickSetup.OnQuickSetupScreenEndSubmit += activity.OnEndNameInput;
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), MyNameScenes.BackScene);
            canvas.GameObject.SetActive(true);
            // Comes last: from here the activity can run, and it expects every field above to be
            // filled.
            go.SetActive(true);
            return activity;
        }

        /// <summary>The letter template: a mesh holder with the masked surface material and the tile component.</summary>
        public static TapLetter MakeLetter()
        {
            var go = new GameObject("Letter");
            var filter = go.AddComponent<MeshFilter>();
            var renderer = go.AddComponent<MeshRenderer>();
            // A new material for each tile, since InitLetter sets the letter's mask on it and
            // SwapTexture its surface.
            renderer.Material = new Material(Shader.Find("Unlit/MaskedTexture")!);
            var letter = go.AddComponent<TapLetter>();
            letter.meshFilter = filter;
            letter.meshRenderer = renderer;
            // InitLetter reads these to build the stack, so they have to be set before it is
            // called.
            letter.layerColors = LayerColours;
            return letter;
        }
    }
}
